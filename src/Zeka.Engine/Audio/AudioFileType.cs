namespace Zeka.Engine.Audio;

/// <summary>The encoded clip formats the engine reads.</summary>
public enum AudioFileType
{
    Wav,
    Ogg,
    Mp3,
}
