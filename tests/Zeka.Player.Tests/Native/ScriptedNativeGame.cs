using System.Text;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Player.Native;

namespace Zeka.Player.Tests.Native;

/// <summary>
/// A game script in a headless world of its own, written encrypted into the data root as the player
/// loads it; the engine log is kept and the native bridge reset around it. The script's
/// <c>luaMain.step()</c> says how far its flow got.
/// </summary>
internal sealed class ScriptedNativeGame : IDisposable
{
    public ScriptedNativeGame(string persistentPath, string luaMain)
    {
        NativeBridge.Reset();
        World.App.PersistentPath = persistentPath;
        World.Current = World;
        EngineLog.AddSink(Log);
        Directory.CreateDirectory(CAppConst.LuaFilePath);
        File.WriteAllText(CAppConst.LuaFilePath + "luaMain.lua", CUtility.DesEncrypt(Encoding.UTF8.GetBytes(luaMain), CAppConst.ENCODE_KEY));
    }

    public World World { get; } = new();

    public MemoryLogSink Log { get; } = new();

    /// <summary>The desktop native side the test registered; disposed with the game.</summary>
    public DesktopNativeSide? Native { get; set; }

    public string Step() => (string)CXLuaMgr.Instance.GetLuaEnv()!.DoString("return luaMain.step()")[0]!;

    /// <summary>Runs 1/60 s frames, sleeping between them for the native side's replies, until the script's step is <paramref name="finished"/>; fails after 10 s.</summary>
    public void RunUntil(Func<string, bool> finished, int sleepMilliseconds)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (!finished(Step()))
        {
            Assert.True(DateTime.UtcNow < deadline, "the script reached step " + Step());
            World.Step(1f / 60f);
            Thread.Sleep(sleepMilliseconds);
        }
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        Native?.Dispose();
        NativeBridge.Reset();
        EngineLog.RemoveSink(Log);
    }
}
