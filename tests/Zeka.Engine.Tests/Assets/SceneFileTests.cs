/*
 * Parses JSON text with SceneTemplate, instantiates it into a fresh World and inspects the
 * objects, references and warnings that result. The Tree text serves the tests of structure,
 * references and hooks, while the tests of faulty input bring their own short JSON. The
 * constructor makes the new world current before anything is built, and a LogCapture is opened
 * ahead of the calls whose warnings are read. A fault inside an object costs a warning and that
 * one piece, whereas text of the wrong overall shape makes Parse throw.
 */
using System.Numerics;
using Zeka.Engine.Assets;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Assets.Fixtures;
using Zeka.Engine.Tests.Platform;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.Assets;

/// <summary>Building trees from scene files: structure, types, references, assets, and when the hooks run.</summary>
public sealed class SceneFileTests
{
    /// <summary>
    /// Canvas refers forward to Button and Other, and Other refers back to Canvas, so references
    /// cannot be settled one object at a time while building. Panel is inactive, which holds back
    /// the hooks of Button beneath it. Keys such as "size" and "Count" show that a member may be
    /// written with a small or a capital first letter.
    /// </summary>
    private const string Tree = """
        {
          "objects": [
            {
              "name": "Canvas",
              // Comments and trailing commas are allowed in hand-written files.
              "transform": { "type": "BoxTransform", "size": [1080, 1920], "localPosition": [0, 0, 5], },
              "components": [
                { "type": "CanvasScaler", "referenceResolution": [720, 1280], "scaleMode": "ScaleWithScreenSize", "matchWidthOrHeight": 1 },
                { "type": "Zeka.Engine.Tests.Assets.Fixtures.Gadget", "Count": 1, "Peer": { "ref": "Canvas/Panel/Button" },
                  "Target": { "ref": "Other" }, "TargetTransform": { "ref": "Canvas/Panel" } }
              ],
              "children": [
                {
                  "name": "Panel",
                  "active": false,
                  "transform": { "localPosition": [1, 2, 3], "localRotation": [0, 0, 90], "localScale": [2, 2, 2] },
                  "children": [
                    { "name": "Button",
                      "components": [
                        { "type": "Gadget", "Count": 2,
                          "Peers": [ { "ref": "Canvas" }, null, { "ref": "Canvas/Panel/Button" } ],
                          "Calls": [ { "Target": { "ref": "Other" }, "Method": "OnClick" }, { "Method": "Close" } ],
                          "Pair": { "Number": 5, "Ref": { "ref": "Canvas/Panel" } } }
                      ] }
                  ]
                }
              ]
            },
            { "name": "Other", "components": [ { "type": "Gadget", "Peer": { "ref": "Canvas" } } ] }
          ]
        }
        """;

    private readonly World m_World = new();

    public SceneFileTests()
    {
        World.Current = m_World;
    }

