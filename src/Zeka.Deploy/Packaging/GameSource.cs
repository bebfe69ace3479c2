using Zeka.Formats;

namespace Zeka.Deploy.Packaging;

/// <summary>
/// A game source folder: lua/ holds the plain scripts (every .lua below it is encrypted, same
/// names), version.txt at the top holds the data version, bundles/NAME/ folders are the sources of
/// the bundle files (<see cref="BundleBuilder"/>), and every other file is data, copied unchanged under its own path.
/// </summary>
public sealed class GameSource
{
    public const string ScriptFolder = "lua/";
    public const string ScriptExtension = ".lua";
    public const string MainScript = "lua/luaMain.lua";
    public const string VersionFileName = "version.txt";

    // Written by the tools themselves; a game file of the same name would be overwritten.
    private static readonly string[] s_ReservedNames = [FileList.FileName, UpdateControlFile.FileName];

    private GameSource(string folder, IReadOnlyList<GameSourceFile> files, string? versionText)
    {
        Folder = folder;
        Files = files;
        VersionText = versionText;
    }

    public string Folder { get; }

    /// <summary>The files to package, in ordinal order of their paths.</summary>
    public IReadOnlyList<GameSourceFile> Files { get; }

    /// <summary>The text of version.txt, or null when the folder has none.</summary>
    public string? VersionText { get; }

    /// <summary>
    /// Lists <paramref name="folder"/>, leaving out <paramref name="excludedFolder"/> and anything
    /// below it, and any folder whose name starts with <paramref name="excludedPrefix"/> (the
    /// packager's own staging folders, when the output lies inside the game folder).
    /// </summary>
    public static GameSource Scan(string folder, string? excludedFolder = null, string? excludedPrefix = null)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(folder))
        {
            throw new PackageException($"game folder not found: {folder}");
        }

        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            // An unreadable folder must fail the pack, not silently leave files out.
            IgnoreInaccessible = false,
            AttributesToSkip = 0,
        };
        string? excluded = excludedFolder is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(excludedFolder));

        var files = new List<GameSourceFile>();
        string? versionText = null;
        foreach (string path in Directory.EnumerateFiles(folder, "*", options))
        {
            if (excluded is not null && IsInside(path, excluded))
            {
                continue;
            }

            string relative = Path.GetRelativePath(folder, path);
            if (excludedPrefix is not null && relative.Split(Path.DirectorySeparatorChar).Any(s => s.StartsWith(excludedPrefix, StringComparison.Ordinal)))
            {
                continue;
            }

            relative = ToListPath(relative);
            if (relative.StartsWith(BundleBuilder.SourceFolder, StringComparison.Ordinal))
            {
                // Bundle sources become bundle files; they are not shipped as they are.
                continue;
            }

            if (relative == VersionFileName)
            {
                versionText = File.ReadAllText(path);
                continue;
            }

            if (s_ReservedNames.Contains(relative, StringComparer.OrdinalIgnoreCase))
            {
                throw new PackageException($"{relative} in the game folder would be overwritten by the one the tool writes; rename or remove it");
            }

            bool isScript = relative.StartsWith(ScriptFolder, StringComparison.Ordinal)
                && relative.EndsWith(ScriptExtension, StringComparison.Ordinal);
            files.Add(new GameSourceFile(relative, path, isScript));
        }

        if (!files.Any(f => f.RelativePath == MainScript))
        {
            throw new PackageException($"{MainScript} is missing in {folder}: the player starts every game with that script");
        }

        files.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        return new GameSource(folder, files, versionText);
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies below it.</summary>
    public static bool IsInside(string path, string folder)
    {
        StringComparison comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        return string.Equals(path, folder, comparison)
            || path.StartsWith(folder + Path.DirectorySeparatorChar, comparison);
    }

    private static string ToListPath(string relative)
    {
        if (Path.DirectorySeparatorChar != '\\' && relative.Contains('\\'))
        {
            // On Windows and on the player a backslash separates folders, so this name would move.
            throw new PackageException($"\"{relative}\": a file name with a backslash cannot be listed; rename it");
        }

        string listPath = relative.Replace('\\', '/');
        if (listPath.IndexOfAny(['|', '\n', '\r']) >= 0)
        {
            throw new PackageException($"\"{listPath.ReplaceLineEndings(" ")}\": a name with \"|\" or a line break cannot be listed in files.txt; rename it");
        }

        return listPath;
    }
}
