/*
 * Runs Lua code against the resource manager and the object pools, to show that the bindings carry
 * names, enums, callbacks and return values across correctly. The constructor writes a minimal
 * main script and starts CXLuaMgr, and each test passes its own code to Run. Callbacks leave their
 * results in the Lua table "calls", which the test reads with a later Run in the same environment.
 * Reference counts and the log are then checked on the C# side.
 */
using System.Text;
using Zeka.Engine.Platform;
using Zeka.Host.Core;
using Zeka.Host.Resources;
using Zeka.Host.Script;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Resources;

/// <summary>Scripts load and release through the generated bindings of the resource manager.</summary>
public sealed class CResourceMgrLuaTests : IDisposable
{
    private readonly ResourceWorld m_World = new();

    public CResourceMgrLuaTests()
    {
        // The folder and the encrypted main script must exist before Init is called. The script
        // gives luaMain an empty function for each of the five names and creates the global
        // "calls" table.
        Directory.CreateDirectory(CAppConst.LuaFilePath);
        const string main = """
            luaMain = {}
            for _, name in ipairs({ 'init', 'onUpdate', 'onCoUpdate', 'onFixedUpdate', 'onLateUpdate' }) do luaMain[name] = function() end end
            calls = {}
            """;
        File.WriteAllText(CAppConst.LuaFilePath + "luaMain.lua", CUtility.DesEncrypt(Encoding.UTF8.GetBytes(main), CAppConst.ENCODE_KEY));
        CXLuaMgr.Instance.Init();
    }

    public void Dispose()
    {
        // The script environment goes first, while the world its objects belong to still exists.
        CXLuaMgr.Instance.Dispose();
        m_World.Dispose();
    }

    /// <summary>
    /// Returns the values of the chunk's return statement in order; Lua integers arrive as long,
    /// hence 4L and the cast to long? in the tests.
    /// </summary>
    private static object?[] Run(string code) => CXLuaMgr.Instance.GetLuaEnv()!.DoString(code);

    [Theory]
    [InlineData(typeof(CResourceMgr))]
    [InlineData(typeof(CLoadInfo))]
    [InlineData(typeof(EResType))]
    [InlineData(typeof(Zeka.Engine.Assets.AssetBundle))]
    [InlineData(typeof(Zeka.Engine.Rendering.Sprite))]
    [InlineData(typeof(Zeka.Host.Pool.CKelvaneObjectPoolMgr))]
    [InlineData(typeof(Zeka.Host.Pool.CKelvaneObjectPool))]
    public void TheResourceClassesHaveGeneratedBindings(Type type) => Assert.True(ScriptBindings.IsBound(type));

    [Fact]
    public void AScriptLoadsSynchronouslyAndInTheBackgroundThenReleasesEveryReference()
    {
        object?[] result = Run("""
            local R = Host.CResourceMgr.Instance
            local star = R:LoadSprite('B', 'STAR')
            local info = Host.CLoadInfo()
            info.assetBundleName = 'X'
            info.assetBundlePath = Host.CAppConst.AssetBundleRootPath .. 'x'
            info.resName = 'X'
            info.resType = Host.EResType.GameObject
            info.otherInfo = { 'ctx' }
            info.loadCompleted = function(resName, ab, resType, other)
              calls[#calls + 1] = resName .. ':' .. ab.Name .. ':' .. tostring(resType) .. ':' .. tostring(other[1])
              local template = ab:LoadAsset('x')
              calls[#calls + 1] = template:Instantiate().Name
            end
            R:LoadResObject(info, true)
            return star.Name, star.Texture.Width
            """);
        Assert.Equal(["star", 4L], result);

        // The callback adds two entries, the second after instantiating the template, so a count
        // of 2 means it ran to its end.
        m_World.FramesUntil(() => (Run("return #calls")[0] as long?) == 2);
        // The resource name comes back as given, the bundle name in lower case, the enum as its
        // number, and the Lua table's first element under index 1.
        Assert.Equal(["X:x:3:ctx", "X"], Run("return calls[1], calls[2]"));
        // LoadSprite took b and its dependency c; the queued request took x and c again.
        Assert.Equal("b=1 c=2 x=1", m_World.Counts());

        // Releasing b and x also gives back both references on c. The upper-case 'X' shows that
        // names are lower-cased on release too.
        Run("Host.CResourceMgr.Instance:UnloadAssetBundle('b'); Host.CResourceMgr.Instance:UnloadAssetBundle('X')");
        Assert.Equal(string.Empty, m_World.Counts());
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AScriptPoolsABundleTemplateAndReusesItsObjects()
    {
        object?[] result = Run("""
            local pools = Host.CKelvaneObjectPoolMgr.Instance
            local template = Host.CResourceMgr.Instance:LoadGameObject('a', 'Panel')
            local pool = pools:CreateKelvaneObjectPool(template, 'panels', 4, 1)
            local first = pools:Allocate('panels')
            local recycled = pools:Recycle('panels', first)
            local again = pool:Allocate()
            return first == again, recycled, again:Find('Star').Name, pool.maxCount, pools:CheckIsExistPool('panels')
            """);

        // The first value is true because the recycled object is the one handed out next, although
        // it was allocated through the manager and then through the pool itself.
        Assert.Equal([true, true, "Star", 4L, true], result);
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
