using Zeka.Engine.Platform;
using Zeka.Formats;

namespace Zeka.Player.Dev;

/// <summary>
/// Warns when a data root holds the same data version as the packaged data but other files. The boot
/// extracts again only when the application version changes, so a re-pack under the same data version
/// would keep playing the data root's old copy (old scripts among them).
/// </summary>
public static class StaleDataRootCheck
{
    private const int NamesShown = 5;

    /// <summary>Logs the warning and returns the differing paths; empty when either folder lacks its lists or the versions differ.</summary>
    public static IReadOnlyList<string> Run(string contentFolder, string dataRoot)
    {
        if (!TryReadData(contentFolder, out string packedVersion, out Dictionary<string, string> packed)
            || !TryReadData(dataRoot, out string rootVersion, out Dictionary<string, string> root)
            || packedVersion != rootVersion)
        {
            return [];
        }

        string[] differing = packed.Keys.Union(root.Keys, StringComparer.Ordinal)
            .Where(p => packed.GetValueOrDefault(p) != root.GetValueOrDefault(p))
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (differing.Length > 0)
        {
            string names = string.Join(", ", differing.Take(NamesShown)) + (differing.Length > NamesShown ? $" and {differing.Length - NamesShown} more" : string.Empty);
            EngineLog.Warning(
                $"The data root {dataRoot} holds data version {rootVersion} like the packaged data in {contentFolder}, but {differing.Length} files differ ({names}): "
                + "a run without --dev keeps playing the data root's copy, since the boot extracts again only for a new application version. "
                + "Give the package a new data version (version.txt), or delete the data root.");
        }

        return differing;
    }

    private static bool TryReadData(string folder, out string version, out Dictionary<string, string> digests)
    {
        version = string.Empty;
        digests = new Dictionary<string, string>(StringComparer.Ordinal);
        string listPath = Path.Combine(folder, FileList.FileName);
        string versionPath = Path.Combine(folder, DataVersion.FileName);
        if (!File.Exists(listPath) || !File.Exists(versionPath))
        {
            return false;
        }

        try
        {
            version = File.ReadAllText(versionPath).Trim();
            if (!FileList.TryRead(File.ReadAllText(listPath), out FileList list, out _))
            {
                return false;
            }

            foreach (FileListEntry entry in list.Entries)
            {
                digests[entry.Path] = entry.Md5;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
