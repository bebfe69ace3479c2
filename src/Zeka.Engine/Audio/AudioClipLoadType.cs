namespace Zeka.Engine.Audio;

/// <summary>How a clip's samples are held.</summary>
public enum AudioClipLoadType
{
    /// <summary>Compressed clips of over <see cref="AudioClip.StreamThresholdBytes"/> stream; the rest are decoded whole.</summary>
    Auto,

    /// <summary>Decoded whole when loaded: short effects that play often and overlap.</summary>
    DecompressOnLoad,

    /// <summary>Decoded bit by bit while playing, from the encoded bytes: music.</summary>
    Streaming,
}
