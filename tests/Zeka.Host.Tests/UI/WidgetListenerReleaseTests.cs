using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Tests.Actions;
using Zeka.Host.UI;

namespace Zeka.Host.Tests.UI;

/// <summary>
/// A script's listener that refers to its own widget (a toggle that flips its own state) is a cycle
/// through the Lua bridge: the widget holds the listener, the listener's reference to the widget holds
/// the widget. Destroying the widget must break it, or every such screen shown leaks for good.
/// </summary>
public sealed class WidgetListenerReleaseTests
{
    private const string Script = """
        weak = setmetatable({}, { __mode = 'v' })
        function attach(how)
          local w = widget
          widget = nil
          local f = function() return w end
          weak.f = f
          load('local w, f = ...; ' .. how)(w, f)
        end
        """;

    public static TheoryData<Type, string> Listeners => new()
    {
        { typeof(CUIButton), "w:AddClick(f, false)" },
        { typeof(CUIButton), "w:AddLongPress(f, false)" },
        { typeof(CUIButton), "w:AddDoubleClick(f, false)" },
        { typeof(EventTrigger), "w:AddListener('Drag', f)" },
        { typeof(CUIPointerUp), "w:OnAddPointerUpListener(f)" },
    };

    [Theory]
    [MemberData(nameof(Listeners))]
    public void TheListenerOfADestroyedWidgetIsFreed(Type widget, string how)
    {
        UiWorld? ui = null;
        using var w = new ScriptedWorld(Script, world => ui = new UiWorld(world));
        RectTransform rect = ui!.Box("Widget", 100, 100, 200, 200);
        rect.SceneObject.AddComponent<Image>();
        w.Env.SetGlobal("widget", rect.SceneObject.AddComponent(widget));
        w.Run($"attach([[{how}]])");
        w.Step();
        Assert.Equal(false, w.Eval("weak.f == nil"));

        SceneObject.Destroy(rect.SceneObject);
        w.Step();
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            w.Env.Tick();
            w.Run("collectgarbage('collect')");
        }

        Assert.Equal(true, w.Eval("weak.f == nil"));
    }
}
