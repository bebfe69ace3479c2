/*
 * Checks that a CUIText with a language key fetches its text through the script's
 * configMgr:getLanguage and then resets the key to 0. The labels come from a JSON template, and
 * the key is also set from script and from C#.
 */
using Zeka.Engine.Scene;
using Zeka.Host.Tests.Actions;
using Zeka.Host.UI;
using Zeka.Scripting;

namespace Zeka.Host.Tests.UI;

public sealed class CUITextTests
{
    [Fact]
    public void LanguageLabelsTakeTheirTextFromTheScriptAndConsumeTheKey()
    {
        // Ids missing from the table come back as "#" and the number, so a failed lookup can be
        // told from no lookup. setKey returns the key as read after the assignment.
        using var w = new ScriptedWorld("""
            configMgr = { texts = { [7] = 'Play', [12] = 'Settings' } }
            function configMgr:getLanguage(id) return self.texts[id] or ('#' .. id) end
            luaMain = { init = function() Host.CLuaBridge.Init() end }
            function setKey(label, key) label.textKey = key; return label.textKey end
            """);
        const string json = """
            { "name": "Labels", "transform": { "type": "RectTransform" }, "children": [
              { "name": "Keyed", "transform": { "type": "RectTransform" }, "components": [ { "type": "CUIText", "content": "editor", "m_TextKey": 7 } ] },
              { "name": "Plain", "transform": { "type": "RectTransform" }, "components": [ { "type": "CUIText", "content": "editor" } ] }
            ] }
            """;
        SceneObject root = Zeka.Engine.Assets.SceneTemplate.Parse(json, "labels.json").Instantiate()!;
        CUIText keyed = root.Transform.Find("Keyed")!.SceneObject.GetComponent<CUIText>()!;
        CUIText plain = root.Transform.Find("Plain")!.SceneObject.GetComponent<CUIText>()!;
        Assert.Equal(7, keyed.textKey);

        // The key from the template is resolved only in the first frame; a key of 0 leaves the
        // content alone.
        w.Step();
        Assert.Equal(("Play", 0), (keyed.Content, keyed.textKey));
        Assert.Equal(("editor", 0), (plain.Content, plain.textKey));

        // Once the label has started, assigning a key works at once: no frame passes before the
        // checks.
        Assert.Equal(0L, w.Env.GetGlobal<ScriptFunction>("setKey")!.Evaluate<CUIText, int, long>(plain, 12));
        Assert.Equal("Settings", plain.Content);
        keyed.textKey = 99;
        Assert.Equal(("#99", 0), (keyed.Content, keyed.textKey));
        // With the key used up, a later frame has nothing to look up and cannot overwrite this
        // text.
        keyed.Content = "changed";
        w.Step();
        Assert.Equal("changed", keyed.Content);
    }
}
