namespace Zeka.Player.Audio;

/// <summary>
/// The live voices of a clip whose voices read its native data: the data is freed once the clip is
/// disposed and its last voice is gone, whichever comes last. Calls may come from any thread.
/// </summary>
internal sealed class ClipVoiceCount
{
    private readonly Lock m_Gate = new();
    private readonly Action m_Free;
    private int m_Voices;
    private bool m_Disposed;

    public ClipVoiceCount(Action free)
    {
        m_Free = free;
    }

    /// <summary>Makes a voice of <paramref name="clip"/> and counts it; a failed <paramref name="create"/> counts nothing.</summary>
    public TVoice AddVoice<TClip, TVoice>(TClip clip, RaylibAudioBackend backend, Func<TClip, RaylibAudioBackend, TVoice> create)
        where TClip : class
    {
        lock (m_Gate)
        {
            ObjectDisposedException.ThrowIf(m_Disposed, clip);
            TVoice voice = create(clip, backend);
            m_Voices++;
            return voice;
        }
    }

    public void VoiceFreed()
    {
        lock (m_Gate)
        {
            m_Voices--;
            FreeWhenUnused();
        }
    }

    public void Dispose()
    {
        lock (m_Gate)
        {
            if (m_Disposed)
            {
                return;
            }

            m_Disposed = true;
            FreeWhenUnused();
        }
    }

    private void FreeWhenUnused()
    {
        if (m_Disposed && m_Voices <= 0)
        {
            m_Free();
        }
    }
}
