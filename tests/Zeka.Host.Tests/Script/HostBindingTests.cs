/*
 * Checks what Lua code can do with the host's own classes, and what C# can do with Lua objects
 * through contract interfaces. The constructor starts an idle main module that also defines a
 * configMgr table, which CLuaBridge later uses for language texts. Eval and Run send code to the
 * shared environment, and the tests compare the result or the changed static state on the C# side.
 * That static state outlives a test, so Dispose resets the settings.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Host.Script.Contracts;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Script;

/// <summary>Scripts reach the host's classes through generated entries, and the configuration bridge.</summary>
public sealed class HostBindingTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public HostBindingTests()
    {
        m_Folder.StartIdleMain("""
            configMgr = { texts = { [1] = 'Start', [2] = 'Quit' } }
            function configMgr:getLanguage(id) return self.texts[id] or ('#' .. id) end
            """);
    }

    public void Dispose()
    {
        // A script in these tests writes static CAppConst settings; without the reset they would
        // leak into later tests.
        CAppConst.ResetSettings();
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    /// <summary>
    /// Puts "return" in front, so the code must be an expression; further results are dropped.
    /// </summary>
    private static object? Eval(string code) => CXLuaMgr.Instance.GetLuaEnv()!.DoString("return " + code)[0];

    private static void Run(string code) => CXLuaMgr.Instance.GetLuaEnv()!.DoString(code);

    [Theory]
    [InlineData(typeof(CAppConst))]
    [InlineData(typeof(CUtility))]
    [InlineData(typeof(CXLuaMgr))]
    [InlineData(typeof(CLuaBridge))]
    public void TheFourClassesHaveGeneratedBindings(Type type) => Assert.True(ScriptBindings.IsBound(type));

    [Fact]
    public void ScriptsUseConstantsSettingsPathsAndUtilities()
    {
        Assert.Equal(CAppConst.LuaFilePath, Eval("Host.CAppConst.LuaFilePath"));
        Assert.Equal(45L, Eval("Host.CAppConst.GAME_FRAME"));
        Assert.Equal("music_", Eval("Host.CAppConst.RES_MUSIC_PREFIX"));
        // The script's assignments reach the real static members: UPDATE_URL then gives the
        // address stored through RealHotUpdateUrl.
        Run("Host.CAppConst.REVIEW_STATE = true; Host.CAppConst.RealHotUpdateUrl = 'http://127.0.0.1/u'");
        Assert.True(CAppConst.REVIEW_STATE);
        Assert.Equal("http://127.0.0.1/u", CAppConst.UPDATE_URL);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Eval("Host.CUtility.Md5('')"));
        // The byte array made by the inner call passes through Lua and back into C# unchanged.
        Assert.Equal("A", Eval("Host.CUtility.Bytes2String(Host.CUtility.String2Bytes('A'))"));
        Assert.Equal("hello", Eval("Host.CUtility.DesDecrypt(Host.CUtility.DesEncrypt('hello', 'Key12345'), 'Key12345')"));
        Assert.Equal(true, Eval("Host.CXLuaMgr.Instance:GetLuaEnv() ~= nil"));
    }

    [Fact]
    public void ScriptSideFailuresOfHostCallsAreLuaErrors()
    {
        // pcall turns the .NET exception into a false result followed by its message, so a script
        // can handle the failure itself.
        object?[] r = CXLuaMgr.Instance.GetLuaEnv()!.DoString("return pcall(Host.CUtility.Md5file, '/no/such/file')");
        Assert.Equal(false, r[0]);
        Assert.Contains("md5file() fail, error:", (string)r[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryContractBindsThroughTheFieldThisAndNamesAMissingFunction()
    {
        Run("""
            calls = {}
            local impl = {}
            for _, name in ipairs({ 'listenCallBack', 'onItemShow', 'onItemHide', 'enterCall' }) do
              impl[name] = function(self, arg) table.insert(calls, name .. ':' .. tostring(arg)) end
            end
            holder = { this = impl }
            """);
        ScriptTable holder = CXLuaMgr.Instance.GetLuaEnv()!.GetGlobal<ScriptTable>("holder")!;
        // One Lua table serves several interfaces, and functions are found by method name.
        // enterCall passes no argument, so the script records "nil".
        holder.Get<ILuaListenCallback>("this")!.listenCallBack("native says hi");
        holder.Get<IMopubSDK>("this")!.listenCallBack("ad");
        holder.Get<IUIListListening>("this")!.onItemShow(7L);
        holder.Get<IUIListListening>("this")!.onItemHide("item");
        holder.Get<ILuaCombinationAnimation>("this")!.enterCall();
        Assert.Equal(
            new[] { "listenCallBack:native says hi", "listenCallBack:ad", "onItemShow:7", "onItemHide:item", "enterCall:nil" },
            CXLuaMgr.Instance.GetLuaEnv()!.GetGlobal<string[]>("calls"));

        // Getting the contract succeeds although the table lacks exitCall; the error appears when
        // the method is called.
        var ex = Assert.Throws<ScriptException>(holder.Get<ILuaCombinationAnimation>("this")!.exitCall);
        Assert.Equal("no such function exitCall", ex.Message);
        ex = Assert.Throws<ScriptException>(() => holder.Get<IConfigManager>("this")!.getLanguage(1));
        Assert.Equal("no such function getLanguage", ex.Message);
    }

    [Fact]
    public void LanguageTextsComeFromTheScriptAfterInit()
    {
        // configMgr already exists in Lua, but the bridge doesn't look for it before Init: it logs
        // an error and returns an empty text instead of throwing.
        Assert.Equal(string.Empty, CLuaBridge.GetLanguage(1));
        Assert.True(m_Folder.Log.Contains(LogLevel.Error, "CLuaBridge Error : GetLanguage(1) before Init"));

        Run("Host.CLuaBridge.Init()");
        Assert.Equal("Start", CLuaBridge.GetLanguage(1));
        // Id 9 has no text, so the script's own fallback "#9" comes through.
        Assert.Equal("#9", CLuaBridge.GetLanguage(9));

        // Drops the static reference to the Lua table, so it doesn't outlast the environment that
        // this test's Dispose closes.
        Run("Host.CLuaBridge.Dispose()");
        Assert.Null(CLuaBridge.ConfigManager);
    }
}
