using Zeka.Engine.Audio;

namespace Zeka.Host.Audio;

/// <summary>Where the audio manager takes its clips from and gives their bundles back: the resource manager's loads.</summary>
public interface IAudioBundleSource
{
    /// <summary>The clip <paramref name="audioName"/> of bundle <paramref name="abName"/>, taking one reference on the bundle; null when absent.</summary>
    AudioClip? LoadAudio(string abName, string audioName);

    /// <summary>Gives one reference on the bundle back.</summary>
    void UnloadAssetBundle(string abName);
}
