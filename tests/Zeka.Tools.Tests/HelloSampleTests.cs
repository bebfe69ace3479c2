using KeraLua;
using Zeka.Host.Core;

namespace Zeka.Tools.Tests;

public sealed class HelloSampleTests : IDisposable
{
    private const string DefaultKey = "MaLoPeQu";

    private readonly TempFolder m_Temp = new();

    public HelloSampleTests()
    {
        Assert.Equal(0, ToolRun.Of("pack", HelloSample.Shipped, m_Temp["content"]).ExitCode);
        Assert.Equal(0, ToolRun.Of("release", HelloSample.HotUpdate, "1.0.0.1", m_Temp["update"], "--base-url", "http://127.0.0.1:8000").ExitCode);
    }

    public void Dispose() => m_Temp.Dispose();

    [Fact]
    public void TheNewerVersionIsAHotUpdateOfTheChangedScriptAndOneNewFile()
    {
        Assert.Equal("1.0.0.0", File.ReadAllText(m_Temp["content/version.txt"]));
        Assert.StartsWith("1.0.0.1,0\n1.0.0.1,0\n", File.ReadAllText(m_Temp["update/update_control.txt"]));

        Dictionary<string, string> shipped = ListedFile.ReadList(m_Temp["content"]).ToDictionary(f => f.Path, f => f.Md5);
        ListedFile[] update = ListedFile.ReadList(m_Temp["update"]);
        string[] toDownload = update.Where(f => shipped.GetValueOrDefault(f.Path) != f.Md5).Select(f => f.Path).ToArray();

        Assert.Equal(["data/greeting.txt", "lua/luaMain.lua"], shipped.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["data/news.txt", "lua/luaMain.lua"], toDownload);
    }

    [Fact]
    public void TheShippedScriptLogsAndShowsItsVersion()
    {
        using var lua = new Lua();

        RunMain(lua, m_Temp["content"]);

        Assert.Equal("hello 1.0.0.0", Global(lua, "luaMain.title"));
        Assert.Equal("hello 1.0.0.0\ngreeting: Hello from the packaged data.", Global(lua, "table.concat(printed, '\\n')"));
        Assert.Equal("1", Global(lua, "luaMain.frames"));
    }

    [Fact]
    public void TheHotUpdatedScriptShowsItsVersionAndTheNewDataFile()
    {
        // The data root as the boot leaves it: the shipped data with the downloaded files over it and the server's version.
        string dataRoot = m_Temp["root"];
        foreach (string folder in new[] { m_Temp["content"], m_Temp["update"] })
        {
            foreach (ListedFile file in ListedFile.ReadList(folder))
            {
                string target = Path.Combine(dataRoot, file.Path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(Path.Combine(folder, file.Path), target, overwrite: true);
            }
        }

        File.WriteAllText(Path.Combine(dataRoot, "version.txt"), "1.0.0.1");
        using var lua = new Lua();

        RunMain(lua, dataRoot);

        Assert.Equal("hello 1.0.0.1 (hot-updated): This line came with the hot update to 1.0.0.1.", Global(lua, "luaMain.title"));
        Assert.Equal("greeting: Hello from the packaged data.", Global(lua, "printed[2]"));
    }

    /// <summary>
    /// Loads the encrypted luaMain of <paramref name="dataRoot"/> the way the player does, with
    /// small stand-ins for the two host classes it calls, then runs init and one frame of hooks.
    /// </summary>
    private static void RunMain(Lua lua, string dataRoot)
    {
        lua.PushString(dataRoot + "/");
        lua.SetGlobal("dataRoot");
        Run(lua, """
            printed = {}
            print = function(...) printed[#printed + 1] = table.concat({...}, "\t") end
            CAppConst = { AssetBundleRootPath = dataRoot }
            CUtility = {
                GetLocalVersion = function()
                    local file = assert(io.open(dataRoot .. "version.txt", "r"))
                    local text = file:read("a")
                    file:close()
                    return text
                end,
            }
            """);

        byte[] chunk = CUtility.DesDecrypt(File.ReadAllText(Path.Combine(dataRoot, "lua", "luaMain.lua")), DefaultKey);
        Assert.Equal(LuaStatus.OK, lua.LoadBuffer(chunk, "luaMain"));
        Assert.Equal(LuaStatus.OK, lua.PCall(0, 0, 0));
        Run(lua, "luaMain:init() luaMain:onFixedUpdate() luaMain:onUpdate() luaMain:onCoUpdate() luaMain:onLateUpdate()");
    }

    private static void Run(Lua lua, string code)
    {
        bool failed = lua.DoString(code);
        Assert.False(failed, failed ? lua.ToString(-1) : "");
    }

    private static string Global(Lua lua, string expression)
    {
        Run(lua, "return tostring(" + expression + ")");
        string value = lua.ToString(-1);
        lua.Pop(1);
        return value;
    }
}
