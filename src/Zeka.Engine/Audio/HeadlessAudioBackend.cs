namespace Zeka.Engine.Audio;

/// <summary>
/// The backend of a world without a sound device: it reads a clip's length from the file's headers
/// (<see cref="AudioFileHeaders"/>) and plays on silent voices, so sources keep their timing.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public bool HasDevice => false;

    public IAudioClipData Decode(byte[] data, AudioFileType type, bool stream)
    {
        ArgumentNullException.ThrowIfNull(data);
        AudioClipInfo info = AudioFileHeaders.Read(data, type);
        return new HeaderOnlyClipData(info, stream);
    }

    public IAudioVoice CreateVoice(IAudioClipData clip) => SilentVoice.Instance;

    public void Update()
    {
    }
}
