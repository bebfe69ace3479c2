/*
 * Runs a list, a button and a pointer-up component from Lua, with script functions and tables
 * standing in for C# listeners. The script's setup function registers its callbacks, and each adds
 * a line to the global log table. The test steps the world, clicks once and reads that table back.
 * Afterwards it binds the list's callback again with a nil table and checks that the new function
 * stays silent.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.UI;
using Zeka.Host.Tests.Actions;
using Zeka.Host.UI;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.UI;

/// <summary>The UI components as scripts use them: a listener table, script callbacks, the generated entries.</summary>
public sealed class UiScriptTests
{
    /// <summary>
    /// The list gets the rows table, whose "this" field holds the listener with the onItem
    /// functions. The value-changed callback gets the table passed beside it as its argument, which
    /// is how "lt" reaches the log.
    /// </summary>
    private const string Script = """
        log = {}
        local listener = {}
        function listener:onItemShow(item) log[#log + 1] = 'show ' .. item.index .. ' ' .. item.go.Name end
        function listener:onItemHide(item) log[#log + 1] = 'hide ' .. item.index end
        function listener:onItemRefresh(item) end
        rows = { this = listener }
        function setup(list, button, up)
          list:Init(3, rows)
          list:BindValueChangedCallback(function(t) log[#log + 1] = 'changed ' .. t.name end, { name = 'lt' })
          list:RollToIndex(1, function() log[#log + 1] = 'rolled' end, nil, 0.05)
          button:AddClick(function() log[#log + 1] = 'click' end, false)
          button:AddLongPress(function() log[#log + 1] = 'long' end, false)
          button.stateIndex = 0
          up:OnAddPointerUpListener(function() log[#log + 1] = 'up' end)
        end
        function unbind(list) list:BindValueChangedCallback(function() log[#log + 1] = 'not called' end, nil) end
        """;

    [Fact]
    public void ScriptsDriveTheListTheButtonAndThePointerUpThroughTheirTables()
    {
        ListFixture? list = null;
        UiWorld? ui = null;
        using var w = new ScriptedWorld(Script, world =>
        {
            // The UI has to be built in the world that runs the script, so this happens in the
            // callback that hands that world over.
            ui = new UiWorld(world);
            // Items are 100 long with 20 between them, so item 0 covers 0 to 100, item 1 covers
            // 120 to 220 and item 2 starts at 240. A view of 150 therefore shows items 0 and 1 at
            // first.
            list = new ListFixture(ui, CUIList.EDirection.Vertical, 150, 100, 20);
        });
        RectTransform rect = ui!.Box("Btn", 600, 600, 200, 200);
        rect.SceneObject.AddComponent<Image>();
        CUIButton button = rect.SceneObject.AddComponent<CUIButton>();
        CUIPointerUp up = rect.SceneObject.AddComponent<CUIPointerUp>();

        w.Env.GetGlobal<ScriptFunction>("setup")!.Call(list!.List, button, up);
        // The steps give the roll of 0.05 time to finish before the log is read.
        w.Step(10);
        ui.Click(700, 700);
        string[] log = w.Strings("log");
        Assert.Equal(new[] { "show 0 item0", "show 1 item1" }, log.Take(2));
        Assert.Contains("changed lt", log);
        Assert.Contains("rolled", log);
        // Both components sit on the same object and hear the same release, the pointer-up
        // callback before the click.
        Assert.Equal(new[] { "up", "click" }, log.Where(l => l is "up" or "click"));

        w.Env.GetGlobal<ScriptFunction>("unbind")!.Call(list.List);
        // A move of 120 is one item plus its spacing, enough to change the list's position and
        // call a callback that was still bound.
        list.MoveTo(list.Axis + 120);
        Assert.DoesNotContain("not called", w.Strings("log"));
        Assert.True(ScriptBindings.IsBound(typeof(CUIButton)));
        Assert.True(ScriptBindings.IsBound(typeof(CUIPointerUp)));
    }
}