    [Fact]
    public void TheTreeIsBuiltWithItsTransformsComponentsAndMembers()
    {
        using var log = new LogCapture();
        IReadOnlyList<SceneObject> roots = SceneTemplate.Parse(Tree, "tree.json").InstantiateAll();

        Assert.Empty(log.Warnings);
        Assert.Equal(["Canvas", "Other"], roots.Select(r => r.Name));
        SceneObject canvas = roots[0];
        // The named type takes the place of the plain transform, and both its own Size and the
        // inherited LocalPosition are filled.
        var box = Assert.IsType<BoxTransform>(canvas.Transform);
        Assert.Equal(new Vector2(1080, 1920), box.Size);
        Assert.Equal(new Vector3(0, 0, 5), box.LocalPosition);
        CanvasScaler scaler = canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(720, 1280), scaler.ReferenceResolution);
        Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, scaler.ScaleMode);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);

        SceneObject panel = canvas.Find("Panel")!;
        Assert.False(panel.ActiveSelf);
        Assert.IsType<Transform>(panel.Transform);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), panel.Transform.LocalScale);
        // The file gives localRotation as three angles in degrees. Reading them back from the
        // rotation may round, so a distance below 0.001 is accepted.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 90), panel.Transform.LocalEulerAngles) < 1e-3f);
        Assert.Equal(2, canvas.Find("Panel/Button")!.GetComponent<Gadget>()!.Count);
    }

    /// <summary>
    /// A reference is a path of names that starts at a root, and the member's type decides what it
    /// yields: the object itself for Target, its transform for TargetTransform, its Gadget for
    /// Peer. It may point to an ancestor, to another root or to the object that holds it.
    /// </summary>
    [Fact]
    public void ReferencesReachObjectsAndComponentsAnywhereInTheTree()
    {
        IReadOnlyList<SceneObject> roots = SceneTemplate.Parse(Tree).InstantiateAll();
        SceneObject canvas = roots[0];
        SceneObject other = roots[1];
        SceneObject panel = canvas.Find("Panel")!;
        Gadget top = canvas.GetComponent<Gadget>()!;
        Gadget button = canvas.Find("Panel/Button")!.GetComponent<Gadget>()!;

        Assert.Same(button, top.Peer);
        Assert.Same(other, top.Target);
        Assert.Same(panel.Transform, top.TargetTransform);
        // The null in the JSON array keeps its place as an empty element, so later elements do not
        // shift.
        Assert.Equal(new[] { top, null, button }, button.Peers);
        Assert.Same(other, button.Calls[0].Target);
        Assert.Equal(["OnClick", "Close"], button.Calls.Select(c => c.Method));
        // The second call leaves Target out of the JSON, so the member stays null without a
        // warning.
        Assert.Null(button.Calls[1].Target);
        Assert.Equal(5, button.Pair.Number);
        Assert.Same(panel, button.Pair.Ref);
        Assert.Same(top, other.GetComponent<Gadget>()!.Peer);
    }

    /// <summary>
    /// The Peer of Canvas points to Button, deeper in the tree, and that of Other to a different
    /// root. Both Awakes see theirs filled only if all objects and references are finished before
    /// the first hook runs.
    /// </summary>
    [Fact]
    public void AwakeAndOnEnableRunOnceTheTreeIsCompleteAndStartOnTheFirstFrame()
    {
        IReadOnlyList<SceneObject> roots = SceneTemplate.Parse(Tree).InstantiateAll();
        Gadget top = roots[0].GetComponent<Gadget>()!;
        Gadget other = roots[1].GetComponent<Gadget>()!;
        Gadget button = roots[0].Find("Panel/Button")!.GetComponent<Gadget>()!;

        Assert.True(top.AwakeSawPeer);
        Assert.Equal(1, top.AwakeSawCount);
        Assert.True(other.AwakeSawPeer);
        // Button is inactive through its parent Panel, so it has not been awakened. Activating
        // Panel further down runs its Awake once, with Count already at 2.
        Assert.Equal(0, button.Awakes);
        Assert.Equal(0, top.Starts);

        // Instantiating does not run Start; the first step of the world does.
        m_World.Step(0.02f);
        Assert.Equal(1, top.Starts);
        roots[0].Find("Panel")!.SetActive(true);
        Assert.Equal(1, button.Awakes);
        Assert.True(button.AwakeSawCount == 2);
    }

    [Fact]
    public void BrokenReferencesAreWarningsThatLeaveTheMemberUnset()
    {
        using var log = new LogCapture();
        SceneObject root = SceneTemplate.Parse("""
            { "name": "Root", "children": [ { "name": "Plain" } ],
              "components": [ { "type": "Gadget", "Target": { "ref": "Root/Missing" }, "Peer": { "ref": "Root/Plain" },
                                "TargetTransform": { "ref": "" }, "Count": 4 } ] }
            """, "refs.json").Instantiate()!;

        Gadget gadget = root.GetComponent<Gadget>()!;
        Assert.Null(gadget.Target);
        Assert.Null(gadget.Peer);
        Assert.Null(gadget.TargetTransform);
        // Count comes after the three bad references in the JSON and must still be read.
        Assert.Equal(4, gadget.Count);
        // TargetTransform is last of the three in the JSON but warns first: an empty path is
        // rejected while members are read, whereas the other two are looked up only once the tree
        // exists. Each message opens with the source name given to Parse.
        Assert.Equal(
            [
                "refs.json: Root: Gadget.TargetTransform: \"ref\" must be a path such as \"Root/Child\"",
                "refs.json: Root: Gadget.Target: reference \"Root/Missing\": no such object in this tree; left unset",
                "refs.json: Root: Gadget.Peer: reference \"Root/Plain\": that object has no Gadget; left unset",
            ],
            log.Warnings.Select(w => w.Message));
    }

    [Fact]
    public void AssetReferencesGoThroughTheWorldsResolver()
    {
        const string Json = """
            { "name": "Root", "components": [ { "type": "Gadget", "Icon": { "asset": "ui:icon" } },
                                              { "type": "Gadget", "Icon": { "asset": "ui:missing" } },
                                              { "type": "Gadget", "Icon": { "asset": "ui:text" } } ] }
            """;
        // Parsed once and instantiated twice, without a resolver and then with one. The different
        // outcomes show that assets are looked up by Instantiate, not by Parse.
        SceneTemplate template = SceneTemplate.Parse(Json, "assets.json");
        using (var log = new LogCapture())
        {
            SceneObject unresolved = template.Instantiate()!;
            Assert.All(unresolved.GetComponents<Gadget>(), g => Assert.Null(g.Icon));
            Assert.Equal(3, log.Sink.Count(Zeka.Engine.Platform.LogLevel.Warning, "the world has no asset resolver; left unset"));
        }

        var icon = new Texture2D(2, 2);
        var resolver = new StubAssetResolver();
        resolver.Assets["ui:icon"] = icon;
        // The stub returns this string although a texture is asked for, so the type check falls to
        // the code that fills the member.
        resolver.Assets["ui:text"] = "not a texture";
        m_World.AssetResolver = resolver;
        using (var log = new LogCapture())
        {
            Gadget[] gadgets = template.Instantiate()!.GetComponents<Gadget>();
            Assert.Same(icon, gadgets[0].Icon);
            Assert.Null(gadgets[1].Icon);
            Assert.Null(gadgets[2].Icon);
            // "ui:icon" is split at the colon into bundle and name, and the requested type is that
            // of the Icon field.
            Assert.Equal(("ui", "icon", typeof(Texture2D)), resolver.Requests[0]);
            Assert.Equal(
                [
                    "assets.json: Root: Gadget.Icon: asset \"ui:missing\" not found; left unset",
                    "assets.json: Root: Gadget.Icon: asset \"ui:text\" is a String, not a Texture2D; left unset",
                ],
                log.Warnings.Select(w => w.Message));
        }
    }

    [Fact]
    public void UnknownOrUnfitTypesAreWarningsAndTheRestIsBuilt()
    {
        using var log = new LogCapture();
        SceneObject root = SceneTemplate.Parse("""
            { "name": "Root", "transform": { "type": "Gadget" }, "colour": 1,
              "components": [ { "type": "NoSuchThing" }, { "type": "Twin" }, { "type": "Zeka.Engine.Tests.Assets.Fixtures.Other.Twin" },
                              { "type": "BoxTransform" }, { "Count": 1 }, 5, { "type": "Gadget", "Count": 3 } ],
              "children": { "name": "wrong" } }
            """, "types.json").Instantiate()!;

        Assert.IsType<Transform>(root.Transform);
        // The full name works although the short name "Twin" is refused. The plain lookup on the
        // next line gives null, so the ambiguous entry did not fall back to either type.
        Assert.NotNull(root.GetComponent<Zeka.Engine.Tests.Assets.Fixtures.Other.Twin>());
        Assert.Null(root.GetComponent<Twin>());
        Assert.Equal(3, root.GetComponent<Gadget>()!.Count);
        Assert.Equal(0, root.Transform.ChildCount);
        string[] warnings = log.Warnings.Select(w => w.Message).ToArray();
        // Eight faults give eight warnings: the unknown key, the transform type, the children
        // value and five of the seven components. Component numbers start at 0 and count skipped
        // entries too, so the one holding only "Count" is components[4].
        Assert.Equal(8, warnings.Length);
        Assert.Contains("types.json: Root: unknown key \"colour\" ignored", warnings);
        Assert.Contains("types.json: Root: \"children\" must be an array; no children made", warnings);
        Assert.Contains("types.json: Root: components[4] has no \"type\"; skipped", warnings);
        Assert.Contains("types.json: Root: components[5] must be a JSON object, not Number; skipped", warnings);
        Assert.Contains("types.json: Root: transform: Gadget is not a transform type; a plain transform is used", warnings);
        Assert.Contains("types.json: Root: component \"NoSuchThing\": no component type named \"NoSuchThing\" in the loaded assemblies; component skipped", warnings);
        // Checked in pieces, which leaves the order of the candidates in the parentheses open.
        Assert.Contains(warnings, w => w.StartsWith("types.json: Root: component \"Twin\": the name \"Twin\" is ambiguous (", StringComparison.Ordinal)
            && w.Contains("Zeka.Engine.Tests.Assets.Fixtures.Twin", StringComparison.Ordinal) && w.EndsWith("write the full name; component skipped", StringComparison.Ordinal));
        Assert.Contains("types.json: Root: component \"BoxTransform\": BoxTransform is a transform; write it as the object's \"transform\"; component skipped", warnings);
    }

    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON (line 1")]
    [InlineData("42", "the top level must be an object, or an array of objects")]
    [InlineData("{ \"objects\": {} }", "\"objects\" must be an array")]
    public void TextThatIsNotATreeOfObjectsIsRefused(string json, string problem)
    {
        var ex = Assert.Throws<SceneFormatException>(() => SceneTemplate.Parse(json, "bad.json"));
        Assert.StartsWith("bad.json: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }
}
