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
    private const string PackageListName = "files.txt of the package";

    private int m_CurCopyFileCount;
    private int m_MaxCopyFileCount;
    private int m_CopyFileCountByStep = 15;
    private string[]? m_NeedCopyFiles;

    // The folders this extraction has made in the emptied data root, so each is made once.
    private readonly HashSet<string> m_MadeFolders = new(StringComparer.Ordinal);

    // Per line of the packaged list: its file is in the data root (or the line names none).
    private bool[] m_CopiedFiles = [];
    private byte[] m_PackagedList = [];
    private byte[] m_PackagedVersion = [];

    private bool IsAndroid => World.App.PlatformId == ApplicationInfo.PlatformAndroid;

    /// <summary>
    /// Empties the data root, reads the package's lists and copies the listed files in batches.
    /// The data root's files.txt, version.txt and the marker are written only after the last copy
    /// (<see cref="FinishExtraction"/>), so a data root without them is never taken as complete.
    /// </summary>
    private IEnumerator OnExtractResource()
    {
        string root = CAppConst.AssetBundleRootPath;
        string content = CAppConst.AppContentPath;
        ResetDataRoot(root);
        m_MadeFolders.Clear();

        byte[]? list;
        byte[]? version;
        string error;
        if (IsAndroid)
        {
            var listRequest = WebRequest.Get(content + DataRootPath.ListFileName);
            yield return listRequest.Send();
            list = listRequest.Error.Length == 0 ? listRequest.Bytes : null;
            error = listRequest.Error;
            listRequest.Dispose();

            version = null;
            if (list is not null)
            {
                var versionRequest = WebRequest.Get(content + DataRootPath.VersionFileName);
                yield return versionRequest.Send();
                version = versionRequest.Error.Length == 0 ? versionRequest.Bytes : null;
                error = versionRequest.Error;
                versionRequest.Dispose();
            }

            yield return null;
        }
        else
        {
            (list, version, error) = ReadPackagedLists(content);
        }

        if (list is null || version is null)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "the packaged files.txt and version.txt cannot be read (" + error + "); nothing is extracted and the game starts with what the data root has");
            HotUpdateFinish();
            yield break;
        }

        m_PackagedList = list;
        m_PackagedVersion = version;
        m_NeedCopyFiles = SplitLines(list);
        m_CopiedFiles = new bool[m_NeedCopyFiles.Length];

        m_PreparedState = PreparedState.Decompression;
        m_CurCopyFileCount = 0;
        m_MaxCopyFileCount = m_NeedCopyFiles.Length;
        Report("dot_init|initname,开始解压|initid,2");

        if (m_MaxCopyFileCount == 0)
        {
            EngineLog.Warning("CGamePreparedMgr: the package's files.txt lists no file");
            FinishExtraction();
            yield break;
        }

        CopyMultipleFiles();
    }

    /// <summary>Starts one copy task for each line of the next batch of 15.</summary>
    private void CopyMultipleFiles()
    {
        string root = CAppConst.AssetBundleRootPath;
        string content = CAppConst.AppContentPath;
        string[] lines = m_NeedCopyFiles!;
        int end = Math.Min(m_CurCopyFileCount + m_CopyFileCountByStep, lines.Length);
        for (int i = m_CurCopyFileCount; i < end; i++)
        {
            string path = FileListEntry.PathOf(lines[i]);
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                // A blank line names no file: nothing to copy, nothing missing.
                m_CopiedFiles[i] = true;
                StartTask(CountWithoutCopy());
                continue;
            }

            if (!TryResolveListPath(root, path, PackageListName, out string outfile))
            {
                StartTask(CountWithoutCopy());
                continue;
            }

            string folder = Path.GetDirectoryName(Path.GetFullPath(outfile))!;
            if (!m_MadeFolders.Contains(folder))
            {
                try
                {
                    Directory.CreateDirectory(folder);
                    m_MadeFolders.Add(folder);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error(BootLog.ErrorPrefix + "cannot make the folder of " + outfile + ": " + ex.Message);
                    StartTask(CountWithoutCopy());
                    continue;
                }
            }

            StartTask(Copy1File(content + path, outfile, i));
        }
    }

    private IEnumerator Copy1File(string infile, string outfile, int index)
    {
        bool copied = false;
        if (IsAndroid)
        {
            // Streamed to the file, which appears only once the whole entry is read.
            var request = new WebRequest(infile) { BodyFile = outfile };
            yield return request.Send();
            yield return WaitForEndOfFrame.Instance;
            if (request.Error.Length == 0)
            {
                copied = true;
            }
            else
            {
                // The error is the read's or the write's; the file is left as it was (absent).
                EngineLog.Error(BootLog.ErrorPrefix + "cannot extract " + infile + " from the package: " + request.Error);
            }

            yield return WaitForEndOfFrame.Instance;
            request.Dispose();
        }
        else
        {
            try
            {
                // The player turns off the runtime's file-lock emulation, so this is one kernel copy between two plain opens.
                File.Copy(infile, outfile, overwrite: true);
                copied = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error(BootLog.ErrorPrefix + "cannot copy " + infile + ": " + ex.Message);
            }

            yield return WaitForEndOfFrame.Instance;
        }

        m_CopiedFiles[index] = copied;
        CopyFileFinished();
    }

    /// <summary>A refused or blank line still counts, at the end of the frame as a copy would, so batches stay whole.</summary>
    private IEnumerator CountWithoutCopy()
    {
        yield return WaitForEndOfFrame.Instance;
        CopyFileFinished();
    }

    private void CopyFileFinished()
    {
        m_CurCopyFileCount++;
        if (m_CurCopyFileCount == m_MaxCopyFileCount)
        {
            FinishExtraction();
        }
        else if (m_CurCopyFileCount % m_CopyFileCountByStep == 0)
        {
            CopyMultipleFiles();
        }
    }

    /// <summary>
    /// Records what was extracted: the list (without the lines whose file could not be copied, so
    /// that the version check fetches those), the version, and last the marker.
    /// </summary>
    private void FinishExtraction()
    {
        string root = CAppConst.AssetBundleRootPath;
        string[] lines = m_NeedCopyFiles ?? [];
        int missing = m_CopiedFiles.Count(copied => !copied);
        byte[] recordedList = missing == 0 ? m_PackagedList : JoinLines(lines.Where((_, i) => m_CopiedFiles[i]));
        try
        {
            AtomicFile.WriteAllBytes(root + DataRootPath.ListFileName, recordedList);
            AtomicFile.WriteAllBytes(root + DataRootPath.VersionFileName, m_PackagedVersion);
            World.Settings.SetString(CopyMarkerKey, World.App.Version);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "cannot write the data root's files.txt and version.txt (" + ex.Message + "); the next start extracts again");
        }

        if (missing > 0)
        {
            EngineLog.Error(BootLog.ErrorPrefix + missing + " of " + lines.Length + " packaged files were not extracted; they are left out of the data root's files.txt");
        }

        EngineLog.Info("CGamePreparedMgr: extracted " + lines.Where((line, i) => m_CopiedFiles[i] && !string.IsNullOrWhiteSpace(line)).Count() + " files");

        Report("dot_init|initname,解压成功|initid,3");
        m_PreparedState = PreparedState.CheckVersion;
        StartTask(CheckUpdate());
    }

    private void ResetDataRoot(string root)
    {
        try
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }

            // A hot update staged for the old data is of no use to the new.
            new HotUpdateStage(root).Discard();
            Directory.CreateDirectory(root);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(BootLog.ErrorPrefix + "cannot empty the data root " + root + ": " + ex.Message);
        }
    }

    private static (byte[]? List, byte[]? Version, string Error) ReadPackagedLists(string content)
    {
        try
        {
            byte[] list = File.ReadAllBytes(content + DataRootPath.ListFileName);
            byte[] version = File.ReadAllBytes(content + DataRootPath.VersionFileName);
            return (list, version, string.Empty);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, null, ex.Message);
        }
    }

    /// <summary>Accepts a list path through the one path check, logging a refusal.</summary>
    private static bool TryResolveListPath(string root, string path, string listName, out string fullPath)
    {
        if (DataRootPath.TryResolve(root, path, out fullPath, out string reason))
        {
            return true;
        }

        EngineLog.Error(BootLog.ErrorPrefix + "the path \"" + BootLog.Quote(path) + "\" in the " + listName + " is refused: " + reason);
        return false;
    }

    /// <summary>The lines of a text file as the file system's line reader gives them (LF, CRLF or CR; a BOM is dropped).</summary>
    private static string[] SplitLines(byte[] bytes)
    {
        var lines = new List<string>();
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines.ToArray();
    }

    /// <summary>Lines each followed by the platform's line end, in UTF-8 without a BOM.</summary>
    private static byte[] JoinLines(IEnumerable<string> lines)
    {
        var builder = new StringBuilder();
        foreach (string line in lines)
        {
            builder.Append(line).Append(Environment.NewLine);
        }

        return new UTF8Encoding(false).GetBytes(builder.ToString());
    }
}
