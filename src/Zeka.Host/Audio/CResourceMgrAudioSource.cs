using Zeka.Engine.Audio;
using Zeka.Host.Resources;

namespace Zeka.Host.Audio;

/// <summary>The audio manager's clips through the resource manager: one bundle reference per load, given back by name.</summary>
internal sealed class CResourceMgrAudioSource : IAudioBundleSource
{
    public static CResourceMgrAudioSource Instance { get; } = new();

    public AudioClip? LoadAudio(string abName, string audioName) => CResourceMgr.Instance.LoadAudio(abName, audioName);

    public void UnloadAssetBundle(string abName) => CResourceMgr.Instance.UnloadAssetBundle(abName);
}
