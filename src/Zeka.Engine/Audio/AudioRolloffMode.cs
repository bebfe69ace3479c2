namespace Zeka.Engine.Audio;

/// <summary>How a 3D source fades with distance; the values are the ones scene data and scripts use.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the min distance, then min / distance (held from the max distance on).</summary>
    Logarithmic = 0,

    /// <summary>Full at the min distance, silent at the max distance, linear between.</summary>
    Linear = 1,

    /// <summary>The source's curve of volume over distance / max distance.</summary>
    Custom = 2,
}
