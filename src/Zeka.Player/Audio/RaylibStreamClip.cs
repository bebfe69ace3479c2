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
    private readonly ClipVoiceCount m_Voices;
    private readonly byte[] m_FileType;
    private byte* m_Data;

    private RaylibStreamClip(byte* data, int size, AudioFileType type, AudioClipInfo info)
    {
        m_Data = data;
        Size = size;
        Type = type;
        Info = info;
        m_FileType = Encoding.ASCII.GetBytes(AudioFileTypes.Extension(type) + "\0");
        m_Voices = new ClipVoiceCount(Free);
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

    public IAudioVoice CreateVoice(RaylibAudioBackend backend) =>
        m_Voices.AddVoice(this, backend, static (clip, backend) => (IAudioVoice)new RaylibMusicVoice(backend, clip, clip.OpenStream()));

    public void Dispose() => m_Voices.Dispose();

    internal void VoiceFreed() => m_Voices.VoiceFreed();

    // Each voice decodes the bytes with a stream of its own; called under the voice count's lock.
    private Music OpenStream()
    {
        Music music;
        fixed (byte* fileType = m_FileType)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, m_Data, Size);
        }

        if (!Raylib.IsMusicValid(music))
        {
            throw new InvalidDataException($"the {Type} stream could not be opened by the decoder");
        }

        return music;
    }

    private void Free()
    {
        if (m_Data is not null)
        {
            NativeMemory.Free(m_Data);
            m_Data = null;
        }
    }
}
