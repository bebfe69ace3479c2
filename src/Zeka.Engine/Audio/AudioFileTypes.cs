namespace Zeka.Engine.Audio;

/// <summary>Maps file names to <see cref="AudioFileType"/>.</summary>
public static class AudioFileTypes
{
    /// <summary>The type of a file by its extension (".wav", "ogg", "clip.mp3"), without regard to case.</summary>
    public static bool TryFromFileName(string fileName, out AudioFileType type)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        int dot = fileName.LastIndexOf('.');
        ReadOnlySpan<char> ext = dot >= 0 ? fileName.AsSpan(dot + 1) : fileName.AsSpan();
        if (ext.Equals("wav", StringComparison.OrdinalIgnoreCase))
        {
            type = AudioFileType.Wav;
            return true;
        }

        if (ext.Equals("ogg", StringComparison.OrdinalIgnoreCase))
        {
            type = AudioFileType.Ogg;
            return true;
        }

        if (ext.Equals("mp3", StringComparison.OrdinalIgnoreCase))
        {
            type = AudioFileType.Mp3;
            return true;
        }

        type = default;
        return false;
    }

    /// <summary>The extension with its dot, as decoders name their formats.</summary>
    public static string Extension(AudioFileType type) => type switch
    {
        AudioFileType.Wav => ".wav",
        AudioFileType.Ogg => ".ogg",
        _ => ".mp3",
    };
}
