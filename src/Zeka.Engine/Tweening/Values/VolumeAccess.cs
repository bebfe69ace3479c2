/*
 * Lets a tween read and write an audio source's volume; a target of another type fails the cast.
 */
using Zeka.Engine.Audio;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tweening.Values;

internal readonly struct VolumeAccess : ITweenAccess<float>
{
    public static float Get(EngineObject target) => ((AudioSource)target).Volume;

    public static void Set(EngineObject target, float value)
    {
        var t = (AudioSource)target;
        t.Volume = value;
    }
}
