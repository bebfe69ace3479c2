using System.Globalization;

namespace Zeka.Host.Boot;

/// <summary>
/// A data version "a.b.c.d" as the version check compares it: the first three parts combined into
/// a × 1,000,000 + b × 10,000 + c × 100 (a new application build when it grows), the fourth on its
/// own (new data when it grows). Each part is a non-negative decimal integer; white space around a
/// part is allowed, so a trailing line break in version.txt is harmless.
/// </summary>
internal readonly record struct DataVersion(int Combined, int? Fourth)
{
    private const int MaxFirstPart = 2146;

    private const NumberStyles PartStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    /// <summary>Reads three or four parts; the fourth may be missing until a comparison needs it.</summary>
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
            error = $"\"{BootLog.Quote(text)}\" has {parts.Length} parts, not four";
            return false;
        }

        int[] values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], PartStyle, CultureInfo.InvariantCulture, out values[i]))
            {
                error = $"part {i + 1} of \"{BootLog.Quote(text)}\" is not a non-negative integer";
                return false;
            }
        }

        // Beyond these the combined number would mix up parts or overflow.
        if (values[1] >= 100 || values[2] >= 100)
        {
            error = $"the second and third parts of \"{BootLog.Quote(text)}\" must be below 100";
            return false;
        }

        if (values[0] > MaxFirstPart)
        {
            error = $"the first part of \"{BootLog.Quote(text)}\" must be at most {MaxFirstPart}";
            return false;
        }

        int combined = values[0] * 1_000_000 + values[1] * 10_000 + values[2] * 100;
        version = new DataVersion(combined, parts.Length == 4 ? values[3] : null);
        error = string.Empty;
        return true;
    }
}
