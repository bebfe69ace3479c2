/*
 * Plays a small skeleton clip entirely from Lua to check that data loading, animation, callbacks
 * and errors work across the binding. The constructor starts the script manager on an idle main
 * module, and Env gives the tests its environment. Dispose shuts the manager down before removing
 * the folder.
 */
using Zeka.Engine.Skeleton;
using Zeka.Host.Script;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Script;

/// <summary>Scripts drive the skeletal-animation runtime through its generated entries.</summary>
public sealed class SkeletonBindingTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public SkeletonBindingTests()
    {
        m_Folder.StartIdleMain();
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because the environment exists only after the constructor has started
    /// the manager.
    /// </summary>
    private static LuaEnv Env => CXLuaMgr.Instance.GetLuaEnv()!;

    [Theory]
    [InlineData(typeof(SkeletonData))]
    [InlineData(typeof(SkeletonAnimator))]
    [InlineData(typeof(SkeletonTrack))]
    [InlineData(typeof(AnimatedSkeleton))]
    public void TheRuntimesScriptFacingTypesHaveGeneratedBindings(Type type) => Assert.True(ScriptBindings.IsBound(type));

    [Fact]
    public void AScriptPlaysAClipAndHearsItComplete()
    {
        // The clip's last key is at 0.5 s and it loops, so 60 updates of 1/60 s, one second in
        // all, complete it twice. An unknown clip name gives nil, whereas bad skeleton data raises
        // an error, which pcall turns into a value.
        object?[] r = Env.DoString("""
            local json = '{ "bones": [ { "name": "root" } ], "clips": [ { "name": "nod", "bones": [ { "bone": "root", "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 20 } ] } ] } ] }'
            local data = Host.SkeletonData.FromJson(json, 'head')
            local animator = Host.SkeletonAnimator(data)
            local done = {}
            local track = animator:SetAnimation(0, 'nod', true)
            track.Completed = function(t) done[#done + 1] = t.ClipName end
            for i = 1, 60 do animator:Update(1 / 60) end
            local missing = animator:SetAnimation(0, 'shake', false)
            local ok, err = pcall(Host.SkeletonData.FromJson, '{ "bones": [ { "name": "a", "parent": "b" } ] }', 'bad')
            return table.concat(done, ','), track.CompletedCount, data:GetClipNames()[1], missing == nil, ok, err
            """);

        Assert.Equal("nod,nod", r[0]);
        Assert.Equal(2L, r[1]);
        Assert.Equal("nod", r[2]);
        Assert.Equal(true, r[3]);
        Assert.Equal(false, r[4]);
        // The name in the message is the second argument of FromJson, and "b" is the parent that
        // no bone defines.
        Assert.Contains("Skeleton bad: bones[0] (\"a\"): unknown parent \"b\"", (string)r[5]!, StringComparison.Ordinal);
    }
}
