using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Host.Tests.Script;
using Zeka.Scripting;

namespace Zeka.Host.Tests.Actions;

/// <summary>
/// A headless world started as the game starts: the scene is built, then <see cref="CMain"/> starts the
/// managers (the action runner first, the script manager last, which runs <c>luaMain</c>).
/// </summary>
internal sealed class ScriptedWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    // Every hook the script manager calls, so that the test's script only says what it does.
    private const string Hooks = """
        luaMain = luaMain or {}
        for _, name in ipairs({ 'init', 'onUpdate', 'onCoUpdate', 'onFixedUpdate', 'onLateUpdate' }) do
          luaMain[name] = luaMain[name] or function() end
        end
        """;

    private readonly ScriptFolder m_Folder = new();

    public ScriptedWorld(string script, Action<World>? buildScene = null)
    {
        ActionWorld.ClearPools();
        m_Folder.Write("luaMain", script + "\n" + Hooks);
        buildScene?.Invoke(World);

        var canvas = new SceneObject("Canvas", World, null);
        var obj = new SceneObject("Main", World, null);
        obj.SetActive(false);
        CMain main = obj.AddComponent<CMain>();
        main.canvasScaler = canvas.AddComponent<CanvasScaler>();
        obj.SetActive(true);
        main.Init();
        Main = main;
    }

    public World World => m_Folder.World;

    public MemoryLogSink Log => m_Folder.Log;

    public CMain Main { get; }

    public LuaEnv Env => CXLuaMgr.Instance.GetLuaEnv() ?? throw new InvalidOperationException("the script did not start: " + string.Join("\n", Log.Entries.Select(e => e.Message)));

    public object? Eval(string code) => Env.DoString("return " + code)[0];

    public void Run(string code) => Env.DoString(code);

    public string[] Strings(string global) => Env.GetGlobal<string[]>(global) ?? throw new InvalidOperationException(global + " is not set");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }
}
