using System.Collections;
using System.Security.Cryptography;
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

    private IEnumerator CheckUpdate()
    {
        m_HotUpdateResourceSize = 0f;
        m_NeedUpdateFiles.Clear();
        m_NeedUpdateEntries.Clear();
        m_Stage = new HotUpdateStage(CAppConst.AssetBundleRootPath);
        try
        {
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
            var request = WebRequest.Get(url);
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
        int offset;
        if (platform is ApplicationInfo.PlatformAndroid or ApplicationInfo.PlatformWindowsEditor)
        {
            offset = 0;
        }
        else if (platform == ApplicationInfo.PlatformIPhone)
        {
            offset = 1;
        }
        else
        {
            return;
        }

        try
        {
            string[] lines = info.Split('\n');
            string[] versionFields = Line(lines, offset).Split(',');
            if (versionFields.Length < 2)
            {
                throw new FormatException("the version line has no forced-update field");
            }

            if (!DataVersion.TryParse(versionFields[0], out _, out string versionError))
            {
                throw new FormatException(versionError);
            }

            m_ServerVersionCode = versionFields[0];
            m_IsForcedUpdate = versionFields[1].Contains('1');
            m_HotUpdateResUrl = Line(lines, offset + 2).Replace("\r", string.Empty, StringComparison.Ordinal);
            m_HotUpdateFilesUrl = m_HotUpdateResUrl + "/files.txt";
            m_AppStoreUrl = Line(lines, offset + 4);
        }
        catch (FormatException ex)
        {
            m_ServerVersionCode = MalformedServerVersion;
            m_IsForcedUpdate = false;
            EngineLog.Error("解析服务器热更信息文件出错 : " + ex.Message);
        }

        EngineLog.Error("热更新地址:" + BootLog.Quote(m_HotUpdateResUrl));
    }

    private static string Line(string[] lines, int index) =>
        index < lines.Length ? lines[index] : throw new FormatException("line " + (index + 1) + " is missing");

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
            var request = WebRequest.Get(m_HotUpdateFilesUrl);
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

    private void ReadServerList(string text, string root, Dictionary<string, string> localMd5)
    {
        var kept = new List<string>();
        string[] lines = text.Split('\n');

        // A final line feed ends the last line; it does not start an empty one.
        int count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        foreach (string line in lines.Take(count))
        {
            if (!line.Contains(FileListEntry.Separator))
            {
                kept.Add(line);
                continue;
            }

            if (!FileListEntry.TryParse(line, out FileListEntry entry, out string error))
            {
                EngineLog.Error(BootLog.ErrorPrefix + "the line \"" + BootLog.Quote(line) + "\" of the " + ServerListName + " is refused: " + error);
                continue;
            }

            if (!TryResolveListPath(root, entry.Path, ServerListName, out _))
            {
                continue;
            }

            kept.Add(line);
            if (localMd5.TryGetValue(entry.Path, out string? md5) && md5 == entry.Md5)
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
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (string line in File.ReadAllLines(root + DataRootPath.ListFileName))
            {
                if (line.Contains(FileListEntry.Separator))
                {
                    map[FileListEntry.PathOf(line)] = FileListEntry.Md5Of(line);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "cannot read the data root's files.txt (" + ex.Message + "); every listed file is fetched");
        }

        return map;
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
    /// Downloads one file after the other from <paramref name="startIndex"/> into the stage. A failed,
    /// stalled, short or wrong file opens the download-error prompt and ends the task; the count
    /// stays at that file, where the retry resumes.
    /// </summary>
    private IEnumerator StartDownload(int startIndex)
    {
        for (int i = startIndex; i < m_NeedUpdateFiles.Count; i++)
        {
            string path = m_NeedUpdateFiles[i];
            string url = m_HotUpdateResUrl + "/" + path;
            var request = WebRequest.Get(url);
            request.Send();
            EngineLog.Info(path);
            RequestWait wait = RequestWait.UntilStalled(request, World.Time, UpdateStallSeconds);
            yield return wait.Run();

            string error = wait.TimedOut ? StallError() : request.Error;
            if (error.Length == 0)
            {
                error = CheckDownloaded(m_NeedUpdateEntries[i], request.Bytes);
            }

            if (error.Length == 0)
            {
                error = Stage(path, request.Bytes);
            }

            request.Dispose();
            if (error.Length > 0)
            {
                EngineLog.Error(error);
                OpenPopPanel(1);
                yield break;
            }

            m_CurHotUpdateCount++;
        }

        yield return null;
    }

    /// <summary>Empty when the bytes are what the list says; otherwise why not.</summary>
    private static string CheckDownloaded(FileListEntry entry, byte[] bytes)
    {
        if (bytes.LongLength != entry.Size)
        {
            return BootLog.ErrorPrefix + entry.Path + " arrived with " + bytes.LongLength + " bytes, the list says " + entry.Size;
        }

        if (entry.HasCheckableMd5)
        {
            string md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
            if (!string.Equals(md5, entry.Md5, StringComparison.OrdinalIgnoreCase))
            {
                return BootLog.ErrorPrefix + entry.Path + " arrived with the MD5 " + md5 + ", the list says " + BootLog.Quote(entry.Md5);
            }
        }

        return string.Empty;
    }

    private string Stage(string path, byte[] bytes)
    {
        try
        {
            m_Stage!.Write(path, bytes);
            return string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return BootLog.ErrorPrefix + "cannot write " + path + " to the hot-update stage: " + ex.Message;
        }
    }

    /// <summary>
    /// The last step of a download, taken by the panel refresh once the bar has reached the end: the
    /// staged files, the server's list and version become the data root's, then the game starts.
    /// </summary>
    private void CompleteHotUpdate()
    {
        var list = new StringBuilder();
        foreach (string line in m_ServerFileInfos ?? [])
        {
            list.Append(line).Append(Environment.NewLine);
        }

        var utf8 = new UTF8Encoding(false);
        try
        {
            m_Stage!.Commit(utf8.GetBytes(list.ToString()), utf8.GetBytes(m_ServerVersionCode));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "cannot move the downloaded files into the data root (" + ex.Message + "); the next start finishes or repeats the update");
        }

        HotUpdateFinish();
        Report("dot_init|initname,热更成功|initid,5");
    }

    /// <summary>The retry button of the download-error prompt: downloads resume at the failed file.</summary>
    private void RetryDownload()
    {
        m_UIGamePreparedPanel?.HidePopupPanel();
        m_PreparedState = PreparedState.HotUpdate;
        if (m_DownloadTask is { IsDone: false })
        {
            return;
        }

        m_DownloadTask = StartTask(StartDownload(m_CurHotUpdateCount));
    }

    private static string StallError() => "no data for " + UpdateStallSeconds + " s; the request was given up";
}
