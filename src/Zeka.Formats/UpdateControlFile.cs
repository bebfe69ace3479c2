using System.Text;

namespace Zeka.Formats;

/// <summary>
/// The update-control file: six lines separated by line feeds, for the two mobile platforms,
/// Android (and the desktop editor) first, then iPhone: version and forced flag, download base
/// address, store page.
/// </summary>
public sealed record UpdateControlFile(DataVersion Version, bool Forced, string BaseUrl, string StoreUrl)
{
    public const string FileName = "update_control.txt";

    /// <summary>The file's text: every line ends with a line feed, and the base address has no "/" at its end (the player adds one).</summary>
    public string Format()
    {
        string versionLine = Version + "," + (Forced ? "1" : "0");
        string baseUrl = BaseUrl.TrimEnd('/');
        var text = new StringBuilder();
        foreach (string line in new[] { versionLine, versionLine, baseUrl, baseUrl, StoreUrl, StoreUrl })
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads the lines of one platform, in the order the player takes them: the version line (the
    /// text before "," is the version, the update is forced when the rest holds a "1" anywhere),
    /// the base address (carriage returns removed) and the store page (as it is). Reading stops at
    /// the first line or field that is missing or wrong; what was read before it is kept in the result.
    /// </summary>
    public static UpdateControlReading Read(string text, UpdateControlSlot slot)
    {
        int offset = (int)slot;
        string[] lines = text.Split('\n');
        if (offset >= lines.Length)
        {
            return UpdateControlReading.Failed("line " + (offset + 1) + " is missing");
        }

        string[] versionFields = lines[offset].Split(',');
        if (versionFields.Length < 2)
        {
            return UpdateControlReading.Failed("the version line has no forced-update field");
        }

        if (!DataVersion.TryParse(versionFields[0], out _, out string versionError))
        {
            return UpdateControlReading.Failed(versionError);
        }

        var reading = new UpdateControlReading { VersionText = versionFields[0], Forced = versionFields[1].Contains('1') };
        if (offset + 2 >= lines.Length)
        {
            return reading with { Error = "line " + (offset + 3) + " is missing" };
        }

        reading = reading with { BaseUrl = lines[offset + 2].Replace("\r", string.Empty, StringComparison.Ordinal) };
        if (offset + 4 >= lines.Length)
        {
            return reading with { Error = "line " + (offset + 5) + " is missing" };
        }

        return reading with { StoreUrl = lines[offset + 4] };
    }
}
