/*
 * Tests CAudioMgr directly, without CMain, scripts or packed bundles. The constructor sets the
 * current world and the fake bundle source before Init, which builds its nodes and pool in that
 * world, and the tests then alternate calls to the manager with Step. Clip lengths are given in
 * seconds, so a 0.5 s sound lasts 30 frames. The fake bundles count references and releases
 * separately, which lets a test tell a kept bundle from one that was returned and taken again.
 */
using System.Numerics;
using Zeka.Engine.Audio;
using Zeka.Engine.Scene;
using Zeka.Host.Audio;

namespace Zeka.Host.Tests.Audio;

/// <summary>The audio manager driven frame by frame on a world without a sound device.</summary>
public sealed class CAudioMgrTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World m_World = new();
    private readonly FakeAudioBundles m_Bundles = new();
    private readonly CAudioMgr m_Mgr;

    public CAudioMgrTests()
    {
        World.Current = m_World;
        CAudioMgr.BundleSource = m_Bundles;
        m_Bundles.Add("sound_coin", "coin", 0.5);
        m_Bundles.Add("sound_loop", "loop", 0.5);
        m_Bundles.Add("music_town", "town", 3.0);
        m_Bundles.Add("music_battle", "battle", 3.0);
        m_Mgr = CAudioMgr.Instance;
        m_Mgr.Init();
    }

    /// <summary>
    /// The source is static and would outlive this test's instance, so it is cleared after each
    /// test.
    /// </summary>
    public void Dispose() => CAudioMgr.BundleSource = null;

    [Fact]
    public void InitMakesTheMusicAndSoundPlayersAndTheSoundPool()
    {
        SceneObject node = m_World.RootObjects.Single(o => o.Name == "MgrRoot").Find("CAudioMgr")!;
        Assert.NotNull(node.Find("MusicPlayer")!.GetComponent<AudioSource>());
        SceneObject template = node.Find("SoundPlayer/SoundObject")!;
        Assert.False(template.ActiveSelf);
        Assert.NotNull(template.GetComponent<AudioSource>());

        // The pool hangs under its own root, apart from the manager's node, and holds one object
        // right after Init.
        SceneObject poolRoot = m_World.RootObjects.Single(o => o.Name == "Pools").Find("soundObject")!;
        Assert.Equal(1, poolRoot.Transform.ChildCount);
    }

    [Fact]
    public void SixSoundsOfOneNamePlayTheSeventhIsRefusedUntilOneEnds()
    {
        // The first flag forces the sound, stopping the others; the second makes it loop. This
        // coin starts 10 frames early so that it ends alone.
        m_Mgr.PlaySound("coin", false, false);
        Step(10);
        // With the early coin already playing, five of these six calls succeed and the last is
        // refused.
        for (int i = 0; i < 6; i++)
        {
            m_Mgr.PlaySound("coin", false, false);
        }

        Assert.Equal(6, m_Mgr.PlayingSoundCount);
        Assert.Equal(6, m_Mgr.SameNameCount("coin"));

        // The first ends at frame 30; the step after it notices.
        Step(21);
        Assert.Equal(5, m_Mgr.PlayingSoundCount);
        // One place is free, so the first call fills it and the second is refused.
        m_Mgr.PlaySound("coin", false, false);
        m_Mgr.PlaySound("coin", false, false);
        Assert.Equal(6, m_Mgr.PlayingSoundCount);

        // Finished objects went back to the pool, which keeps at most 10.
        Step(40);
        Assert.Equal(0, m_Mgr.PlayingSoundCount);
        Assert.Equal(0, m_Mgr.SameNameCount("coin"));
        // Six objects were in use at the peak. The replacement coin took up the one returned by
        // the first, so six come back, not seven.
        Assert.Equal(6, m_World.RootObjects.Single(o => o.Name == "Pools").Find("soundObject")!.Transform.ChildCount);
    }

    [Fact]
    public void TwoDAndThreeDSoundsOfOneNameShareTheLimit()
    {
        for (int i = 0; i < 3; i++)
        {
            m_Mgr.PlaySound("coin", false, false);
            m_Mgr.PlaySound3D("coin", Vector3.One, 1f, 10f, false, false);
        }

        // Three flat and three spatial coins already make six, so one more of either kind is
        // refused.
        m_Mgr.PlaySound3D("coin", Vector3.One, 1f, 10f, false, false);
        m_Mgr.PlaySound("coin", false, false);
        Assert.Equal(3, m_Mgr.PlayingSoundCount);
        Assert.Equal(3, m_Mgr.Playing3DSoundCount);
    }

    [Fact]
    public void ThreeDSoundsAreSetUpAsTheyAskAndATrackingOneFollowsItsTarget()
    {
        var target = new SceneObject("bird");
        target.Transform.Position = new Vector3(3, 4, 0);
        m_Mgr.PlaySound3D("loop", target.Transform, 2f, 30f, false, true);
        m_Mgr.PlaySound3D("coin", new Vector3(-5, 0, 0), 1f, 10f, false, false);
        AudioSource tracking = m_Mgr.Sounds3D[0].audioSourceCom!;
        AudioSource fixedOne = m_Mgr.Sounds3D[1].audioSourceCom!;

        Assert.Equal((1f, AudioRolloffMode.Custom, 2f, 30f), (tracking.SpatialBlend, tracking.RolloffMode, tracking.MinDistance, tracking.MaxDistance));
        Assert.Equal(new Vector3(3, 4, 0), tracking.Transform.Position);
        // A playing sound's object carries the name of the sound and sits under SoundPlayer, not
        // under the pool.
        Assert.Equal("loop", tracking.SceneObject.Name);
        Assert.Equal("SoundPlayer", tracking.Transform.Parent!.SceneObject.Name);

        target.Transform.Position = new Vector3(9, 9, 0);
        Step(1);
        Assert.Equal(new Vector3(9, 9, 0), tracking.Transform.Position);
        Assert.Equal(new Vector3(-5, 0, 0), fixedOne.Transform.Position);

        // The default curve at distance 9√2 of 30 from the listener at the origin.
        Assert.Equal(1f - (MathF.Sqrt(162f) / 30f), tracking.AudibleGain, 3);

        // A tracking sound whose target is destroyed stays at the last position it copied and goes
        // on playing. The 120 frames are 2 s, four lengths of the 0.5 s clip, so it is also shown
        // to loop.
        SceneObject.Destroy(target);
        Step(1);
        Assert.Equal(new Vector3(9, 9, 0), tracking.Transform.Position);
        Step(120);
        Assert.True(tracking.IsPlaying);
    }

    [Fact]
    public void AForcedSoundStopsEveryOtherAndResetsTheCounts()
    {
        m_Mgr.PlaySound("loop", false, true);
        m_Mgr.PlaySound("coin", false, false);
        m_Mgr.PlaySound3D("loop", Vector3.Zero, 1f, 10f, false, true);
        // Taken before the forced call, because that call empties the list and Sounds[0] then
        // means the new coin.
        AudioSource looping = m_Mgr.Sounds[0].audioSourceCom!;

        m_Mgr.PlaySound("coin", true, false);

        Assert.False(looping.IsPlaying);
        Assert.Equal(1, m_Mgr.PlayingSoundCount);
        Assert.Equal(0, m_Mgr.Playing3DSoundCount);
        // The earlier coin was stopped and its count cleared too, so this is 1 and not 2.
        Assert.Equal(1, m_Mgr.SameNameCount("coin"));
        Assert.Equal(0, m_Mgr.SameNameCount("loop"));
    }

    public static TheoryData<bool, float, float, float> SoundSwitch() => new()
    {
        // switched to, then: playing 2D volume, playing 3D volume (as it started), later sounds' volume
        { false, 0f, 1f, 0f },
        { true, 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(SoundSwitch))]
    public void TheSoundSwitchMutesPlaying2DSoundsAndEveryLaterSound(bool on, float playing2D, float playing3D, float later)
    {
        // Starts from the opposite setting so that the later assignment is a real change. In the
        // false row the loops start at volume 1; switching off takes the 2D one to 0, while the 3D
        // one keeps 1.
        m_Mgr.soundSwitch = !on;
        m_Mgr.PlaySound("loop", false, true);
        m_Mgr.PlaySound3D("loop", Vector3.Zero, 1f, 10f, false, true);

        m_Mgr.soundSwitch = on;
        m_Mgr.PlaySound("coin", false, false);
        m_Mgr.PlaySound3D("coin", Vector3.Zero, 1f, 10f, false, false);

        Assert.Equal(on, m_Mgr.soundSwitch);
        Assert.Equal(playing2D, m_Mgr.Sounds[0].audioSourceCom!.Volume);
        Assert.Equal(playing3D, m_Mgr.Sounds3D[0].audioSourceCom!.Volume);
        // The loops do not end and no frames pass, so they keep index 0 and the coins follow at
        // index 1.
        Assert.Equal(later, m_Mgr.Sounds[1].audioSourceCom!.Volume);
        Assert.Equal(later, m_Mgr.Sounds3D[1].audioSourceCom!.Volume);
    }

    [Fact]
    public void TheMusicSwitchSetsTheVolumeWithoutStoppingTheTrack()
    {
        m_Mgr.PlayMusic("town", true);
        m_Mgr.musicSwitch = false;
        Assert.Equal(0f, m_Mgr.MusicPlayer!.Volume);
        Assert.True(m_Mgr.MusicPlayer.IsPlaying);
        m_Mgr.musicSwitch = true;
        Assert.Equal(1f, m_Mgr.MusicPlayer.Volume);
        Assert.True(m_Mgr.MusicPlayer.IsPlaying);
    }

    [Fact]
    public void PlayingTheCurrentTrackDoesNothingChangingTracksSwapsTheirBundles()
    {
        m_Mgr.PlayMusic("town", true);
        Step(30);
        m_Mgr.PlayMusic("town", true);
        // 30 frames put the track at 0.5 s. A restart by the second call would have set it back to
        // 0.
        Assert.Equal(0.5f, m_Mgr.MusicPlayer!.Time, 2);

        m_Mgr.PauseMusic();
        m_Mgr.PlayMusic("town", true);
        // A paused track still counts as the current one, so playing it again does not resume it;
        // only ResumeMusic does.
        Assert.True(m_Mgr.MusicPlayer.IsPaused);
        m_Mgr.ResumeMusic();
        Assert.True(m_Mgr.MusicPlayer.IsPlaying);

        m_Mgr.PlayMusic("battle", false);
        Assert.Equal(1, m_Bundles.Releases["music_town"]);
        Assert.Equal(1, m_Bundles.References["music_battle"]);
        // Same compares references, not text. It holds because equal literals share one interned
        // string and the name given to Add reaches the clip as that same instance.
        Assert.Same("battle", m_Mgr.MusicPlayer.Clip!.Name);

        m_Mgr.StopMusic();
        Assert.False(m_Mgr.MusicPlayer.IsPlaying);
        Assert.Equal(1, m_Bundles.Releases["music_battle"]);
        // StopMusic gave the bundle back and forgot the track, so this call starts it afresh and
        // takes a second reference. The reference count is a running total that releases do not
        // lower.
        m_Mgr.PlayMusic("battle", false);
        Assert.True(m_Mgr.MusicPlayer.IsPlaying);
        Assert.Equal(2, m_Bundles.References["music_battle"]);
    }

    [Fact]
    public void MusicGoesOnAcrossSceneChanges()
    {
        m_Mgr.PlayMusic("town", true);
        m_World.LoadScene(Zeka.Engine.Assets.SceneTemplate.Parse("""{ "objects": [ { "name": "next" } ] }"""));
        // 200 frames are 3.33 s, more than the 3 s clip, so the music must both survive the scene
        // change and loop.
        Step(200);
        Assert.True(m_Mgr.MusicPlayer!.IsPlaying);
        Assert.False(m_Mgr.MusicPlayer.IsDestroyed);
    }

    [Fact]
    public void AMissingClipPlaysNothingAndKeepsTheBundleReference()
    {
        m_Mgr.PlaySound("nothing", false, false);
        m_Mgr.PlaySound3D("nothing", Vector3.Zero, 1f, 2f, false, false);
        Assert.Equal(0, m_Mgr.PlayingSoundCount + m_Mgr.Playing3DSoundCount);
        // The bundle name is the sound name with the prefix sound_, and both failed plays took a
        // reference that is not given back.
        Assert.Equal(2, m_Bundles.References["sound_nothing"]);

        m_Mgr.PlayMusic("silence", true);
        Assert.False(m_Mgr.MusicPlayer!.IsPlaying);
        m_Mgr.PlayMusic("town", true);
        // A track without a clip is still remembered as current, so the next track releases its
        // bundle.
        Assert.Equal(1, m_Bundles.Releases["music_silence"]);
    }

    [Fact]
    public void IdsRunTo99999AndThenStartAtZero()
    {
        // Counter holds the last id given out. From 99998 the next id is 99999, then the count
        // wraps to 0 and goes on with 1.
        m_Mgr.Counter = 99998;
        m_Mgr.PlaySound("coin", false, false);
        m_Mgr.PlaySound("coin", false, false);
        m_Mgr.PlaySound("coin", false, false);
        Assert.Equal([99999, 0, 1], m_Mgr.Sounds.Select(s => s.id));
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_World.Step(Frame);
        }
    }
}
