/*
 * Builds a small UI on the host side, lets a script operate it, and checks the effect on the host
 * objects. The constructor starts the script manager on an idle main module, whose environment
 * receives the components as globals. NewRect supplies the scene objects, each created with a
 * RectTransform in the test folder's world. Dispose shuts the manager down before removing the
 * folder.
 */
using System.Numerics;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Engine.UI.EventSystems;
using Zeka.Host.Script;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Script;

/// <summary>The UI toolkit's types that scripts call have generated entries, declared by the host.</summary>
public sealed class ToolkitBindingTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public ToolkitBindingTests()
    {
        m_Folder.StartIdleMain();
    }

    public void Dispose()
    {
        CXLuaMgr.Instance.Dispose();
        m_Folder.Dispose();
    }

    [Theory]
    [InlineData(typeof(EventSystem))]
    [InlineData(typeof(Image))]
    [InlineData(typeof(ScrollRect))]
    [InlineData(typeof(Dropdown))]
    [InlineData(typeof(DropdownOptionData))]
    [InlineData(typeof(LayoutRebuilder))]
    [InlineData(typeof(TextAnchor))]
    public void TheTypeIsBoundThoughTheEngineDoesNotDeclareIt(Type type) => Assert.True(ScriptBindings.IsBound(type));

    [Fact]
    public void ScriptsDriveADropdownAScrollViewAndALayoutThroughThem()
    {
        World world = m_Folder.World;
        RectTransform rect = NewRect("dropdown", world);
        RectTransform caption = NewRect("caption", world);
        caption.SetParent(rect, false);
        Dropdown dropdown = rect.SceneObject.AddComponent<Dropdown>();
        // The dropdown shows its selected option through this text, which is how the script's
        // choice can be read back below.
        dropdown.CaptionText = caption.SceneObject.AddComponent<Text>();
        ScrollRect scroll = NewRect("view", world).SceneObject.AddComponent<ScrollRect>();
        RectTransform group = NewRect("group", world);
        group.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        RectTransform row = NewRect("row", world);
        // The row must be a child of the group before the script forces the rebuild, since the
        // layout places the group's children.
        row.SetParent(group, false);

        var env = CXLuaMgr.Instance.GetLuaEnv()!;
        env.SetGlobal("dropdown", dropdown);
        env.SetGlobal("scroll", scroll);
        env.SetGlobal("group", group);
        // Value counts from zero although Lua tables count from one, so 1 selects the second
        // option, 'Hard'. The Lua table itself is passed where the host method takes its options.
        object?[] results = env.DoString("""
            dropdown:AddOptions({ Host.DropdownOptionData('Easy'), Host.DropdownOptionData('Hard') })
            dropdown.Value = 1
            scroll.DecelerationRate = 0.5
            scroll.Inertia = false
            Host.LayoutRebuilder.ForceRebuildLayoutImmediate(group)
            return dropdown.CaptionText.Content, Host.TextAnchor.MiddleCenter, dropdown.Options.Count
            """);

        Assert.Equal("Hard", results[0]);
        Assert.Equal((long)TextAnchor.MiddleCenter, results[1]); // enums reach scripts as numbers
        Assert.Equal(2L, results[2]);
        // Exact comparison is fine, as 0.5 has the same value as a Lua double and as a float.
        Assert.Equal(0.5f, scroll.DecelerationRate);
        Assert.False(scroll.Inertia);
        Assert.Equal(new Vector2(0, 1), row.AnchorMin); // placed by the group
    }

    /// <summary>
    /// Creating the scene object links it to rect, so the object itself can be dropped here:
    /// callers reach it through rect.SceneObject.
    /// </summary>
    private static RectTransform NewRect(string name, World world)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, world, rect);
        return rect;
    }
}
