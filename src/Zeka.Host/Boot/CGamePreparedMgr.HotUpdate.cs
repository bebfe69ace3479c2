using System.Collections;
using System.Text;
using Zeka.Engine.Net;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Formats;
using Zeka.Host.Core;

namespace Zeka.Host.Boot;

public sealed partial class CGamePreparedMgr
{
    private const string MalformedServerVersion = "1.0.0.0";
    private const string ServerListName = "server's files.txt";

    // An update request fails once no byte has arrived for this long: a stalled server would
    // otherwise hold the boot for ever, while a slow download still gets all the time it needs.
    private const float UpdateStallSeconds = 20f;

    private int m_CurHotUpdateCount;
    private int m_MaxHotUpdateCount;
    private readonly List<string> m_NeedUpdateFiles = new();
    private string m_HotUpdateFilesUrl = string.Empty;
    private string m_ServerVersionCode = string.Empty;
    private string m_HotUpdateResUrl = string.Empty;
    private string m_AppStoreUrl = string.Empty;
    private float m_HotUpdateResourceSize;
    private bool m_IsForcedUpdate;

    // The server's lines that are recorded after the download: all it sent but the refused ones.
    private string[]? m_ServerFileInfos;

    // Beside m_NeedUpdateFiles: the list entry of each file, to check what arrives.
    private readonly List<FileListEntry> m_NeedUpdateEntries = new();
    private HotUpdateStage? m_Stage;
    private FrameTask? m_DownloadTask;

    // A commit that could not be applied holds the boot at the download-error prompt until a retry.
    private bool m_IsCommitFailed;

    private IEnumerator CheckUpdate()
    {
        m_HotUpdateResourceSize = 0f;
        m_NeedUpdateFiles.Clear();
        m_NeedUpdateEntries.Clear();
        m_Stage = new HotUpdateStage(CAppConst.AssetBundleRootPath);
        m_IsCommitFailed = false;
        try
        {
            int leftovers = AtomicFile.RemoveLeftovers(CAppConst.AssetBundleRootPath);
            if (leftovers > 0)
            {
                EngineLog.Info("CGamePreparedMgr: removed " + leftovers + " temporary files that an interrupted write had left in the data root");
            }

            m_Stage.Recover();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "cannot finish or discard the earlier hot update in " + m_Stage.Folder + ": " + ex.Message);
        }

