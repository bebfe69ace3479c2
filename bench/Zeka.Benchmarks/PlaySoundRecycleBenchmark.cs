using BenchmarkDotNet.Attributes;
using Zeka.Engine.Audio;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Audio;

namespace Zeka.Benchmarks;

/// <summary>
/// 1,000 cycles of a sound played through the audio manager and recycled by its per-frame step once
/// it ends: the sound object comes from the pool, the record from its pool, the bundle name from the
/// manager's cache, so nothing should be allocated once the first cycle has run.
/// </summary>
[MemoryDiagnoser]
public class PlaySoundRecycleBenchmark
{
    private const int Cycles = 1000;

    private World m_World = null!;
    private CAudioMgr m_Mgr = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;

        // A clip shorter than a frame, so each sound ends by the next step.
        byte[] wav = ShortWave(sampleRate: 8000, frames: 8);
        CAudioMgr.BundleSource = new OneClipSource(m_World.Audio.LoadClip("coin", wav, AudioFileType.Wav));
        m_Mgr = CAudioMgr.Instance;
        m_Mgr.Init();
        PlayAndRecycle();
    }

    [Benchmark(OperationsPerInvoke = Cycles)]
    public int PlayAndRecycle()
    {
        for (int i = 0; i < Cycles; i++)
        {
            m_Mgr.PlaySound("coin", false, false);
            m_World.Step(1f / 60f);
        }

        return m_Mgr.PlayingSoundCount;
    }

    private static byte[] ShortWave(int sampleRate, int frames)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + (frames * 2));
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 2);
        writer.Write(new byte[frames * 2]);
        writer.Flush();
        return stream.ToArray();
    }

    private sealed class OneClipSource(AudioClip clip) : IAudioBundleSource
    {
        public AudioClip? LoadAudio(string abName, string audioName) => clip;

        public void UnloadAssetBundle(string abName)
        {
        }
    }
}
