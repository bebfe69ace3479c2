/*
 * Checks what Instantiate copies, shares, redirects or leaves behind. MakeItem builds a small tree
 * whose gadget holds plain values, lists, nested objects and references that point inside and
 * outside the tree; tests clone it and compare the clone with the original. A reference into the
 * cloned tree must point at the matching copy, while one to anything else stays as it is. Copies
 * awake only when their members are filled in, and not before they are active.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Assets.Fixtures;
using Zeka.Engine.Tests.Platform;

namespace Zeka.Engine.Tests.Scene;

public sealed class InstantiateTests
{
    private readonly World m_World = new();

    public InstantiateTests()
    {
        World.Current = m_World;
    }

    [Fact]
    public void CloneCopiesTheSubtreeComponentsAndSerializedMembersButNotPrivateState()
    {
        SceneObject original = MakeItem(out Gadget gadget, out _, out _);

        SceneObject copy = SceneObject.Instantiate(original);

        Assert.NotSame(original, copy);
        Assert.Equal("item", copy.Name);
        // Without a parent argument the copy becomes a root.
        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.Equal(["label", "hidden"], copy.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.True(copy.Find("label")!.ActiveSelf);
        // Inactive children are copied too and stay inactive.
        Assert.False(copy.Find("hidden")!.ActiveSelf);
        Assert.Equal(0.5f, copy.Find("label")!.Transform.LocalPosition.Y);

        Gadget g = copy.GetComponent<Gadget>()!;
        Assert.NotSame(gadget, g);
        Assert.Equal(7, g.Count);
        Assert.Equal(2.5f, g.Speed);
        Assert.Equal("hello", g.Label);
        Assert.Equal(GadgetMode.Fast, g.Mode);
        Assert.Equal(new Color(1, 0, 0, 1), g.Tint);
        // Secret and Backed are set through SetPrivate and still carried over; RuntimeOnly was 12
        // in the original and is back at its default in the copy.
        Assert.Equal(11, g.Secret);
        Assert.Equal(13, g.Backed);
        Assert.Equal(0, g.RuntimeOnly);
        Assert.False(g.Enabled);
        // The transform and the gadget: the copy must not end up with a second transform.
        Assert.Equal(2, copy.Components.Count);
    }

    [Fact]
    public void ReferencesInsideTheSubtreePointAtTheCopiesAndOutsideOnesStay()
    {
        SceneObject original = MakeItem(out Gadget gadget, out Gadget labelGadget, out Gadget outside);

        SceneObject copy = SceneObject.Instantiate(original);
        Gadget g = copy.GetComponent<Gadget>()!;
        SceneObject copiedLabel = copy.Find("label")!;

        Assert.Same(copiedLabel, g.Target);
        Assert.Same(copy.Transform, g.TargetTransform);
        Assert.Same(outside, g.Peer);
        // References in a list are redirected one by one: the label's gadget becomes its copy and
        // the outside one stays.
        Assert.Equal(new[] { copiedLabel.GetComponent<Gadget>(), outside }, g.Peers);
        Assert.Same(copiedLabel, g.Pair.Ref);
        Assert.Equal(4, g.Pair.Number);
        // This reference runs from a child up to the root, while Target above runs down, so
        // redirecting must know the whole copied tree and not just the objects below the current
        // one.
        Assert.Same(copy, copiedLabel.GetComponent<Gadget>()!.Target);
        // The original must keep its own references; redirecting may write to the copy alone.
        Assert.Same(labelGadget, gadget.Peers[0]);
    }

    [Fact]
    public void ListsAndSerializableClassesAreCopiedDeeplyWhileAssetsAndDelegatesAreShared()
    {
        SceneObject original = MakeItem(out Gadget gadget, out _, out _);
        // Runtime state is put into the original first, so that the empty values in the copy show
        // it was left out rather than never set.
        gadget.Calls[0].Invocations = 5;
        gadget.Calls[0].RuntimeLog.Add("ran");

        Gadget g = SceneObject.Instantiate(original).GetComponent<Gadget>()!;

        Assert.NotSame(gadget.Tags, g.Tags);
        Assert.Equal(gadget.Tags, g.Tags);
        Assert.NotSame(gadget.Numbers, g.Numbers);
        Assert.Equal(gadget.Numbers, g.Numbers);
        Call call = Assert.Single(g.Calls);
        Assert.NotSame(gadget.Calls[0], call);
        Assert.Equal("OnClick", call.Method);
        // References are redirected inside nested objects as well, here within a list element.
        Assert.Same(g.SceneObject.Find("label"), call.Target);
        Assert.Equal(0, call.Invocations);
        Assert.Empty(call.RuntimeLog);
        Assert.Same(gadget.Icon, g.Icon);
        Assert.Same(gadget.Callback, g.Callback);

        // A change in the copy must not reach the original, whose list still has its two tags.
        g.Tags.Add("only in the copy");
        Assert.Equal(2, gadget.Tags.Count);
    }

    [Fact]
    public void CopiesAwakeOnceEverythingIsCopiedAndStartOnTheNextFrame()
    {
        SceneObject original = MakeItem(out Gadget gadget, out _, out _);
        // MakeItem leaves the gadget disabled and the copy takes that over, so it is enabled here
        // to let Start run.
        gadget.Enabled = true;

        Gadget g = SceneObject.Instantiate(original).GetComponent<Gadget>()!;

        Assert.Equal(1, g.Awakes);
        // Awake may read other members: the peer and the count of 7 are already in place when it
        // runs, still within Instantiate.
        Assert.True(g.AwakeSawPeer);
        Assert.Equal(7, g.AwakeSawCount);
        Assert.Equal(0, g.Starts);
        m_World.Step(0.02f);
        Assert.Equal(1, g.Starts);
    }

    [Fact]
    public void CloningAnInactiveOriginalGivesAnInactiveCopyThatAwakesWhenActivated()
    {
        SceneObject original = MakeItem(out _, out _, out _);
        original.SetActive(false);

        SceneObject copy = SceneObject.Instantiate(original);
        Gadget g = copy.GetComponent<Gadget>()!;

        Assert.False(copy.ActiveSelf);
        // Awake is held back by the inactive copy and runs once at its first activation, with the
        // copied values present.
        Assert.Equal(0, g.Awakes);
        copy.SetActive(true);
        Assert.Equal(1, g.Awakes);
        Assert.Equal(7, g.AwakeSawCount);
    }

    /// <summary>
    /// With local placement kept, (1, 2, 3) under a parent at x = 10 with scale 2 lands at world
    /// (12, 4, 6). With world placement kept, the local position becomes ((1 - 10) / 2, 2 / 2, 3 /
    /// 2) = (-4.5, 1, 1.5) and the scale 2 / 2 = 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f, 3f)]
    [InlineData(true, -4.5f, 1f, 1.5f)]
    public void CloneUnderAParentKeepsTheLocalOrTheWorldPlacement(bool worldPositionStays, float x, float y, float z)
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        SceneObject original = MakeItem(out _, out _, out _);

        SceneObject copy = SceneObject.Instantiate(original, parent, worldPositionStays);

        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(x, y, z), copy.Transform.LocalPosition);
        Assert.Equal(worldPositionStays ? original.Transform.Position : new Vector3(12, 4, 6), copy.Transform.Position);
        Assert.Equal(worldPositionStays ? new Vector3(1, 1, 1) : new Vector3(2, 2, 2), copy.Transform.LocalScale);
    }

    [Fact]
    public void ACopyMadeUnderItsOwnOriginalDoesNotCopyItself()
    {
        SceneObject original = MakeItem(out _, out _, out _);

        // The new parent is part of the tree being copied. The copy joins its children as the
        // third one, but must not turn up among its own, or copying would feed on itself.
        SceneObject copy = SceneObject.Instantiate(original, original.Transform);

        Assert.Equal(["label", "hidden", "item"], original.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(["label", "hidden"], copy.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void DestroyedPartsAreNotCopiedAndADestroyedOriginalIsRefused()
    {
        using var log = new LogCapture();
        SceneObject original = MakeItem(out Gadget gadget, out _, out _);
        // No Step follows, so these parts are destroyed but the frame that removes them has not
        // run; the copy has to leave them out by itself.
        SceneObject.Destroy(original.Find("hidden"));
        SceneObject.Destroy(gadget);

        SceneObject copy = SceneObject.Instantiate(original);

        Assert.Null(copy.Find("hidden"));
        Assert.Null(copy.GetComponent<Gadget>());
        Assert.NotNull(copy.Find("label"));
        SceneObject.Destroy(original);
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(original));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// "item" at (1, 2, 3) scaled 2 with a disabled gadget, a child "label" with a gadget and an inactive child "hidden";
    /// its references point inside (label, own transform) and outside (another object's gadget).
    /// </summary>
    private static SceneObject MakeItem(out Gadget gadget, out Gadget labelGadget, out Gadget outside)
    {
        // Created apart from the item's tree, so references to it must survive cloning unchanged.
        outside = new SceneObject("outside").AddComponent<Gadget>();
        var item = new SceneObject("item");
        // Inactive while it is being built, so that no gadget in the tree awakes before its
        // members are set.
        item.SetActive(false);
        item.Transform.LocalPosition = new Vector3(1, 2, 3);
        item.Transform.LocalScale = new Vector3(2, 2, 2);
        var label = new SceneObject("label");
        // Attached before it gets its gadget, because an active root would run the gadget's Awake
        // in AddComponent.
        label.Transform.SetParent(item.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        labelGadget = label.AddComponent<Gadget>();
        labelGadget.Target = item;
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(item.Transform, false);
        hidden.SetActive(false);

        gadget = item.AddComponent<Gadget>();
        gadget.Count = 7;
        gadget.Speed = 2.5f;
        gadget.Label = "hello";
        gadget.Mode = GadgetMode.Fast;
        gadget.Tint = new Color(1, 0, 0, 1);
        gadget.Numbers = [1, 2, 3];
        gadget.Tags = ["a", "b"];
        gadget.Target = label;
        gadget.TargetTransform = item.Transform;
        gadget.Peer = outside;
        gadget.Peers = [labelGadget, outside];
        gadget.Calls = [new Call { Target = label, Method = "OnClick" }];
        // Puts a reference beside a plain number in one value, to check that the copy handles both
        // kinds.
        gadget.Pair = new Pair { Number = 4, Ref = label };
        gadget.Icon = new Texture2D(1, 1);
        gadget.Callback = () => { };
        // Three different numbers, so a test can tell which private members were carried over and
        // which were not.
        gadget.SetPrivate(secret: 11, runtimeOnly: 12, backed: 13);
        gadget.Enabled = false;
        // Activated last, once the references are complete; the gadget itself stays disabled
        // unless a test enables it.
        item.SetActive(true);
        return item;
    }
}
