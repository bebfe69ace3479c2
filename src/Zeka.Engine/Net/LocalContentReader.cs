/*
 * Streams local content into the caller's ResponseBody and reports the outcome as a
 * WebRequestResult. The two address tests cannot both match one address, and each tells which
 * reader fits; the readers cut their prefix off by length without testing it again, so they need
 * an address that passed the matching test. Both then follow the same order: Begin with the
 * expected length, CopyFromAsync, and FinishAsync once the stream is closed. I/O and access errors
 * on the way become Failure results, while cancellation leaves as an exception. The class keeps no
 * state between calls.
 */
using System.IO.Compression;

namespace Zeka.Engine.Net;

/// <summary>
/// Reads "file://PATH" addresses from the disk and "jar:file://PACKAGE!/ENTRY" addresses from a zip
/// package (the content folder inside an Android package). The host builds these addresses by
/// concatenation, so paths are taken literally, without percent-decoding. Failures come back as
/// error texts with status 0; nothing here throws at the caller.
/// </summary>
internal static class LocalContentReader
{
    private const string FilePrefix = "file://";
    private const string JarPrefix = "jar:" + FilePrefix;
    private const string EntrySeparator = "!/";

    public static bool IsFileAddress(string url) => url.StartsWith(FilePrefix, StringComparison.OrdinalIgnoreCase);

    public static bool IsPackageAddress(string url) => url.StartsWith(JarPrefix, StringComparison.OrdinalIgnoreCase);

    public static async Task<WebRequestResult> ReadFileAsync(string url, ResponseBody body, CancellationToken token)
    {
        string path = ToLocalPath(url[FilePrefix.Length..]);
        if (!File.Exists(path))
        {
            return Failure("File not found: " + path);
        }

        try
        {
            // A buffer size of 0 turns off the stream's own buffering, so reads go straight into
            // the copy's buffer. If the file cannot be opened for shared reading, the IOException
            // ends as a Failure below.
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, useAsync: true);
            await using (stream.ConfigureAwait(false))
            {
                body.Begin(stream.Length);
                await body.CopyFromAsync(stream, token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Failure("Cannot read file " + path + ": " + ex.Message);
        }

        // Runs outside the try, so an exception from finishing the body is not reported as a file
        // that cannot be read. Status 0 because no HTTP answer exists.
        return await body.FinishAsync(0).ConfigureAwait(false);
    }

    public static Task<WebRequestResult> ReadPackageEntryAsync(string url, ResponseBody body, CancellationToken token)
    {
        string rest = url[JarPrefix.Length..];
        // The first separator splits the address: "/data/app.zip!/img/a.png" gives the package
        // "/data/app.zip" and the entry "img/a.png". A later "!/" stays in the entry name.
        int separator = rest.IndexOf(EntrySeparator, StringComparison.Ordinal);
        if (separator < 0)
        {
            return Task.FromResult(Failure("Package address has no \"!/\" before the entry name"));
        }

        string package = ToLocalPath(rest[..separator]);
        string entryName = rest[(separator + EntrySeparator.Length)..];
        // Opening a zip and finding its entry is synchronous work, so it runs on the thread pool
        // rather than on the caller's thread.
        return Task.Run(() => ReadEntryAsync(package, entryName, body, token), token);
    }

    private static async Task<WebRequestResult> ReadEntryAsync(string package, string entryName, ResponseBody body, CancellationToken token)
    {
        if (!IsPlainEntryName(entryName))
        {
            return Failure("Invalid entry name in package: " + entryName);
        }

        if (!File.Exists(package))
        {
            return Failure("Package not found: " + package);
        }

        try
        {
            using ZipArchive archive = ZipFile.OpenRead(package);

            // GetEntry compares the full name exactly, case included.
            ZipArchiveEntry? entry = archive.GetEntry(entryName);
            if (entry is null || entry.FullName.EndsWith('/'))
            {
                return Failure("Entry not found in package: " + entryName);
            }

            token.ThrowIfCancellationRequested();
            Stream stream = entry.Open();
            await using (stream.ConfigureAwait(false))
            {
                // The entry's uncompressed size, which is what the decompressing stream yields,
                // not the size stored in the package.
                body.Begin(entry.Length);
                await body.CopyFromAsync(stream, token).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Failure("Cannot read package " + package + ": " + ex.Message);
        }

        return await body.FinishAsync(0).ConfigureAwait(false);
    }

    /// <summary>Entry names are relative paths of plain segments: no "..", ".", empty or absolute parts.</summary>
    private static bool IsPlainEntryName(string name)
    {
        if (name.Length == 0 || name[0] == '/' || name.Contains('\\') || name.Contains(':'))
        {
            return false;
        }

        foreach (string segment in name.Split('/'))
        {
            // Splitting turns a doubled or trailing slash into an empty segment, so "a//b" and the
            // directory name "a/" are both refused.
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The path part of a file address, with "localhost" and the slash before a Windows drive dropped.</summary>
    private static string ToLocalPath(string path)
    {
        if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
        {
            // Only the host name goes and its slash stays: "localhost/C:/a.txt" becomes
            // "/C:/a.txt", which the drive step below turns into "C:/a.txt" on Windows. The two
            // steps therefore need this order.
            path = path["localhost".Length..];
        }

        if (OperatingSystem.IsWindows() && path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':')
        {
            path = path[1..];
        }

        return path;
    }

    private static WebRequestResult Failure(string error) => new(0, error, [], 0f);
}
