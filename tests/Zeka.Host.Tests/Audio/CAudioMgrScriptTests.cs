/*
 * Drives CAudioMgr from Lua, with fake bundles in place of packed ones. BundleSource is static, so
 * the constructor sets it before the world starts and Dispose clears it, which keeps the fakes out
 * of later tests.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Audio;
using Zeka.Host.Tests.Actions;

namespace Zeka.Host.Tests.Audio;

/// <summary>The audio manager as a game's script reaches it, after CMain has started it.</summary>
public sealed class CAudioMgrScriptTests : IDisposable
{
    private readonly FakeAudioBundles m_Bundles = new();

    public CAudioMgrScriptTests()
    {
        CAudioMgr.BundleSource = m_Bundles;
    }

    public void Dispose() => CAudioMgr.BundleSource = null;

    [Fact]
    public void AScriptPlaysMusicAndFlatFixedAndTrackingSoundsAndMutesThem()
    {
        using var game = new ScriptedWorld("""
            luaMain = {}
            function luaMain:init()
              local audio = Host.CAudioMgr.Instance
              audio:PlayMusic('town', true)
              audio:PlaySound('coin', false, false)
              audio:PlaySound3D('coin', Host.System.Numerics.Vector3(4, 0, 0), 1, 10, false, false)
              local bird = Host.Zeka.Engine.Scene.SceneObject('bird')
              audio:PlaySound3D('coin', bird.Transform, 1, 10, false, false)
              audio.soundSwitch = false
              playing = audio.soundSwitch
            end
            """, world =>
        {
            // This callback runs before CMain starts the managers, so the current world and both
            // clips are in place when luaMain:init creates the bird and plays them.
            World.Current = world;
            m_Bundles.Add("music_town", "town", 2.0);
            m_Bundles.Add("sound_coin", "coin", 0.5);
        });

        CAudioMgr mgr = CAudioMgr.Instance;
        Assert.Equal(false, game.Eval("playing"));
        Assert.True(mgr.MusicPlayer!.IsPlaying);
        Assert.Equal(1, mgr.PlayingSoundCount);
        Assert.Equal(0f, mgr.Sounds[0].audioSourceCom!.Volume);
        Assert.Equal(2, mgr.Playing3DSoundCount);
        Assert.Equal(4f, mgr.Sounds3D[0].audioSourceCom!.Transform.Position.X);
        // The flat, the fixed and the tracking coin share one count per name: 1 + 2 = 3.
        Assert.Equal(3, mgr.SameNameCount("coin"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);

        // 40 frames are 0.667 s, past the 0.5 s coin, so the sounds are over while the 2 s music
        // plays on.
        game.Step(40);
        Assert.Equal(0, mgr.PlayingSoundCount + mgr.Playing3DSoundCount);
        Assert.True(mgr.MusicPlayer.IsPlaying);
    }
}
