using Zeka.Engine.Assets;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Sdk;
using Zeka.Host.Server;
using Zeka.Scripting;

namespace Zeka.Host.Tests.Sdk;

/// <summary>
/// A fresh world, a real Lua environment that reaches the host classes, a recording native side and
/// the engine log in memory. The bridges' stored tables and listeners are cleared, as at start-up.
/// </summary>
public sealed class BridgeScripts : IDisposable
{
    private static readonly SceneTemplate s_EmptyScene = SceneTemplate.Parse("{ \"objects\": [ { \"name\": \"Level2\" } ] }");

    public BridgeScripts()
    {
        World = new World();
        World.Current = World;
        EngineLog.AddSink(Log);
        ClearBridges();
        Env = new LuaEnv();
        Env.AddAssembly(typeof(CUtility).Assembly);
        // recorder(name) gives a table and a callback that records the table's name, the number of arguments and the text.
        Env.DoString("""
            got = {}
            function recorder(name)
              return { name = name }, function(self, ...)
                table.insert(got, self.name .. '#' .. select('#', ...) .. ':' .. tostring((...)))
              end
            end
            """, "setup");
    }

    public World World { get; }

    public LuaEnv Env { get; }

    public RecordingNativeSide Native { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public void Run(string code) => Env.DoString(code, "test");

    public object? Eval(string code) => Env.DoString("return " + code, "test")[0];

    /// <summary>The texts the script collected in its table <c>got</c>, in order.</summary>
    public List<string> Got()
    {
        ScriptTable got = Env.GetGlobal<ScriptTable>("got")!;
        var texts = new List<string>();
        for (int i = 1; i <= got.Length; i++)
        {
            texts.Add(got.Get<string>(i)!);
        }

        return texts;
    }

    public void Step(float seconds = 1f / 60f) => World.Step(seconds);

    /// <summary>Changes to another scene: every object not kept across scenes goes at the end of the frame.</summary>
    public void ChangeScene()
    {
        World.LoadScene(s_EmptyScene);
        Step();
    }

    public int CountObjects(string name) => World.RootObjects.Count(o => o.Name == name && !o.IsDestroyed);

    public void Dispose()
    {
        ClearBridges();
        Env.Dispose();
        Native.Dispose();
        EngineLog.RemoveSink(Log);
    }

    private static void ClearBridges()
    {
        CMoxLoginSDK.lt = null;
        CMoxLoginSDK.luaFunc = null;
        CMoxLoginSDK.m_Go = null;
        CTavrinPaySDK.m_LuaTable = null;
        CTavrinPaySDK.m_LuaFunc = null;
        CTavrinPaySDK.m_Go = null;
        CTavrinPaySDK.m_This = null;
        CPembaAdSDK.m_LuaTable = null;
        CPembaAdSDK.m_LuaFunc = null;
        CPembaAdSDK.m_Go = null;
        CPembaLoginSDK.m_LuaTable = null;
        CPembaLoginSDK.m_LuaFunc = null;
        CPembaLoginSDK.m_Go = null;
        CTavrinServerSDK.m_LuaTable = null;
        CTavrinServerSDK.m_LuaFunc = null;
        CTavrinServerSDK.m_Go = null;
        CTavrinServerSDK.m_This = null;
        CMopubSDK.luaTable = null;
        CMopubSDK.m_mopubSDK = null;
        CFacebookInviteSDK.luaTable = null;
        CFacebookInviteSDK.m_facebookInviteSDK = null;
        CTavrinBISDK.luaTable = null;
        CTavrinBISDK.m_BISDK = null;
    }
}
