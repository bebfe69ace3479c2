using Zeka.Deploy.Packaging;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Formats;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Options;
using Zeka.Player.Startup;
using Zeka.Player.Tests.Support;
using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Audio;

/// <summary>The window player plays a packed game's music through the machine's audio device.</summary>
[Collection(SoundCollection.Name)]
public sealed class PlayerSoundTests : IClassFixture<DisplayFixture>, IDisposable
{
    private const int Rate = 44100;

    private const string GameScript = """
        luaMain = {}
        function luaMain.init(self)
          Host.CAudioMgr.Instance:PlayMusic('town', true)
          Host.EngineLog.Info('game: music')
        end
        function luaMain.onUpdate(self) end
        function luaMain.onCoUpdate(self) end
        function luaMain.onFixedUpdate(self) end
        function luaMain.onLateUpdate(self) end
        """;

    private readonly SoundDeviceFixture m_Device;
    private readonly TempFolder m_Temp = new();
    private readonly MemoryLogSink m_Log = new();

    public PlayerSoundTests(SoundDeviceFixture device)
    {
        m_Device = device;
        CAppConst.ResetSettings();
        World.Current = new World(new LogSinkSet(m_Log));
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        CAppConst.ResetSettings();
        m_Temp.Dispose();
    }

    [SoundWindowFact]
    public void AGamesMusicFromItsBundleIsHeardAsItsTone()
    {
        m_Temp.Write("game/lua/luaMain.lua", GameScript);
        m_Temp.Write("game/version.txt", "1.0.0.0");
        Directory.CreateDirectory(m_Temp["game/bundles/music_town"]);
        File.WriteAllBytes(m_Temp["game/bundles/music_town/town.wav"], WavFile.Tone(440, 3, Rate, amplitude: 0.4));
        new GamePackager(DesHexCodec.DefaultScriptKey).Pack(m_Temp["game"], m_Temp["app/StreamingAssets"]);

        PlayerOptions options = PlayerOptionsParser.Parse([
            "--data-dir", m_Temp["persistent"], "--data-path", m_Temp["app"],
            "--update-url", "http://127.0.0.1:9/update_control.txt", "--params-url", "http://127.0.0.1:9/params"]);
        using PulseRecording recording = m_Device.Server!.Record(Rate);
        using PlayerSession session = PlayerSession.Start(options);
        Assert.True(session.World.Audio.Backend.HasDevice, "the window's session has no audio device");
        for (int frame = 0; frame < 1200 && !m_Log.Contains(LogLevel.Info, "game: music"); frame++)
        {
            session.Step();
        }

        Assert.True(m_Log.Contains(LogLevel.Info, "game: music"), "the game never started; log:\n" + string.Join('\n', m_Log.Entries.Select(e => e.Message)));
        for (int frame = 0; frame < 15; frame++)
        {
            session.Step();
        }

        int from = recording.Count;
        for (int frame = 0; frame < 45; frame++)
        {
            session.Step();
        }

        recording.WaitForCount(from + (Rate / 2), TimeSpan.FromSeconds(10));
        short[] heard = recording.Samples(from, Rate / 2);
        Assert.InRange(ToneMeasure.ZeroCrossingFrequency(heard, Rate), 436, 444);
    }
}
