using System.Text;
using Zeka.Deploy.Packaging;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Core;
using Zeka.Host.Script;

namespace Zeka.Host.Tests.Script;

/// <summary>A world whose data root is a fresh temporary folder, with helpers to write encrypted scripts.</summary>
internal sealed class ScriptFolder : IDisposable
{
    private readonly TempFolder m_Persistent = new();

    public ScriptFolder()
    {
        World = new World();
        World.App.PersistentPath = m_Persistent.Path;
        World.Current = World;
        EngineLog.AddSink(Log);
        Directory.CreateDirectory(CAppConst.LuaFilePath);
        // The manifest of a game without bundles, as the resource manager opens it at start.
        File.WriteAllBytes(CAppConst.AssetBundleRootPath + "StreamingAssets", BundleBuilder.ManifestBundle(new Dictionary<string, IReadOnlyList<string>>()));
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>A main module whose hooks do nothing, so a test's script says only what it does.</summary>
    public const string IdleMain = """
        luaMain = {}
        for _, name in ipairs({ 'init', 'onUpdate', 'onCoUpdate', 'onFixedUpdate', 'onLateUpdate' }) do luaMain[name] = function() end end

        """;

    /// <summary>Writes <see cref="IdleMain"/> followed by <paramref name="more"/> as the main module and starts the script manager on it.</summary>
    public void StartIdleMain(string more = "")
    {
        Write("luaMain", IdleMain + more);
        CXLuaMgr.Instance.Init();
    }

    public string PathOf(string module) => CAppConst.LuaFilePath + module + ".lua";

    /// <summary>Writes a module as the encrypting tool does: upper-case hex of the DES ciphertext.</summary>
    public string Write(string module, string source, string? key = null, string suffix = "")
    {
        string path = PathOf(module);
        File.WriteAllText(path, CUtility.DesEncrypt(Encoding.UTF8.GetBytes(source), key ?? CAppConst.ENCODE_KEY) + suffix);
        return path;
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        m_Persistent.Dispose();
    }
}
