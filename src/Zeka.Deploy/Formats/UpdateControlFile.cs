using System.Text;

namespace Zeka.Deploy.Formats;

/// <summary>
/// The update-control file: six lines for the two mobile platforms, Android (and the desktop
/// editor) first, then iPhone — version and forced flag, download base address, store page.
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
}
