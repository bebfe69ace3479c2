using System.Text;
using Zeka.Formats;

namespace Zeka.Deploy.Packaging;

/// <summary>
/// Makes the player's packaged data (the content folder) and update folders from a game source
/// folder: scripts encrypted under lua/, data files copied, files.txt listing the MD5 and size
/// of every file as written.
/// </summary>
public sealed class GamePackager
{
    private readonly string m_ScriptKey;

    /// <param name="scriptKey">The DES key of the script files (8 bytes in UTF-8).</param>
    public GamePackager(string scriptKey)
    {
        DesHexCodec.KeyBytes(scriptKey);
        m_ScriptKey = scriptKey;
    }

    /// <summary>Called after each file is written.</summary>
    public Action<PackProgress>? Progress { get; init; }

    /// <summary>
    /// The content folder: the files, files.txt and version.txt (the game folder's version,
    /// which it must have).
    /// </summary>
    public PackResult Pack(string gameFolder, string outputFolder) => Pack(gameFolder, outputFolder, withScripts: true);

    /// <summary>
    /// What <see cref="Pack(string, string)"/> writes except the scripts: the data of a game played from its folder,
    /// which reads its plain scripts from the folder itself, so that no copy of them can go stale.
    /// </summary>
    public PackResult PackWithoutScripts(string gameFolder, string outputFolder) => Pack(gameFolder, outputFolder, withScripts: false);

    private PackResult Pack(string gameFolder, string outputFolder, bool withScripts)
    {
        GameSource source = Scan(gameFolder, outputFolder);
        if (source.VersionText is null)
        {
            throw new PackageException($"{GameSource.VersionFileName} is missing in {source.Folder}: the packaged data needs its data version");
        }

        if (!DataVersion.TryParseComplete(source.VersionText, out DataVersion version, out string error))
        {
            throw new PackageException($"{GameSource.VersionFileName} of {source.Folder}: {error}");
        }

        return Write(source, version, outputFolder, withScripts, staging =>
            WriteAllText(Path.Combine(staging, GameSource.VersionFileName), version.ToString()));
    }

    /// <summary>
    /// An update folder for <paramref name="control"/>'s version: the update-control file,
    /// files.txt and the files. A version.txt in the game folder must agree with that version.
    /// </summary>
    public PackResult Release(string gameFolder, UpdateControlFile control, string outputFolder)
    {
        GameSource source = Scan(gameFolder, outputFolder);
        if (source.VersionText is not null)
        {
            if (!DataVersion.TryParseComplete(source.VersionText, out DataVersion folderVersion, out string error))
            {
                throw new PackageException($"{GameSource.VersionFileName} of {source.Folder}: {error}");
            }

            if (folderVersion != control.Version)
            {
                throw new PackageException(
                    $"the release is {control.Version} but {GameSource.VersionFileName} of {source.Folder} says {folderVersion}; make them agree");
            }
        }

        return Write(source, control.Version, outputFolder, withScripts: true, staging =>
            WriteAllText(Path.Combine(staging, UpdateControlFile.FileName), control.Format()));
    }

    private static GameSource Scan(string gameFolder, string outputFolder)
    {
        string game = Path.TrimEndingDirectorySeparator(Path.GetFullPath(gameFolder));
        string output = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputFolder));
        if (GameSource.IsInside(game, output))
        {
            // Replacing the output would delete the game's own files.
            throw new PackageException($"the output folder {output} must not be the game folder or hold it");
        }

        return GameSource.Scan(game, output, StagedOutputFolder.SiblingPrefix(output));
    }

    private static void WriteAllText(string path, string text) =>
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

    private PackResult Write(GameSource source, DataVersion version, string outputFolder, bool withScripts, Action<string> writeExtra)
    {
        IReadOnlyList<KeyValuePair<string, byte[]>> bundles = BundleBuilder.Build(source.Folder);
        IReadOnlyList<GameSourceFile> files = withScripts ? source.Files : source.Files.Where(f => !f.IsScript).ToArray();
        int total = files.Count + bundles.Count;
        using var output = new StagedOutputFolder(outputFolder);
        var entries = new List<FileListEntry>(total);
        foreach (GameSourceFile file in files)
        {
            string target = Path.Combine(output.Staging, file.RelativePath.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (file.IsScript)
            {
                File.WriteAllText(target, DesHexCodec.Encrypt(File.ReadAllBytes(file.FullPath), m_ScriptKey), Encoding.ASCII);
            }
            else
            {
                File.Copy(file.FullPath, target);
            }

            // The digest and size of the bytes as written, which is what the player will hold.
            entries.Add(new FileListEntry(file.RelativePath, Md5Digest.OfFile(target), new FileInfo(target).Length));
            Progress?.Invoke(new PackProgress(entries.Count, total, file.RelativePath));
        }

        foreach (KeyValuePair<string, byte[]> bundle in bundles)
        {
            if (entries.Any(e => string.Equals(e.Path, bundle.Key, StringComparison.OrdinalIgnoreCase))
                || string.Equals(bundle.Key, GameSource.VersionFileName, StringComparison.OrdinalIgnoreCase)
                || string.Equals(bundle.Key, FileList.FileName, StringComparison.OrdinalIgnoreCase)
                || string.Equals(bundle.Key, UpdateControlFile.FileName, StringComparison.OrdinalIgnoreCase))
            {
                throw new PackageException($"the bundle {bundle.Key} would overwrite a file of the same name at the top of the package; rename one");
            }

            string target = Path.Combine(output.Staging, bundle.Key);
            File.WriteAllBytes(target, bundle.Value);
            entries.Add(new FileListEntry(bundle.Key, Md5Digest.OfFile(target), bundle.Value.LongLength));
            Progress?.Invoke(new PackProgress(entries.Count, total, bundle.Key));
        }

        WriteAllText(Path.Combine(output.Staging, FileList.FileName), FileList.Format(entries));
        writeExtra(output.Staging);
        output.Commit();
        return new PackResult(output.Target, version, entries);
    }
}
