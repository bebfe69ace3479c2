using System.Net;

namespace Zeka.Host.Tests.Boot;

/// <summary>A chunked body that never ends by itself: how much of it went out, and whether the client hung up.</summary>
internal sealed class EndlessBody
{
    // Far more than the socket buffers of both sides hold: only a client that keeps reading gets this far.
    public const long Cap = 512L * 1024 * 1024;

    private long m_Written;
    private readonly TaskCompletionSource m_Ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public long Written => Interlocked.Read(ref m_Written);

    public bool Ended => m_Ended.Task.IsCompleted;

    public async Task SendAsync(HttpListenerResponse response, CancellationToken token)
    {
        byte[] chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        try
        {
            response.StatusCode = 200;
            response.SendChunked = true;
            while (Written < Cap)
            {
                await response.OutputStream.WriteAsync(chunk, token).ConfigureAwait(false);
                Interlocked.Add(ref m_Written, chunk.Length);
            }

            response.Close();
        }
        finally
        {
            m_Ended.TrySetResult();
        }
    }
}
