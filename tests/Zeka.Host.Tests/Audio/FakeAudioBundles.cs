using Zeka.Engine.Audio;
using Zeka.Engine.Scene;
using Zeka.Host.Audio;

namespace Zeka.Host.Tests.Audio;

/// <summary>Clips by bundle and name, made as silent-device clips of set lengths, with the references taken and given back per bundle.</summary>
internal sealed class FakeAudioBundles : IAudioBundleSource
{
    private readonly Dictionary<string, AudioClip> m_Clips = new(StringComparer.Ordinal);

    public Dictionary<string, int> References { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Releases { get; } = new(StringComparer.Ordinal);

    public void Add(string abName, string audioName, double seconds) =>
        m_Clips[abName + "/" + audioName] = World.Current.Audio.LoadClip(audioName, WavFile.Tone(440, seconds, 8000), AudioFileType.Wav);

    public AudioClip? LoadAudio(string abName, string audioName)
    {
        References[abName] = References.GetValueOrDefault(abName) + 1;
        return m_Clips.GetValueOrDefault(abName + "/" + audioName);
    }

    public void UnloadAssetBundle(string abName) => Releases[abName] = Releases.GetValueOrDefault(abName) + 1;
}
