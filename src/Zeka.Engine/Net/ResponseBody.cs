using System.Buffers;
using System.Security.Cryptography;

namespace Zeka.Engine.Net;

/// <summary>
/// Where one transfer puts the body it receives: memory, or a file with its MD5 computed on the way.
/// A limit bounds both: reads never take more than one byte past it, and a body that goes past it
/// fails the transfer before any byte beyond the limit is kept.
/// </summary>
/// <remarks>
/// A file body is written to a temporary file beside the target; <see cref="CommitFile"/> moves it
/// over the target once the request is known to succeed, and <see cref="Dispose"/> deletes it
/// otherwise, so a failed or aborted request never leaves a part of a body under the target's name.
/// </remarks>
internal sealed class ResponseBody : IDisposable
{
    private const int ChunkSize = 81920;

    // A declared length is only a hint: never reserve more than this up front.
    private const int MaxPreallocation = 16 * 1024 * 1024;

    private readonly WebRequest m_Request;
    private readonly long? m_Limit;
    private readonly string? m_TargetFile;
    private MemoryStream? m_Memory;
    private FileStream? m_File;
    private string? m_TempFile;
    private IncrementalHash? m_Md5;
    private long m_Length;

    public ResponseBody(WebRequest request, long? limit, string? targetFile)
    {
        m_Request = request;
        m_Limit = limit;
        m_TargetFile = targetFile;
    }

    /// <summary>Opens the body once its source is known to deliver one; a declared length past the limit fails at once.</summary>
    /// <param name="declaredLength">The announced length, or -1 when unknown.</param>
    public void Begin(long declaredLength)
    {
        if (m_Limit is long limit && declaredLength > limit)
        {
            throw new ResponseBodyException(WebRequestErrors.OverLimit(limit, declaredLength));
        }

        if (m_TargetFile is null)
        {
            long hint = Math.Min(declaredLength, m_Limit ?? long.MaxValue);
            m_Memory = new MemoryStream(hint > 0 ? (int)Math.Min(hint, MaxPreallocation) : 0);
            return;
        }

        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(m_TargetFile))!;
            Directory.CreateDirectory(folder);

            // A name no caller would use, so that two transfers to one target never share a file.
            m_TempFile = Path.Combine(folder, "." + Path.GetFileName(m_TargetFile) + "." + Guid.NewGuid().ToString("N") + ".part");
            m_File = new FileStream(m_TempFile, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, useAsync: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ResponseBodyException("Cannot write the body file " + m_TargetFile + ": " + ex.Message);
        }

        m_Md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    }

    /// <summary>Reads <paramref name="source"/> to its end into the body.</summary>
    public async Task CopyFromAsync(Stream source, CancellationToken token)
    {
        byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await source.ReadAsync(chunk.AsMemory(0, NextReadSize()), token).ConfigureAwait(false)) > 0)
            {
                await WriteAsync(chunk.AsMemory(0, read), token).ConfigureAwait(false);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>The successful outcome: the bytes in memory, or the closed file's length and digest.</summary>
    public async Task<WebRequestResult> FinishAsync(int status)
    {
        if (m_File is null)
        {
            byte[] bytes = m_Memory?.ToArray() ?? [];
            return new WebRequestResult(status, string.Empty, bytes, 1f, bytes.LongLength, string.Empty);
        }

        try
        {
            await m_File.FlushAsync().ConfigureAwait(false);
            m_File.Flush(flushToDisk: true);
            await m_File.DisposeAsync().ConfigureAwait(false);
        }
        catch (IOException ex)
        {
            throw new ResponseBodyException("Cannot write the body file " + m_TargetFile + ": " + ex.Message);
        }

        m_File = null;
        string md5 = Convert.ToHexStringLower(m_Md5!.GetHashAndReset());
        return new WebRequestResult(status, string.Empty, [], 1f, m_Length, md5);
    }

    /// <summary>Puts a finished file body under the target's name; nothing to do for a body in memory.</summary>
    public void CommitFile()
    {
        if (m_TempFile is not null && m_File is null)
        {
            File.Move(m_TempFile, m_TargetFile!, overwrite: true);
            m_TempFile = null;
        }
    }

    /// <summary>Drops what was received; a file body that was not committed is deleted.</summary>
    public void Dispose()
    {
        m_Memory?.Dispose();
        m_Memory = null;
        m_Md5?.Dispose();
        m_Md5 = null;
        try
        {
            m_File?.Dispose();
            if (m_TempFile is not null)
            {
                File.Delete(m_TempFile);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the target was not touched.
        }

        m_File = null;
        m_TempFile = null;
    }

    // One byte past the limit is enough to tell that the body is too long.
    private int NextReadSize() => m_Limit is long limit
        ? (int)Math.Clamp(limit - m_Length + 1, 1, ChunkSize)
        : ChunkSize;

    private async Task WriteAsync(ReadOnlyMemory<byte> bytes, CancellationToken token)
    {
        if (m_Limit is long limit && m_Length + bytes.Length > limit)
        {
            throw new ResponseBodyException(WebRequestErrors.OverLimit(limit, declaredLength: -1));
        }

        if (m_File is null)
        {
            m_Memory!.Write(bytes.Span);
        }
        else
        {
            try
            {
                await m_File.WriteAsync(bytes, token).ConfigureAwait(false);
            }
            catch (IOException ex)
            {
                throw new ResponseBodyException("Cannot write the body file " + m_TargetFile + ": " + ex.Message);
            }

            m_Md5!.AppendData(bytes.Span);
        }

        m_Length += bytes.Length;
        m_Request.ReportReceived(bytes.Length);
    }
}
