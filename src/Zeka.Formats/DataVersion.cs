using System.Globalization;

namespace Zeka.Formats;

/// <summary>
/// A data version "a.b.c.d" (version.txt, the update-control file). The version check combines the
/// first three parts into a × 1,000,000 + b × 10,000 + c × 100 (a new application build when it
/// grows) and compares the fourth on its own (new data when it grows). Each part is a non-negative
/// decimal integer; white space around a part is allowed, so a trailing line break in version.txt
/// is harmless. The fourth part may be missing until a comparison needs it.
/// </summary>
public readonly record struct DataVersion(int Major, int Minor, int Patch, int? Build)
{
    public const string FileName = "version.txt";
    public const int MaxMajor = 2146;
    public const int MaxMinorOrPatch = 99;

    private const NumberStyles PartStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>The first three parts as one number, the way a new application build is recognised.</summary>
    public int Combined => Major * 1_000_000 + Minor * 10_000 + Patch * 100;

    /// <summary>Reads three or four parts; on refusal <paramref name="error"/> says why.</summary>
    public static bool TryParse(string? text, out DataVersion version, out string error)
    {
        version = default;
        if (text is null)
        {
            error = "there is no version text";
            return false;
        }

        string[] parts = text.Split('.');
        if (parts.Length is < 3 or > 4)
        {
            error = $"\"{QuotedText.Of(text)}\" has {parts.Length} parts, not four";
            return false;
        }

        int[] values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], PartStyle, CultureInfo.InvariantCulture, out values[i]))
            {
                error = $"part {i + 1} of \"{QuotedText.Of(text)}\" is not a non-negative integer";
                return false;
            }
        }

        // Beyond these the combined number would mix up parts or overflow.
        if (values[1] > MaxMinorOrPatch || values[2] > MaxMinorOrPatch)
        {
            error = $"\"{QuotedText.Of(text)}\" is out of range: the second and third parts must be below 100";
            return false;
        }

        if (values[0] > MaxMajor)
        {
            error = $"\"{QuotedText.Of(text)}\" is out of range: the first part may be at most {MaxMajor}";
            return false;
        }

        version = new DataVersion(values[0], values[1], values[2], parts.Length == 4 ? values[3] : null);
        error = string.Empty;
        return true;
    }

    /// <summary>As <see cref="TryParse"/>, and the fourth part must be there: what a release publishes.</summary>
    public static bool TryParseComplete(string? text, out DataVersion version, out string error)
    {
        if (!TryParse(text, out version, out error))
        {
            return false;
        }

        if (version.Build is null)
        {
            error = $"\"{QuotedText.Of(text?.Trim())}\" needs four numbers joined by \".\", such as 1.0.0.0";
            version = default;
            return false;
        }

        return true;
    }

    /// <summary>The version as it is written: the parts without white space or leading zeros.</summary>
    public override string ToString() =>
        Build is int build
            ? string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}.{build}")
            : string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}");
}
