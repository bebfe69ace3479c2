using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Zeka.Engine.Audio;

namespace Zeka.Player.Audio;

/// <summary>
/// A streamed clip: its encoded bytes in native memory, where each voice's decoder reads them while it
/// plays. The memory is freed when the clip and all its voices are gone.
/// </summary>
internal sealed unsafe class RaylibStreamClip : IAudioClipData
{
    private readonly object m_Gate = new();
    private readonly byte[] m_FileType;
    private byte* m_Data;
    private int m_Voices;
    private bool m_Disposed;

    private RaylibStreamClip(byte* data, int size, AudioFileType type, AudioClipInfo info)
    {
        m_Data = data;
        Size = size;
        Type = type;
        Info = info;
        m_FileType = Encoding.ASCII.GetBytes(AudioFileTypes.Extension(type) + "\0");
    }

    public AudioClipInfo Info { get; }

    public AudioFileType Type { get; }

    public int Size { get; }

    public double Length => Info.Length;

    public int Channels => Info.Channels;

    public int Frequency => Info.Frequency;

    public long Samples => Info.Samples;

    public bool IsStreamed => true;

    public static RaylibStreamClip Create(byte[] data, AudioFileType type, AudioClipInfo info)
    {
        byte* copy = (byte*)NativeMemory.Alloc((nuint)Math.Max(data.Length, 1));
        data.AsSpan().CopyTo(new Span<byte>(copy, data.Length));
        return new RaylibStreamClip(copy, data.Length, type, info);
    }

    public IAudioVoice CreateVoice(RaylibAudioBackend backend)
    {
        lock (m_Gate)
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            Music music;
            fixed (byte* fileType = m_FileType)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, m_Data, Size);
            }

            if (!Raylib.IsMusicValid(music))
            {
                throw new InvalidDataException($"the {Type} stream could not be opened by the decoder");
            }

            m_Voices++;
            return new RaylibMusicVoice(backend, this, music);
        }
    }

    public void Dispose()
    {
        lock (m_Gate)
        {
            m_Disposed = true;
            FreeWhenUnused();
        }
    }

    internal void VoiceFreed()
    {
        lock (m_Gate)
        {
            m_Voices--;
            FreeWhenUnused();
        }
    }

    private void FreeWhenUnused()
    {
        if (m_Disposed && m_Voices <= 0 && m_Data is not null)
        {
            NativeMemory.Free(m_Data);
            m_Data = null;
        }
    }
}
