using System.Text;

namespace Zeka.Testing.Http;

/// <summary>A chunked body that never ends by itself: how much of it went out, and whether the client hung up.</summary>
public sealed class EndlessBody
{
    // Far more than the socket buffers of both sides hold: only a client that keeps reading gets this far.
    public const long Cap = 512L * 1024 * 1024;

    private const int ChunkSize = 64 * 1024;

    private long m_Written;
    private readonly TaskCompletionSource m_Ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public long Written => Interlocked.Read(ref m_Written);

    public bool Ended => m_Ended.Task.IsCompleted;

    public async Task SendAsync(Stream stream, CancellationToken token)
    {
        byte[] chunk = Encoding.ASCII.GetBytes(ChunkSize.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n")
            .Concat(Enumerable.Repeat((byte)'x', ChunkSize))
            .Concat("\r\n"u8.ToArray())
            .ToArray();
        try
        {
            await HttpReply.WriteAsync(stream, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
            while (Written < Cap)
            {
                await stream.WriteAsync(chunk, token);
                Interlocked.Add(ref m_Written, ChunkSize);
            }

            await HttpReply.WriteAsync(stream, "0\r\n\r\n"u8.ToArray(), token);
        }
        finally
        {
            m_Ended.TrySetResult();
        }
    }
}
