using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;

namespace Zeka.Host.Script;

/// <summary>
/// Owns the one Lua environment: loads the encrypted scripts from the script folder, runs
/// <c>luaMain</c> and calls its hooks every frame, every fixed step and after every frame's updates.
/// </summary>
public class CXLuaMgr : CMgrBase
{
    private static CXLuaMgr? s_Instance;

    private LuaEnv? m_LuaEnv;
    private ILuaMain? m_LuaMain;
    private ScriptFunction? m_Reload;

    static CXLuaMgr()
    {
        ScriptContracts.Register<ILuaMain>(table => new LuaMainContract(table));
    }

    public static CXLuaMgr Instance => GetOrCreateNode(ref s_Instance, "CXLuaManager");

    /// <summary>Creates the environment, runs <c>require 'luaMain'</c> and calls the script's <c>init</c>.</summary>
    public void Init()
    {
        if (m_LuaEnv is not null)
        {
            EngineLog.Warning("CXLuaMgr Error : Init again, the previous Lua environment is closed");
            Dispose();
        }

        var env = new LuaEnv();
        m_LuaEnv = env;
        env.AddAssembly(typeof(CXLuaMgr).Assembly);
        env.AddLoader(CustomLuaFilePath);
        env.DoString("require 'luaMain'", "chunk");
        m_LuaMain = env.GetGlobal<ILuaMain>("luaMain")
            ?? throw new ScriptException("the global luaMain is not set after require 'luaMain'");
        // Stored first: the hooks run from the next frame on even if init fails.
        m_LuaMain.init();
    }

    /// <summary>Closes the environment; hooks stop at once. A call from inside a script closes it when the script returns.</summary>
    public void Dispose()
    {
        if (m_LuaEnv is not null)
        {
            m_LuaEnv.Dispose();
            m_LuaEnv = null;
        }

        m_LuaMain = null;
        m_Reload = null;
        CLuaBridge.Dispose();
    }

    /// <summary>
    /// Runs a changed script of a game played from its folder again in the running environment: the
    /// module's table keeps its identity and takes the new run's fields, then <c>luaMain.onReload</c> is
    /// told. A script that does not load or run is reported as a script error and the running module is
    /// kept. False then, when onReload failed, and always in a deployment, whose scripts are never reloaded;
    /// true for a module not required yet, which has nothing to reload (its first require reads the file).
    /// </summary>
    [ScriptHidden]
    public bool ReloadScript(string module)
    {
        string? folder = CDeploymentSettings.Current.PlainScriptFolder;
        if (folder is null)
        {
            EngineLog.Error("CXLuaMgr Error : scripts are reloaded only in a game played from its folder : " + module);
            return false;
        }

        if (m_LuaEnv is null)
        {
            EngineLog.Warning("CXLuaMgr Error : no Lua environment is running, nothing to reload : " + module);
            return false;
        }

        string path = folder + module + ".lua";
        string source;
        try
        {
            source = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("CXLuaMgr Error : " + path + " could not be read, the running module is kept : " + ex.Message);
            return false;
        }

        m_Reload ??= (ScriptFunction)m_LuaEnv.DoString(ReadReloadChunk(), "=[zeka reload]")[0]!;
        object?[] result = m_Reload.Invoke(module, path, source);
        if (result.Length == 0 || result[0] is null)
        {
            EngineLog.Info("CXLuaMgr : " + module + " is not loaded, its first require reads " + path);
            return true;
        }

        if (result[0] is not true)
        {
            // Reported as the script error it is (the log, the error overlay, --exit-on-error).
            string text = result.Length > 1 ? result[1] as string ?? "unknown error" : "unknown error";
            int traceback = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
            var error = traceback < 0 ? new ScriptException(text) : new ScriptException(text[..traceback], text[(traceback + 1)..]);
            EngineLog.Exception(error, "CXLuaMgr Error : " + path + " was not reloaded, the running module is kept");
            return false;
        }

        EngineLog.Info("CXLuaMgr : reloaded " + path);
        return NotifyReload("script", module);
    }

    /// <summary>Calls <c>luaMain:onReload(kind, name)</c> when the script has it; false when it failed (the error is reported).</summary>
    [ScriptHidden]
    public bool NotifyReload(string kind, string name)
    {
        ScriptTable? main = m_LuaEnv?.GetGlobal<ScriptTable>("luaMain");
        if (main?.Get<ScriptFunction>("onReload") is null)
        {
            return true;
        }

        try
        {
            main.CallMethod("onReload", kind, name);
            return true;
        }
        catch (ScriptException ex)
        {
            EngineLog.Exception(ex, "CXLuaMgr Error : luaMain.onReload failed after " + kind + " " + name);
            return false;
        }
    }

    public LuaEnv? GetLuaEnv() => m_LuaEnv;

    protected override void Update()
    {
        m_LuaEnv?.Tick();
        m_LuaMain?.onUpdate();
        // onUpdate may have closed the environment.
        m_LuaMain?.onCoUpdate();
    }

    protected override void FixedUpdate()
    {
        m_LuaMain?.onFixedUpdate();
    }

    protected override void LateUpdate()
    {
        m_LuaMain?.onLateUpdate();
    }

    /// <summary>
    /// The loader: the module name becomes the script file's full path (and the chunk name); the file
    /// holds hex text of the DES ciphertext. Failures return nothing so that the require fails in the script.
    /// </summary>
    private byte[]? CustomLuaFilePath(ref string fileName)
    {
        string? plainFolder = CDeploymentSettings.Current.PlainScriptFolder;
        string folder = plainFolder ?? CAppConst.LuaFilePath;
        string path = folder + fileName + ".lua";
        string module = fileName;
        fileName = path;
        if (!IsInside(folder, path))
        {
            EngineLog.Error("CXLuaMgr Error : module name leaves the script folder : " + module);
            return null;
        }

        if (!File.Exists(path))
        {
            EngineLog.Error("lua file is non-exist : " + path);
            return null;
        }

        try
        {
            return plainFolder is null ? CUtility.DesDecrypt(File.ReadAllText(path), CAppConst.ENCODE_KEY) : File.ReadAllBytes(path);
        }
        catch (Exception ex)
        {
            // Decryption failures go to standard output, not the engine log.
            Console.Out.WriteLine(ex.GetType().FullName + ": " + ex.Message.ReplaceLineEndings(" ") + "name:" + path);
            return null;
        }
    }

    private static string ReadReloadChunk()
    {
        using Stream stream = typeof(CXLuaMgr).Assembly.GetManifestResourceStream("Zeka.Host.Script.ScriptReload.lua")
            ?? throw new InvalidOperationException("The reload chunk is missing from the assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static bool IsInside(string folder, string path)
    {
        try
        {
            string root = Path.GetFullPath(folder);
            return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