        string localVersion;
        try
        {
            localVersion = CUtility.GetLocalVersion();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "cannot read the data root's version.txt (" + ex.Message + "); the game starts with the local data");
            HotUpdateFinish();
            yield break;
        }

        m_ServerVersionCode = localVersion;
        string url = CAppConst.RealHotUpdateUrl;
        if (!BootAddress.IsRemote(url))
        {
            EngineLog.Error("request update_control.txt : the address \"" + BootLog.Quote(url) + "\" is not an http or https address");
        }
        else
        {
            var request = new WebRequest(url) { BodyLimit = BootReplyLimits.ControlFile };
            request.Send();
            RequestWait wait = RequestWait.UntilStalled(request, World.Time, UpdateStallSeconds);
            yield return wait.Run();
            string error = wait.TimedOut ? StallError() : request.Error;
            if (error.Length > 0)
            {
                EngineLog.Error("request update_control.txt : " + error);
            }
            else
            {
                ResoveServerInfo(request.Text);
            }

            request.Dispose();
        }

        EngineLog.Info("本地版本号: " + localVersion);
        EngineLog.Info("服务器版本: " + m_ServerVersionCode);
        if (localVersion == m_ServerVersionCode)
        {
            HotUpdateFinish();
            yield break;
        }

        if (!DataVersion.TryParse(localVersion, out DataVersion local, out string localError))
        {
            EngineLog.Error(BootLog.ErrorPrefix + "the local version cannot be compared: " + localError + "; the game starts with the local data");
            HotUpdateFinish();
            yield break;
        }

        // Checked when the update-control file was read; a failed request leaves the local text.
        DataVersion.TryParse(m_ServerVersionCode, out DataVersion server, out _);
        if (server.Combined > local.Combined)
        {
            if (m_IsForcedUpdate)
            {
                OpenPopPanel(3);
            }
            else if (World.Settings.GetString(UpdateTipVersionKey) == m_ServerVersionCode)
            {
                HotUpdateFinish();
            }
            else
            {
                OpenPopPanel(2);
            }
        }
        else if (server.Combined == local.Combined)
        {
            if (server.Build is null || local.Build is null)
            {
                EngineLog.Error(BootLog.ErrorPrefix + "the versions \"" + BootLog.Quote(localVersion) + "\" and \"" + BootLog.Quote(m_ServerVersionCode) + "\" need a fourth part to compare; the game starts with the local data");
                HotUpdateFinish();
            }
            else if (server.Build > local.Build)
            {
                yield return CompareFileLists();
            }
            else
            {
                HotUpdateFinish();
            }
        }
        else
        {
            HotUpdateFinish();
        }
    }

    /// <summary>Reads the lines of this platform from the update-control file; anything missing or malformed gives the fallback version.</summary>
    private void ResoveServerInfo(string info)
    {
        if (string.IsNullOrEmpty(info))
        {
            return;
        }

        int platform = World.App.PlatformId;
        UpdateControlSlot slot;
        if (platform is ApplicationInfo.PlatformAndroid or ApplicationInfo.PlatformWindowsEditor)
        {
            slot = UpdateControlSlot.Android;
        }
        else if (platform == ApplicationInfo.PlatformIPhone)
        {
            slot = UpdateControlSlot.IPhone;
        }
        else
        {
            return;
        }

        // The fields are taken in reading order, so those read before a failure keep their new values.
        UpdateControlReading reading = UpdateControlFile.Read(info, slot);
        if (reading.BaseUrl is not null)
        {
            m_HotUpdateResUrl = reading.BaseUrl;
            m_HotUpdateFilesUrl = m_HotUpdateResUrl + "/" + FileList.FileName;
        }

        if (reading.IsComplete)
        {
            m_ServerVersionCode = reading.VersionText!;
            m_IsForcedUpdate = reading.Forced;
            m_AppStoreUrl = reading.StoreUrl!;
        }
        else
        {
            m_ServerVersionCode = MalformedServerVersion;
            m_IsForcedUpdate = false;
            EngineLog.Error("解析服务器热更信息文件出错 : " + reading.Error);
        }

        EngineLog.Error("热更新地址:" + BootLog.Quote(m_HotUpdateResUrl));
    }

    /// <summary>Fetches the server's list and queues every file whose MD5 is new or changed.</summary>
    private IEnumerator CompareFileLists()
    {
        string root = CAppConst.AssetBundleRootPath;
        Dictionary<string, string> localMd5 = ReadLocalList(root);
        m_ServerFileInfos = null;

        if (!BootAddress.IsRemote(m_HotUpdateFilesUrl))
        {
            EngineLog.Error(BootLog.Quote(m_HotUpdateFilesUrl) + " : not an http or https address");
        }
        else
        {
            var request = new WebRequest(m_HotUpdateFilesUrl) { BodyLimit = BootReplyLimits.FileList };
            request.Send();
            RequestWait wait = RequestWait.UntilStalled(request, World.Time, UpdateStallSeconds);
            yield return wait.Run();
            string error = wait.TimedOut ? StallError() : request.Error;
            if (error.Length > 0)
            {
                EngineLog.Error(BootLog.Quote(m_HotUpdateFilesUrl) + " : " + error);
            }
            else
            {
                ReadServerList(request.Text, root, localMd5);
            }

            request.Dispose();
        }

        InitHotUpdate();
    }

    /// <summary>
    /// Queues the files of the server's list whose MD5 is new or changed. A list that contradicts
    /// itself fits no data root: it is refused whole, as a failed list request would be, so nothing is
    /// downloaded and the game starts with the local data.
    /// </summary>
    private void ReadServerList(string text, string root, Dictionary<string, string> localMd5)
    {
        if (!FileList.TryRead(text, out FileList list, out string contradiction))
        {
            EngineLog.Error(BootLog.ErrorPrefix + "the " + ServerListName + " is refused: " + contradiction + "; nothing is downloaded and the game starts with the local data");
            return;
        }

        foreach (FileList.RefusedLine refused in list.Refused)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "the line \"" + BootLog.Quote(refused.Text) + "\" of the " + ServerListName + " is refused: " + refused.Error);
        }

        var kept = new List<string>();
        var queued = new HashSet<string>(StringComparer.Ordinal);
        int entryIndex = 0;
        foreach (string line in list.Lines)
        {
            if (!line.Contains(FileListEntry.Separator))
            {
                kept.Add(line);
                continue;
            }

            FileListEntry entry = list.Entries[entryIndex++];
            if (!TryResolveListPath(root, entry.Path, ServerListName, out _))
            {
                continue;
            }

            if (!BootAddress.IsBelow(m_HotUpdateResUrl, m_HotUpdateResUrl + "/" + entry.Path))
            {
                EngineLog.Error(BootLog.ErrorPrefix + "the path \"" + BootLog.Quote(entry.Path) + "\" in the " + ServerListName + " is refused: its address leads outside the download base address");
                continue;
            }

            kept.Add(line);
            if ((localMd5.TryGetValue(entry.Path, out string? md5) && md5 == entry.Md5) || !queued.Add(entry.Path))
            {
                continue;
            }

            m_NeedUpdateFiles.Add(entry.Path);
            m_NeedUpdateEntries.Add(entry);
            m_HotUpdateResourceSize += (float)entry.Size * 0.0009765625f * 0.0009765625f;
        }

        m_ServerFileInfos = kept.ToArray();
    }

    private static Dictionary<string, string> ReadLocalList(string root)
    {
        try
        {
            return FileList.ReadStoredMd5s(File.ReadAllLines(root + DataRootPath.ListFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "cannot read the data root's files.txt (" + ex.Message + "); every listed file is fetched");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private void InitHotUpdate()
    {
        if (m_NeedUpdateFiles.Count == 0)
        {
            HotUpdateFinish();
            return;
        }

        Report("dot_init|initname,开始热更|initid,4");
        DoHotUpdate();
    }

    private void DoHotUpdate()
    {
        try
        {
            m_Stage!.Discard();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "cannot empty the hot-update stage " + m_Stage!.Folder + ": " + ex.Message);
        }

        m_CurHotUpdateCount = 0;
        m_PreparedState = PreparedState.HotUpdate;
        m_MaxHotUpdateCount = m_NeedUpdateFiles.Count;
        m_DownloadTask = StartTask(StartDownload(0));
    }

    /// <summary>
    /// Downloads one file after the other from <paramref name="startIndex"/> into the stage, each
    /// streamed to disk and cut off at its listed size. A failed, stalled, long, short or wrong file
    /// opens the download-error prompt and ends the task; the count stays at that file, where the
    /// retry resumes.
    /// </summary>
    private IEnumerator StartDownload(int startIndex)
    {
        for (int i = startIndex; i < m_NeedUpdateFiles.Count; i++)
        {
            string path = m_NeedUpdateFiles[i];
            FileListEntry entry = m_NeedUpdateEntries[i];
            string url = m_HotUpdateResUrl + "/" + path;
            var request = new WebRequest(url) { BodyLimit = entry.Size, BodyFile = m_Stage!.IncomingFile };
            request.Send();
            EngineLog.Info(path);
            RequestWait wait = RequestWait.UntilStalled(request, World.Time, UpdateStallSeconds);
            yield return wait.Run();

            string error = wait.TimedOut ? StallError() : request.Error;
            if (error.Length == 0)
            {
                error = CheckDownloaded(entry, request.BodyLength, request.BodyMd5);
                error = error.Length == 0 ? Stage(path) : Drop(error);
            }

            request.Dispose();
            if (error.Length > 0)
            {
                EngineLog.Error("download of " + path + " failed: " + error);
                OpenPopPanel(1);
                yield break;
            }

            m_CurHotUpdateCount++;
        }

        yield return null;
    }

    /// <summary>Empty when the file is what the list says; otherwise why not.</summary>
    private static string CheckDownloaded(FileListEntry entry, long length, string md5)
    {
        if (length != entry.Size)
        {
            return BootLog.ErrorPrefix + entry.Path + " arrived with " + length + " bytes, the list says " + entry.Size;
        }

        if (entry.HasCheckableMd5)
        {
            if (!string.Equals(md5, entry.Md5, StringComparison.OrdinalIgnoreCase))
            {
                return BootLog.ErrorPrefix + entry.Path + " arrived with the MD5 " + md5 + ", the list says " + BootLog.Quote(entry.Md5);
            }
        }

        return string.Empty;
    }

    private string Stage(string path)
    {
        try
        {
            m_Stage!.Keep(path);
            return string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return BootLog.ErrorPrefix + "cannot write " + path + " to the hot-update stage: " + ex.Message;
        }
    }

    /// <summary>Throws the refused download away; <paramref name="error"/> is why, and stays the outcome.</summary>
    private string Drop(string error)
    {
        try
        {
            m_Stage!.DropIncoming();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next download replaces it, and an unfinished stage is never applied.
            EngineLog.Warning(BootLog.ErrorPrefix + "cannot delete the refused download " + m_Stage!.IncomingFile + ": " + ex.Message);
        }

        return error;
    }

    /// <summary>
    /// The last step of a download, taken by the panel refresh once the bar has reached the end: the
    /// staged files, the server's list and version become the data root's, then the game starts.
    /// </summary>
    private void CompleteHotUpdate()
    {
        byte[] list = FileList.Store(m_ServerFileInfos ?? []);
        byte[] version = new UTF8Encoding(false).GetBytes(m_ServerVersionCode);
        string error;
        bool committed;
        try
        {
            committed = m_Stage!.TryCommit(list, version, m_NeedUpdateFiles, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            committed = false;
            error = "its journal cannot be written: " + ex.Message;
        }

        if (!committed)
        {
            // Never a launch on a half-applied update: the old scripts stay with the old list and
            // version, and the retry of the download-error prompt tries the commit again.
            m_IsCommitFailed = true;
            EngineLog.Error(BootLog.ErrorPrefix + "the hot update to " + BootLog.Quote(m_ServerVersionCode) + " cannot be applied (" + error + "); the data root stays at its old version");
            OpenPopPanel(1);
            return;
        }

        EngineLog.Info("CGamePreparedMgr: updated to " + BootLog.Quote(m_ServerVersionCode) + " (" + m_NeedUpdateFiles.Count + " files)");
        HotUpdateFinish();
        Report("dot_init|initname,热更成功|initid,5");
    }

    /// <summary>The retry button of the download-error prompt: downloads resume at the failed file.</summary>
    private void RetryDownload()
    {
        m_UIGamePreparedPanel?.HidePopupPanel();
        m_PreparedState = PreparedState.HotUpdate;
        m_IsCommitFailed = false;
        if (m_DownloadTask is { IsDone: false })
        {
            return;
        }

        m_DownloadTask = StartTask(StartDownload(m_CurHotUpdateCount));
    }

    private static string StallError() => "no data for " + UpdateStallSeconds + " s; the request was given up";
}
