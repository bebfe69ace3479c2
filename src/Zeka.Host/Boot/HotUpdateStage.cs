using Zeka.Engine.Platform;
using Zeka.Formats;

namespace Zeka.Host.Boot;

/// <summary>
/// Where a hot update collects its files before they replace anything in the data root, so that
/// an interrupted download never leaves files there that the recorded list does not describe.
/// </summary>
/// <remarks>
/// The stage is a folder beside the data root (same volume, so moves are renames): a download
/// streams into <see cref="IncomingFile"/> and, once checked, goes to "files/" under its relative
/// path. When the last file is in, <see cref="TryCommit"/>
/// writes the journal (the new list, then the new version: the version's presence marks the commit
/// as decided), plans every move (<see cref="CommitPlan"/>) and writes the plan, and only then moves:
/// each old entry in the way (the file being replaced, an old file where a folder is needed, an old
/// folder where a file goes) is set aside into "aside/", each staged file is moved in; then the list
/// and the version are written to the data root and the stage is deleted. A move that fails undoes
/// the moves before it, so the data root keeps its old files, list and version. A stage found at the
/// next start is finished when its journal is complete and thrown away otherwise
/// (<see cref="Recover"/>); either way the data root ends up matching its list. Retries within one
/// run keep the stage, so they resume at the failed file.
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

    /// <summary>Called before each move of a commit with its step; a test stops the commit there, as a kill would.</summary>
    internal Action<CommitPlan.Step>? BeforeMove { get; init; }

    private string FilesFolder => Folder + "files/";

    private string AsideFolder => Folder + "aside/";

    private string JournalList => Folder + DataRootPath.ListFileName;

    private string JournalVersion => Folder + DataRootPath.VersionFileName;

    private string PlanFile => Folder + CommitPlan.FileName;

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

    /// <summary>
    /// Makes the staged files (<paramref name="staged"/>, every one of them downloaded), the list and
    /// the version the data root's, all or nothing. False when the commit could not be applied: the
    /// data root then has its old files, list and version, the staged files are kept for a retry, and
    /// <paramref name="error"/> says why. IO failures of the journal itself reach the caller.
    /// </summary>
    public bool TryCommit(byte[] list, byte[] version, IReadOnlyCollection<string> staged, out string error)
    {
        // The list before the version: a stage whose journal lacks the version is an unfinished
        // download, and the next start throws it away.
        AtomicFile.WriteAllBytes(JournalList, list);
        AtomicFile.WriteAllBytes(JournalVersion, version);

        // A plan is already there when an earlier try of this commit could not be undone: that one
        // is finished, since its set-aside entries are named by its steps.
        if (File.Exists(PlanFile))
        {
            CommitPlan earlier = CommitPlan.Read(File.ReadAllBytes(PlanFile));
            return TryApply(earlier, out error) || UndoAfterFailure(earlier, ref error, discard: false);
        }

        // The whole plan before the first move: what cannot be planned leaves the data root untouched.
        if (!CommitPlan.TryMake(m_DataRoot, FilesFolder, ListedPaths(list), staged, out CommitPlan? plan, out error))
        {
            ClearJournal();
            return false;
        }

        AtomicFile.WriteAllBytes(PlanFile, plan.ToBytes());
        return TryApply(plan, out error) || UndoAfterFailure(plan, ref error, discard: false);
    }

    /// <summary>
    /// At start-up: finishes a stage whose journal is complete (undoing it, and throwing it away,
    /// when it cannot be finished), discards any other. Returns true when a stage was finished.
    /// </summary>
    public bool Recover()
    {
        if (!Directory.Exists(Folder))
        {
            return false;
        }

        if (!File.Exists(JournalVersion) || !File.Exists(JournalList))
        {
            EngineLog.Info("CGamePreparedMgr: discarding the unfinished hot update of an earlier run");
            Discard();
            return false;
        }

        EngineLog.Info("CGamePreparedMgr: finishing the hot update that an earlier run had begun to commit");
        byte[] list = File.ReadAllBytes(JournalList);
        CommitPlan? plan;
        string error;
        if (File.Exists(PlanFile))
        {
            plan = CommitPlan.Read(File.ReadAllBytes(PlanFile));
        }
        else
        {
            // A run stopped before its plan was written has moved nothing yet; what is still staged is what to move.
            string[] listed = ListedPaths(list);
            string[] staged = listed.Where(path => File.Exists(FilesFolder + path)).ToArray();
            if (!CommitPlan.TryMake(m_DataRoot, FilesFolder, listed, staged, out plan, out error))
            {
                EngineLog.Error(BootLog.ErrorPrefix + "the earlier hot update cannot be finished (" + error + "); it is thrown away");
                Discard();
                return false;
            }
        }

        string version = File.ReadAllText(JournalVersion);
        if (TryApply(plan, out error))
        {
            EngineLog.Info("CGamePreparedMgr: updated to " + BootLog.Quote(version) + " (" + plan.PutCount + " files), finishing an earlier run's commit");
            return true;
        }

        UndoAfterFailure(plan, ref error, discard: true);
        EngineLog.Error(BootLog.ErrorPrefix + "the earlier hot update cannot be finished (" + error + ")");
        return false;
    }

    private static string[] ListedPaths(byte[] list) =>
        FileList.ReadStoredLines(list).Where(line => line.Contains(FileListEntry.Separator)).Select(FileListEntry.PathOf).ToArray();

    /// <summary>Runs the plan forwards from wherever an earlier run stopped, then records the list and the version.</summary>
    private bool TryApply(CommitPlan plan, out string error)
    {
        try
        {
            foreach (CommitPlan.Step step in plan.Steps)
            {
                Forward(step);
            }

            // The list before the version: until the version is written the data root still reads as
            // the old version, and the journal lets the next start finish the job.
            AtomicFile.WriteAllBytes(m_DataRoot + DataRootPath.ListFileName, File.ReadAllBytes(JournalList));
            AtomicFile.WriteAllBytes(m_DataRoot + DataRootPath.VersionFileName, File.ReadAllBytes(JournalVersion));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }

        error = string.Empty;
        DeleteDone();
        return true;
    }

    /// <summary>
    /// Undoes the moves of a failed commit, newest first. The journal goes once the data root is back
    /// as it was; when the undo itself fails the journal stays, so that the next start finishes the commit.
    /// </summary>
    private bool UndoAfterFailure(CommitPlan plan, ref string error, bool discard)
    {
        try
        {
            foreach (CommitPlan.Step step in plan.Steps.Reverse())
            {
                Backward(step);
            }

            File.Delete(PlanFile);
            ClearJournal();
            if (discard)
            {
                Discard();
            }

            error += "; nothing was changed";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error += "; undoing the moves failed too (" + ex.Message + "), so the next start finishes the commit";
        }

        return false;
    }

    private void Forward(CommitPlan.Step step)
    {
        string target = m_DataRoot + step.Path;
        if (step.IsAside)
        {
            // Done once the entry is aside; the put that follows may already have filled its place.
            string aside = AsideFolder + step.AsideName;
            if (Exists(aside) || !Exists(target))
            {
                return;
            }

            BeforeMove?.Invoke(step);
            Directory.CreateDirectory(AsideFolder);
            Move(target, aside);
            return;
        }

        string staged = FilesFolder + step.Path;
        if (!File.Exists(staged))
        {
            return;
        }

        BeforeMove?.Invoke(step);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        File.Move(staged, target, overwrite: false);
    }

    private void Backward(CommitPlan.Step step)
    {
        string target = m_DataRoot + step.Path;
        if (step.IsAside)
        {
            string aside = AsideFolder + step.AsideName;
            if (!Exists(aside))
            {
                return;
            }

            // A folder that a put made for a new file is empty again once that file went back.
            if (Directory.Exists(target) && !Directory.EnumerateFiles(target, "*", SearchOption.AllDirectories).Any())
            {
                Directory.Delete(target, recursive: true);
            }

            Move(aside, target);
            return;
        }

        string staged = FilesFolder + step.Path;
        if (File.Exists(staged) || !File.Exists(target))
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(staged))!);
        File.Move(target, staged, overwrite: false);
    }

    /// <summary>After the version is written the stage is done with: the journal's version goes first, so a half-deleted stage reads as one to throw away.</summary>
    private void DeleteDone()
    {
        try
        {
            File.Delete(JournalVersion);
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("CGamePreparedMgr: the hot update is applied, but its stage " + Folder + " could not be deleted (" + ex.Message + "); the next start throws it away");
        }
    }

    /// <summary>The version first: a stage without it is never finished.</summary>
    private void ClearJournal()
    {
        File.Delete(JournalVersion);
        File.Delete(JournalList);
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to, overwrite: false);
        }
    }
}
