namespace Zeka.Engine.Assets;

/// <summary>
/// An audio clip as the bundle stores it: the WAV, OGG or MP3 file unchanged. The audio layer
/// decodes it; it can make its own clip type from it with <see cref="LoadedBundles.RegisterReader"/>.
/// </summary>
public sealed class EncodedAudioClip
{
    public EncodedAudioClip(string name, string format, byte[] bytes)
    {
        Name = name;
        Format = format;
        Bytes = bytes;
    }

    public string Name { get; }

    /// <summary>The file type in lower case without a dot: "wav", "ogg" or "mp3".</summary>
    public string Format { get; }

    public byte[] Bytes { get; }

    public override string ToString() => $"{Name} (AudioClip, {Format})";
}
