using System.Diagnostics;

namespace Zeka.Testing.Audio;

/// <summary>A recording of a sink's monitor in progress: 16-bit samples (channels interleaved), read as they come.</summary>
public sealed class PulseRecording : IDisposable
{
    private readonly Process m_Parec;
    private readonly MemoryStream m_Bytes = new();
    private readonly Task m_Reader;
    private readonly object m_Gate = new();

    internal PulseRecording(Process parec, int sampleRate, int channels)
    {
        m_Parec = parec;
        SampleRate = sampleRate;
        Channels = channels;
        m_Parec.ErrorDataReceived += (_, _) => { };
        m_Parec.BeginErrorReadLine();
        m_Reader = Task.Run(ReadAll);
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples recorded so far.</summary>
    public int Count
    {
        get
        {
            lock (m_Gate)
            {
                return (int)(m_Bytes.Length / 2);
            }
        }
    }

    /// <summary>A copy of samples [<paramref name="start"/>, <paramref name="start"/> + <paramref name="count"/>) of what was recorded so far.</summary>
    public short[] Samples(int start = 0, int count = int.MaxValue)
    {
        lock (m_Gate)
        {
            int total = (int)(m_Bytes.Length / 2);
            start = Math.Clamp(start, 0, total);
            count = Math.Min(count, total - start);
            short[] result = new short[count];
            Buffer.BlockCopy(m_Bytes.GetBuffer(), start * 2, result, 0, count * 2);
            return result;
        }
    }

    /// <summary>Waits until the first sound louder than <paramref name="level"/> (RMS of 10 ms) arrives after sample <paramref name="from"/>; its index, or -1.</summary>
    public int WaitForSound(TimeSpan timeout, double level = 0.01, int from = 0)
    {
        int window = SampleRate / 100 * Channels;
        var wait = Stopwatch.StartNew();
        int at = from;
        while (wait.Elapsed < timeout)
        {
            short[] samples = Samples(at);
            for (int i = 0; i + window <= samples.Length; i += window)
            {
                if (ToneMeasure.Rms(samples.AsSpan(i, window)) > level)
                {
                    return at + i;
                }
            }

            at += samples.Length - (samples.Length % window);
            Thread.Sleep(10);
        }

        return -1;
    }

    /// <summary>Waits until at least <paramref name="count"/> samples are recorded.</summary>
    public void WaitForCount(int count, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        while (Count < count && wait.Elapsed < timeout)
        {
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!m_Parec.HasExited)
            {
                m_Parec.Kill();
                m_Parec.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        m_Reader.Wait(TimeSpan.FromSeconds(5));
        m_Parec.Dispose();
    }

    private async Task ReadAll()
    {
        byte[] buffer = new byte[8192];
        Stream output = m_Parec.StandardOutput.BaseStream;
        try
        {
            int read;
            while ((read = await output.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                lock (m_Gate)
                {
                    m_Bytes.Write(buffer, 0, read);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The recorder was stopped.
        }
    }
}
