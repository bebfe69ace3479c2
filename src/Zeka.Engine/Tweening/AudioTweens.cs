using Zeka.Engine.Audio;
using Zeka.Engine.Tweening.Values;

namespace Zeka.Engine.Tweening;

public static class AudioTweens
{
    /// <summary>An audio source's volume, for fading music in and out.</summary>
    public static Tweener TweenVolume(this AudioSource source, float end, float duration) =>
        Recycled.New<float, FloatMath, VolumeAccess>(source, end, duration, nameof(TweenVolume));
}
