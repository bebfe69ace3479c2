/*
 * Checks what SceneTemplate.Instantiate gives when one parsed template is used repeatedly, under a
 * parent, while inactive, or as the source of a clone. The tests share the Item JSON, whose Gadget
 * refers to the Icon child, so each can check that a copy points at its own child and not at
 * another copy's. The constructor sets World.Current before any object is made, because new
 * objects join that world.
 */
using System.Numerics;
using Zeka.Engine.Assets;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Assets.Fixtures;

namespace Zeka.Engine.Tests.Assets;

public sealed class SceneTemplateTests
{
    /// <summary>
    /// The path in "ref" starts at the template's own root, so it resolves the same way wherever
    /// the copy is placed.
    /// </summary>
    private const string Item = """
        { "name": "Item", "transform": { "localPosition": [1, 0, 0] },
          "components": [ { "type": "Gadget", "Tags": ["x"], "Target": { "ref": "Item/Icon" } } ],
          "children": [ { "name": "Icon" } ] }
        """;

    private readonly World m_World = new();

    public SceneTemplateTests()
    {
        World.Current = m_World;
    }

    [Fact]
    public void ATemplateGivesIndependentCopiesEachTimeUnderTheGivenParent()
    {
        SceneTemplate template = SceneTemplate.Parse(Item);
        var parent = new SceneObject("content").Transform;
        parent.LocalPosition = new Vector3(0, 10, 0);

        // ToArray runs the lazy query once. Without it each later pass over items would
        // instantiate three more copies.
        SceneObject[] items = Enumerable.Range(0, 3).Select(_ => template.Instantiate(parent)!).ToArray();

        Assert.Equal(3, parent.ChildCount);
        Assert.All(items, i => Assert.Same(parent, i.Transform.Parent));
        // The parent's (0, 10, 0) plus the local (1, 0, 0) gives (1, 10, 0), so the template's
        // position is kept as local to the parent.
        Assert.All(items, i => Assert.Equal(new Vector3(1, 10, 0), i.Transform.Position));
        Assert.All(items, i => Assert.Same(i.Find("Icon"), i.GetComponent<Gadget>()!.Target));
        items[0].GetComponent<Gadget>()!.Tags.Add("y");
        Assert.Equal(["x"], items[1].GetComponent<Gadget>()!.Tags);
        // Only "content" is a root; the three copies are its children.
        Assert.Single(m_World.RootObjects);
    }

    [Fact]
    public void AnInactiveTemplateRootGivesInactiveCopiesAndAnInactiveParentDefersAwake()
    {
        // The replaced text must match Item to the letter, spaces included, or the template stays
        // active and the next assertions fail.
        SceneTemplate template = SceneTemplate.Parse(Item.Replace("\"name\": \"Item\",", "\"name\": \"Item\", \"active\": false,", StringComparison.Ordinal));
        SceneObject inactiveCopy = template.Instantiate()!;
        Assert.False(inactiveCopy.ActiveSelf);
        Assert.Equal(0, inactiveCopy.GetComponent<Gadget>()!.Awakes);

        var hiddenParent = new SceneObject("hidden");
        hiddenParent.SetActive(false);
        SceneObject underHidden = SceneTemplate.Parse(Item).Instantiate(hiddenParent.Transform)!;
        Assert.True(underHidden.ActiveSelf);
        // The copy is active itself but hidden by its parent, so Awake waits until the parent is
        // shown and then runs once.
        Assert.Equal(0, underHidden.GetComponent<Gadget>()!.Awakes);
        hiddenParent.SetActive(true);
        Assert.Equal(1, underHidden.GetComponent<Gadget>()!.Awakes);
    }

    [Fact]
    public void ACloneOfAnInstanceEqualsAnotherInstance()
    {
        SceneTemplate template = SceneTemplate.Parse(Item);
        SceneObject instance = template.Instantiate()!;

        SceneObject clone = SceneObject.Instantiate(instance);

        Gadget g = clone.GetComponent<Gadget>()!;
        // The reference inside the clone must move to the clone's own Icon and not keep pointing
        // into the instance.
        Assert.Same(clone.Find("Icon"), g.Target);
        Assert.Equal(["x"], g.Tags);
        Assert.Equal(new Vector3(1, 0, 0), clone.Transform.LocalPosition);
    }
}
