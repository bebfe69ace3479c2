/*
 * Runs a packed game from start to sound end and follows the reference counts of its bundles. The
 * scene callback builds the bundles, because it runs before CMain starts the managers and the
 * script loads from them. The script gives back the ui bundle it loaded itself, while the
 * references taken by the audio manager must stay.
 */
using Zeka.Deploy.Packaging;
using Zeka.Engine.Platform;
using Zeka.Host.Audio;
using Zeka.Host.Core;
using Zeka.Host.Resources;
using Zeka.Host.Tests.Actions;

namespace Zeka.Host.Tests.Audio;

/// <summary>A packed game's script that plays music and a sound from bundles and gives back what it loaded itself.</summary>
public sealed class CAudioMgrGameTests
{
    [Fact]
    public void TheScriptsCountsReturnToZeroAndTheAudioManagersReferencesStay()
    {
        // Declared before the game, so it is disposed after it.
        using var source = new BundleSourceFolder();
        using var game = new ScriptedWorld("""
            luaMain = {}
            function luaMain:init()
              local res = Host.CResourceMgr.Instance
              local audio = Host.CAudioMgr.Instance
              self.logo = res:LoadSprite('ui', 'Logo')
              audio:PlayMusic('town', true)
              audio:PlaySound('coin', false, false)
              audio:PlaySound('coin', false, false)
              res:UnloadAssetBundle('ui')
            end
            """, world =>
        {
            source
                .Add("ui", "logo.png", PngImage.Solid(2, 2, 255, 0, 0))
                .Add("music_town", "town.wav", WavFile.Tone(440, 2))
                .Add("sound_coin", "coin.wav", WavFile.Tone(880, 0.2));
            BundleSourceFolder.WriteAll(BundleBuilder.Build(source.GameFolder), CAppConst.AssetBundleRootPath);
        });

        Assert.Equal("logo", Assert.IsType<Zeka.Engine.Rendering.Sprite>(game.Eval("luaMain.logo")).Name);
        // Waits up to 30 frames for the ui bundle to go. The bound makes a bundle that stays fail
        // the next assertion instead of hanging the test.
        for (int i = 0; i < 30 && CResourceMgr.Instance.GetAssetBundleDontAddRef("ui") is not null; i++)
        {
            game.Step();
        }

        Assert.Null(CResourceMgr.Instance.GetAssetBundleDontAddRef("ui"));
        Assert.Equal(1, CResourceMgr.Instance.GetAssetBundleDontAddRef("music_town")!.refCount);
        Assert.Equal(2, CResourceMgr.Instance.GetAssetBundleDontAddRef("sound_coin")!.refCount);
        Assert.True(CAudioMgr.Instance.MusicPlayer!.IsPlaying);

        // 15 frames are 0.25 s, longer than the 0.2 s coin. Both sounds have ended, yet their two
        // references remain.
        game.Step(15);
        Assert.Equal(0, CAudioMgr.Instance.PlayingSoundCount);
        Assert.Equal(2, CResourceMgr.Instance.GetAssetBundleDontAddRef("sound_coin")!.refCount);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
