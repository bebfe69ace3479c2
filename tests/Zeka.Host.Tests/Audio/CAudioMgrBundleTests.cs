/*
 * Plays music and sounds through CAudioMgr with clips that ResourceWorld packs into bundles, and
 * checks when those bundles are referenced and closed. The constructor keeps a fixed order: add
 * the sources, pack them, start the resource manager, then start the audio manager.
 */
using Zeka.Engine.Audio;
using Zeka.Engine.Platform;
using Zeka.Host.Audio;
using Zeka.Host.Tests.Resources;

namespace Zeka.Host.Tests.Audio;

/// <summary>The audio manager's clips from packed bundles through the resource manager.</summary>
public sealed class CAudioMgrBundleTests : IDisposable
{
    private readonly ResourceWorld m_World = new(init: false);

    public CAudioMgrBundleTests()
    {
        m_World.Source
            .Add("music_town", "Town.wav", WavFile.Tone(440, 2))
            .Add("music_battle", "battle.wav", WavFile.Tone(660, 2))
            .Add("sound_coin", "coin.wav", WavFile.Tone(880, 0.2));
        m_World.Pack();
        m_World.Mgr.Init();
        CAudioMgr.Instance.Init();
    }

    public void Dispose() => m_World.Dispose();

    private static CAudioMgr Audio => CAudioMgr.Instance;

    [Fact]
    public void MusicStreamsFromItsBundleAndAChangedTrackClosesTheOldBundleWithItsClip()
    {
        Audio.PlayMusic("town", true);
        AudioClip town = Audio.MusicPlayer!.Clip!;
        Assert.Equal("Town", town.Name);
        Assert.True(town.IsStreamed);
        Assert.Equal(2.0, town.LengthAsDouble, 3);

        Audio.PlayMusic("battle", true);
        // Frames run until the old clip reports itself unloaded, since the change of track need
        // not close its bundle within the same call.
        m_World.FramesUntil(() => town.IsUnloaded);
        Assert.Null(m_World.Mgr.GetAssetBundleDontAddRef("music_town"));
        Assert.True(Audio.MusicPlayer.IsPlaying);
        // Counts gives name=count pairs parted by spaces. Only music_battle=1 may remain, so
        // town's reference has been given back.
        Assert.Equal("music_battle=1", string.Join(" ", m_World.Counts().Split(' ').Where(c => c.StartsWith("music_", StringComparison.Ordinal))));
    }

    [Fact]
    public void EveryPlayTakesAReferenceOnTheSoundsBundleAndAMissingBundlePlaysNothing()
    {
        Audio.PlaySound("coin", false, false);
        Audio.PlaySound3D("coin", System.Numerics.Vector3.Zero, 1f, 5f, false, false);
        Assert.False(Audio.Sounds[0].audioSourceCom!.Clip!.IsStreamed);
        Assert.Equal(2, m_World.Mgr.GetAssetBundleDontAddRef("sound_coin")!.refCount);

        Audio.PlaySound("ghost", false, false);
        // Still the one 2D coin: the 3D coin is counted separately, and the missing bundle started
        // nothing.
        Assert.Equal(1, Audio.PlayingSoundCount);
        Assert.True(m_World.Log.Contains(LogLevel.Error, "sound_ghost could not be opened"));
    }
}
