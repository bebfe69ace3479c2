namespace Zeka.Engine.Audio;

/// <summary>
/// What the engine plays sound with. The desktop player implements it with its audio device; without
/// one (and in tests) a backend still decodes clips for their lengths, and its voices are silent.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when voices reach a sound device.</summary>
    bool HasDevice { get; }

    /// <summary>
    /// Reads a clip from its encoded bytes. Any thread. A streamed clip keeps the bytes and is decoded
    /// while it plays; otherwise the whole clip is decoded now.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not audio of that file type.</exception>
    IAudioClipData Decode(byte[] data, AudioFileType type, bool stream);

    /// <summary>Makes a voice that plays <paramref name="clip"/>. Main thread.</summary>
    IAudioVoice CreateVoice(IAudioClipData clip);

    /// <summary>Once a frame on the main thread, after the sources have moved: refills streamed voices.</summary>
    void Update();
}
