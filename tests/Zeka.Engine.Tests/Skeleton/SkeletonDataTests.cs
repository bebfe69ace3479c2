/*
 * Checks how skeleton JSON is turned into bones, slots, clips and mixes, and how faulty JSON is
 * refused. One test reads the shared arm skeleton, one resolves sprites through a callback of its
 * own, and one loads the example from the format documentation and plays it through an animator
 * and a pose. The remaining cases come from BadData, where each row pairs a faulty document with a
 * piece of the message it must cause.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Skeleton;

namespace Zeka.Engine.Tests.Skeleton;

public sealed class SkeletonDataTests
{
    [Fact]
    public void ReadsBonesParentsFirstSlotsAndClips()
    {
        SkeletonData data = ArmSkeleton.Load();

        // The document lists lower, root, upper. The reader reorders the bones so that a parent
        // comes before its children, and Index follows that new order, not the one in the file.
        Assert.Equal(["root", "upper", "lower"], data.Bones.Select(b => b.Name));
        Assert.Equal([0, 1, 2], data.Bones.Select(b => b.Index));
        Assert.Same(data.FindBone("upper"), data.FindBone("lower")!.Parent);
        // The bone gives no scale, so both factors fall back to 1, and its position is relative to
        // its parent.
        Assert.Equal((10f, 0f, 1f, 1f), (data.FindBone("lower")!.X, data.FindBone("lower")!.Y, data.FindBone("lower")!.ScaleX, data.FindBone("lower")!.ScaleY));

        SlotData hand = data.FindSlot("hand")!;
        Assert.Equal(1, hand.Index);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), hand.Color);
        Assert.Equal("open", hand.Attachment!.Name);
        // The slot shows "open" at first but also holds the sprites it can switch to, and these
        // are the same objects the callback returned.
        Assert.Same(ArmSkeleton.Sprites["fist"], hand.FindAttachment("fist")!.Sprite);

        Assert.Equal(["raise", "left", "right", "reach", "swap"], data.GetClipNames());
        Assert.Equal(1f, data.FindClip("raise")!.Duration); // from its last key
        Assert.Equal(0.5f, data.FindMix("left", "right"));
        // A mix holds in one direction only. Null tells a pair without an entry from one whose mix
        // is 0, which lets the animator apply its default.
        Assert.Null(data.FindMix("right", "left"));
    }

    [Fact]
    public void AttachmentSizeComesFromTheSpriteAndAMissingSpriteIsLoggedNotFatal()
    {
        using var log = new LogCapture();
        // 40 by 20 pixels at 10 pixels per unit make the 4 by 2 expected below, since the document
        // gives no size of its own.
        var sprite = new Sprite(ArmSkeleton.Texture, new Rect(0, 0, 40, 20), new(0.5f, 0.5f), pixelsPerUnit: 10f);
        const string json = """
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "a", "bone": "root", "show": "x", "sprites": { "x": { "sprite": "known" }, "y": { "sprite": "gone" } } } ] }
            """;

        SkeletonData data = SkeletonData.FromJson(json, "sized", name => name == "known" ? sprite : null);

        SpriteAttachment x = data.FindSlot("a")!.Attachment!;
        Assert.Equal((4f, 2f), (x.Width, x.Height));
        // The attachment stays in the slot under its name, with a null sprite, so code that draws
        // a slot has to expect one.
        SpriteAttachment y = data.FindSlot("a")!.FindAttachment("y")!;
        Assert.Null(y.Sprite);
        LogEntry warning = Assert.Single(log.Warnings);
        Assert.Contains("sized", warning.Message);
        Assert.Contains("\"gone\" not found", warning.Message);
    }

    [Fact]
    public void TheDocumentedExampleReadsAsDocumented()
    {
        // The document is found relative to the sample folder, two levels up, so moving either
        // folder breaks this test.
        string doc = File.ReadAllText(Path.Combine(HelloSample.Folder, "..", "..", "docs", "skeleton-format.md"));
        int start = doc.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        // The search for the closing fence begins after the opening one, so only the first JSON
        // block in the document is read.
        string json = doc[start..doc.IndexOf("```", start, StringComparison.Ordinal)];

        // Every name resolves to a sprite of 8 by 4 pixels at 4 pixels per unit, which is 2 by 1
        // units, the size checked for the hand.
        SkeletonData data = SkeletonData.FromJson(json, "hero", name => new Sprite(ArmSkeleton.Texture, new Rect(0, 0, 8, 4), new(0.5f, 0.5f), 4f) { Name = name });

        Assert.Equal(["root", "upper", "lower"], data.Bones.Select(b => b.Name));
        Assert.Equal((2f, 1f), (data.FindSlot("hand")!.Attachment!.Width, data.FindSlot("hand")!.Attachment!.Height));
        var pose = new SkeletonPose(data);
        var animator = new SkeletonAnimator(data);
        animator.SetAnimation(0, "wave", false);
        // Update moves the track's time and Apply writes the result into the pose, so each check
        // needs both calls in this order.
        animator.Update(0.25f);
        animator.Apply(pose);
        Assert.Equal(30f, pose.FindBone("upper")!.Rotation, 1e-3f); // the symmetric ease is halfway at half time
        // The time is now 0.75 s. The rotation has reached its final 60, and the clip has also
        // switched the hand's sprite and the draw order.
        animator.Update(0.5f);
        animator.Apply(pose);
        Assert.Equal((60f, "fist"), (pose.FindBone("upper")!.Rotation, pose.FindSlot("hand")!.Attachment!.Name));
        Assert.Equal(["hand", "arm"], pose.DrawOrder.Select(s => s.Name));
        Assert.Equal(0.2f, animator.GetMix("idle", "wave"));
    }

    /// <summary>
    /// The expected texts name the place by index and, where known, by name, so a change to the
    /// reader's wording must be made here too. Some rows are valid JSON that fails only on its
    /// meaning: 1e39 exceeds the largest float, about 3.4e38, so it is refused as not finite. In
    /// the cycle row, the sound root "r" must not be listed with a and b.
    /// </summary>
    public static TheoryData<string, string> BadData() => new()
    {
        { "not json", "not valid JSON" },
        { """[]""", "(top level): must be an object" },
        { """{ "slots": [] }""", "missing \"bones\"" },
        { """{ "bones": [] }""", "at least one bone" },
        { """{ "bones": [ { "parent": "x" } ] }""", "bones[0]: missing \"name\"" },
        { """{ "bones": [ { "name": "a", "parent": "ghost" } ] }""", "bones[0] (\"a\"): unknown parent \"ghost\"" },
        { """{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" }, { "name": "r" } ] }""", "bones form a cycle: a, b" },
        { """{ "bones": [ { "name": "a", "parent": "a" } ] }""", "cycle" },
        { """{ "bones": [ { "name": "a" }, { "name": "a" } ] }""", "a second bone named \"a\"" },
        { """{ "bones": [ { "name": "a", "position": [1e39, 0] } ] }""", "position: must be a finite number, not 1e39" },
        { """{ "bones": [ { "name": "a", "rotation": "NaN" } ] }""", "rotation: must be a finite number, not \"NaN\"" },
        { """{ "bones": [ { "name": "a", "scale": [1] } ] }""", "scale: must be an array of 2 numbers" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "b" } ] }""", "slots[0] (\"s\"): unknown bone \"b\"" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "show": "z" } ] }""", "\"show\" names \"z\"" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "sprites": { "z": { "size": [1, 1] } } } ] }""", "sprites.z: missing \"sprite\"" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "q", "property": "rotation", "keys": [ { "time": 0, "value": 0 } ] } ] } ] }""", "unknown bone \"q\"" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "a", "property": "spin", "keys": [ { "time": 0, "value": 0 } ] } ] } ] }""", "unknown property \"spin\"" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "a", "property": "rotation", "keys": [] } ] } ] }""", "needs at least one key" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "a", "property": "rotation", "keys": [ { "time": 1, "value": 0 }, { "time": 0.5, "value": 0 } ] } ] } ] }""", "keys[1]: key times must not go down" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "a", "property": "rotation", "keys": [ { "time": -1, "value": 0 } ] } ] } ] }""", "\"time\" must not be negative" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "a", "property": "position", "keys": [ { "time": 0, "value": 3 } ] } ] } ] }""", "keys[0].value: must be an array" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "a", "property": "rotation", "keys": [ { "time": 0 } ] } ] } ] }""", "keys[0]: missing \"value\"" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "a", "property": "rotation", "keys": [ { "time": 0, "value": 0, "curve": [2, 0, 0.5, 1] } ] } ] } ] }""", "x must be between 0 and 1" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c", "bones": [ { "bone": "a", "property": "rotation", "keys": [ { "time": 0, "value": 0, "curve": "wobbly" } ] } ] } ] }""", "unknown curve \"wobbly\"" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c" }, { "name": "c" } ] }""", "a second clip named \"c\"" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" }, { "name": "t", "bone": "a" } ], "clips": [ { "name": "c", "order": [ { "time": 0, "slots": ["s"] } ] } ] }""", "every one of the 2 slots" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "clips": [ { "name": "c", "sprites": [ { "slot": "s", "keys": [ { "time": 0, "show": "nope" } ] } ] } ] }""", "slot \"s\" has no sprite \"nope\"" },
        { """{ "bones": [ { "name": "a" } ], "clips": [ { "name": "c" } ], "mixes": [ { "from": "c", "to": "d", "duration": 1 } ] }""", "unknown clip \"d\"" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void BadDataIsRefusedNamingTheSkeletonAndThePlace(string json, string expected)
    {
        // Assert.Throws accepts only this exact type, so a JSON or lookup exception that escapes
        // the reader fails the test as well.
        var ex = Assert.Throws<SkeletonFormatException>(() => SkeletonData.FromJson(json, "broken"));
        // The name passed to FromJson opens the message, which tells the reader of a log which
        // skeleton was refused.
        Assert.StartsWith("Skeleton broken: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }
}
