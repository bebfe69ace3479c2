using System.Globalization;

namespace Zeka.Deploy.Formats;

/// <summary>
/// A data version: four non-negative decimal integers joined by ".". The player combines the
/// first three into one number (first × 1,000,000 + second × 10,000 + third × 100), so the
/// second and third must stay below 100 and the first at most 2,146.
/// </summary>
public readonly record struct DataVersion(int Major, int Minor, int Patch, int Build)
{
    public const int MaxMajor = 2146;
    public const int MaxMinorOrPatch = 99;

    /// <summary>
    /// Reads a version text; white space around the whole text is ignored (a version.txt may end
    /// with a line break), but not inside it.
    /// </summary>
    public static bool TryParse(string? text, out DataVersion version, out string error)
    {
        version = default;
        string[] parts = (text ?? string.Empty).Trim().Split('.');
        if (parts.Length != 4)
        {
            error = $"\"{text?.Trim()}\" is not a data version: it needs four numbers joined by \".\", such as 1.0.0.0";
            return false;
        }

        int[] numbers = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (parts[i].Length == 0
                || !parts[i].All(char.IsAsciiDigit)
                || !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                error = $"\"{text?.Trim()}\" is not a data version: part {i + 1} (\"{parts[i]}\") is not a whole number of at most 2147483647";
                return false;
            }
        }

        if (numbers[0] > MaxMajor || numbers[1] > MaxMinorOrPatch || numbers[2] > MaxMinorOrPatch)
        {
            error = $"\"{text?.Trim()}\" is out of range: the first part may be at most {MaxMajor}, the second and third at most {MaxMinorOrPatch}";
            return false;
        }

        version = new DataVersion(numbers[0], numbers[1], numbers[2], numbers[3]);
        error = string.Empty;
        return true;
    }

    /// <summary>The version as the player stores and compares it: the four numbers without leading zeros.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}.{Build}");
}
