using Zeka.Engine.Platform;

namespace Zeka.Host.Boot;

/// <summary>
/// Where a hot update collects its files before they replace anything in the data root, so that
/// an interrupted download never leaves files there that the recorded list does not describe.
/// </summary>
/// <remarks>
/// The stage is a folder beside the data root (same volume, so moves are renames): a download
/// streams into <see cref="IncomingFile"/> and, once checked, goes to "files/" under its relative path. When the last file is in, <see cref="Commit"/> writes
/// the journal, the new list and then the new version (the version's presence marks the stage as
/// complete), moves every staged file into the data root, writes the list and the version there, and
/// deletes the stage. A stage found at the next start is finished when its journal is complete and
/// thrown away otherwise (<see cref="Recover"/>); either way the data root ends up matching its list.
/// Retries within one run keep the stage, so they resume at the failed file.
/// </remarks>
internal sealed class HotUpdateStage
{
    private readonly string m_DataRoot;

    /// <param name="dataRoot">The data root, ending with "/".</param>
    public HotUpdateStage(string dataRoot)
    {
        m_DataRoot = dataRoot;
        Folder = dataRoot.TrimEnd('/', '\\') + ".update/";
    }

    /// <summary>The stage folder, ending with "/".</summary>
    public string Folder { get; }

    private string FilesFolder => Folder + "files/";

    private string JournalList => Folder + DataRootPath.ListFileName;

    private string JournalVersion => Folder + DataRootPath.VersionFileName;

    /// <summary>Throws away whatever an earlier download left.</summary>
    public void Discard()
    {
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    /// <summary>Where a file being downloaded arrives: outside "files/", so that nothing unchecked is ever applied.</summary>
    public string IncomingFile => Folder + "incoming";

    /// <summary>Keeps the checked download under its relative path; <paramref name="relativePath"/> has passed <see cref="DataRootPath"/>.</summary>
    public void Keep(string relativePath)
    {
        string target = FilesFolder + relativePath;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        File.Move(IncomingFile, target, overwrite: true);
    }

    /// <summary>Throws away a download that failed its check.</summary>
    public void DropIncoming() => File.Delete(IncomingFile);

    /// <summary>Makes the staged files, the list and the version the data root's, in a way that survives a crash at any step.</summary>
    public void Commit(byte[] list, byte[] version)
    {
        AtomicFile.WriteAllBytes(JournalList, list);
        AtomicFile.WriteAllBytes(JournalVersion, version);
        Apply();
    }

    /// <summary>
    /// At start-up: finishes a stage whose journal is complete, discards any other. Returns true
    /// when a stage was finished.
    /// </summary>
    public bool Recover()
    {
        if (!Directory.Exists(Folder))
        {
            return false;
        }

        if (File.Exists(JournalVersion) && File.Exists(JournalList))
        {
            EngineLog.Info("CGamePreparedMgr: finishing the hot update that an earlier run had downloaded");
            Apply();
            return true;
        }

        EngineLog.Info("CGamePreparedMgr: discarding the unfinished hot update of an earlier run");
        Discard();
        return false;
    }

    private void Apply()
    {
        if (Directory.Exists(FilesFolder))
        {
            foreach (string file in Directory.EnumerateFiles(FilesFolder, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(FilesFolder, file).Replace('\\', '/');
                string target = m_DataRoot + relative;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
                File.Move(file, target, overwrite: true);
            }
        }

        // The list before the version: until the version is written the data root still reads as the
        // old version, and the journal (deleted last) lets the next start finish the job.
        AtomicFile.WriteAllBytes(m_DataRoot + DataRootPath.ListFileName, File.ReadAllBytes(JournalList));
        AtomicFile.WriteAllBytes(m_DataRoot + DataRootPath.VersionFileName, File.ReadAllBytes(JournalVersion));
        Directory.Delete(Folder, recursive: true);
    }
}
