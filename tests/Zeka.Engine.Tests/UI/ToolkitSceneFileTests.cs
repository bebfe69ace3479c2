/*
 * Loads a canvas with a scroll view and a dropdown from JSON text and checks that component
 * fields, enum numbers, nested lists and object references arrive in the live objects. The single
 * test makes a world current, instantiates the template and then looks up objects by path below
 * the canvas to read their components.
 */
using System.Numerics;
using Zeka.Engine.Assets;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Tests.UI;

/// <summary>Screens made in scene files: the toolkit's pieces read their fields and references.</summary>
public sealed class ToolkitSceneFileTests
{
    /// <summary>
    /// Enums are stored as numbers: movementType 2 must read as Clamped, verticalFit 2 as
    /// PreferredSize and eventId 3 as PointerUp, so renumbering those enums would break this text.
    /// A ref path starts at the root object's name, while the Find calls in the test leave "Canvas"
    /// out.
    /// </summary>
    private const string Screen = """
        {
          "objects": [
            {
              "name": "Canvas",
              "transform": { "type": "RectTransform" },
              "components": [ { "type": "Canvas" }, { "type": "EventSystem" } ],
              "children": [
                {
                  "name": "scv_view",
                  "transform": { "type": "RectTransform", "sizeDelta": [400, 300] },
                  "components": [
                    { "type": "Image" },
                    { "type": "RectMask" },
                    { "type": "ScrollRect", "content": { "ref": "Canvas/scv_view/scv_content" }, "horizontal": false,
                      "movementType": 2, "decelerationRate": 0.5, "inertia": true }
                  ],
                  "children": [
                    { "name": "scv_content", "transform": { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [400, 2000] },
                      "components": [ { "type": "VerticalLayoutGroup", "spacing": 4 }, { "type": "ContentSizeFitter", "verticalFit": 2 } ] }
                  ]
                },
                {
                  "name": "choice",
                  "transform": { "type": "RectTransform" },
                  "components": [
                    { "type": "Image" },
                    { "type": "Dropdown", "value": 1, "options": [ { "text": "Easy" }, { "text": "Hard" } ] },
                    { "type": "EventTrigger", "triggers": [ { "eventId": 3 } ] }
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void AScrollViewAMaskLayoutAndADropdownComeFromAScreenFile()
    {
        var world = new World();
        // InstantiateAll is given no world, so the current one is set before it runs.
        World.Current = world;
        using var log = new LogCapture();

        // The text has a single root, so index 0 is the canvas.
        SceneObject canvas = SceneTemplate.Parse(Screen, "screen.json").InstantiateAll()[0];

        Assert.Empty(log.Warnings);
        ScrollRect scroll = canvas.Find("scv_view")!.GetComponent<ScrollRect>()!;
        // The ref names an object declared further down than the ScrollRect, so it can be resolved
        // only once the children exist.
        Assert.Same(canvas.Find("scv_view/scv_content")!.Transform, scroll.Content);
        Assert.Equal(ScrollMovementType.Clamped, scroll.MovementType);
        Assert.False(scroll.Horizontal);
        Assert.Equal(0.5f, scroll.DecelerationRate);
        Assert.NotNull(canvas.Find("scv_view")!.GetComponent<RectMask>());
        Assert.Equal(4f, canvas.Find("scv_view/scv_content")!.GetComponent<VerticalLayoutGroup>()!.Spacing);
        Assert.Equal(FitMode.PreferredSize, canvas.Find("scv_view/scv_content")!.GetComponent<ContentSizeFitter>()!.VerticalFit);

        SceneObject choice = canvas.Find("choice")!;
        Dropdown dropdown = choice.GetComponent<Dropdown>()!;
        Assert.Equal(["Easy", "Hard"], dropdown.Options.Select(o => o.Text));
        // In the JSON "value" comes before "options", so index 1 must survive being read while the
        // list may still be empty.
        Assert.Equal(1, dropdown.Value);
        Assert.Equal(EventTriggerType.PointerUp, Assert.Single(choice.GetComponent<EventTrigger>()!.Triggers).EventId);
    }
}
