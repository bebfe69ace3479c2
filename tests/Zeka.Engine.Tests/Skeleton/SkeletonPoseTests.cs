/*
 * Checks two steps on the way from skeleton JSON to a pose: sampling a bone timeline between and
 * beyond its keys, and combining local bone transforms into world ones. The curve tests build a
 * one-bone skeleton through RotationTimeline and sample its timeline directly, with no pose or
 * animator. The hierarchy test reads a pose fresh from its constructor, then changes a bone and
 * updates the world transforms itself.
 */
using System.Numerics;
using Zeka.Engine.Skeleton;

namespace Zeka.Engine.Tests.Skeleton;

public sealed class SkeletonPoseTests
{
    /// <summary>
    /// Expected values are for a rotation going from 0 to 100 in one second. A stepped key holds
    /// until the next one, hence 0 even at 0.999; the Bezier curve is symmetric about its middle,
    /// so half the time gives half the value.
    /// </summary>
    public static TheoryData<CurveKind, float, float> CurvePoints() => new()
    {
        { CurveKind.Linear, 0.25f, 25f },
        { CurveKind.Stepped, 0.25f, 0f },
        { CurveKind.Stepped, 0.999f, 0f },
        { CurveKind.Bezier, 0.5f, 50f },
    };

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void TimelinesHoldOutsideTheirKeysAndFollowTheirCurveBetween(CurveKind kind, float time, float expected)
    {
        string curve = kind switch { CurveKind.Stepped => "\"stepped\"", CurveKind.Bezier => "[0.42, 0, 0.58, 1]", _ => "\"linear\"" };
        // In a $$ raw string single braces are plain JSON and double braces insert a value. A
        // key's curve shapes the stretch up to the next key, so the last key needs none.
        BoneTimeline timeline = RotationTimeline($$"""[ { "time": 0, "value": 0, "curve": {{curve}} }, { "time": 1, "value": 100 } ]""");

        ArmSkeleton.Near(expected, timeline.Sample(time).X);
        Assert.Equal(0f, timeline.Sample(-1f).X);
        Assert.Equal(100f, timeline.Sample(1f).X);
        Assert.Equal(100f, timeline.Sample(5f).X);
    }

    [Fact]
    public void BezierKeysMatchTheCurveTheirControlPointsDraw()
    {
        const float x1 = 0.1f, y1 = 0.8f, x2 = 0.3f, y2 = 1f;
        BoneTimeline timeline = RotationTimeline($$"""[ { "time": 2, "value": 10, "curve": [{{x1}}, {{y1}}, {{x2}}, {{y2}}] }, { "time": 4, "value": 20 } ]""");

        // The curve traced densely by its parameter, read back at each x.
        for (float x = 0.05f; x < 1f; x += 0.1f)
        {
            float best = 0f, bestGap = float.MaxValue;
            for (int i = 0; i <= 100_000; i++)
            {
                // The curve runs from (0, 0) to (1, 1), so the first end point adds no term and
                // the last adds s cubed.
                float s = i / 100_000f, u = 1f - s;
                float cx = (3 * u * u * s * x1) + (3 * u * s * s * x2) + (s * s * s);
                if (MathF.Abs(cx - x) < bestGap)
                {
                    bestGap = MathF.Abs(cx - x);
                    best = (3 * u * u * s * y1) + (3 * u * s * s * y2) + (s * s * s);
                }
            }

            ArmSkeleton.Near(10f + (10f * best), timeline.Sample(2f + (2f * x)).X, 1e-3f);
        }
    }

    [Fact]
    public void WorldTransformsComposeDownTheHierarchy()
    {
        const string json = """
            { "bones": [
                { "name": "root", "position": [100, 50], "scale": [2, 2] },
                { "name": "upper", "parent": "root", "rotation": 90 },
                { "name": "lower", "parent": "upper", "position": [10, 0], "rotation": 90, "scale": [1, 3] } ] }
            """;
        var pose = new SkeletonPose(SkeletonData.FromJson(json, "chain"));

        // The off-bone point (0, 1) below is scaled to (0, 3), turned to (-3, 0), moved to (7, 0),
        // turned by upper to (0, 7), doubled to (0, 14) and moved by root to (100, 64).
        PosedBone lower = pose.FindBone("lower")!;
        // Along upper's x axis (world up) by 10, doubled by the root's scale.
        ArmSkeleton.Near(new Vector2(100, 70), lower.WorldPosition);
        ArmSkeleton.Near(180f, lower.WorldRotation);
        // A point off the bone goes through the bone's own scale and turn, then each parent's.
        ArmSkeleton.Near(new Vector2(100, 64), Vector2.Transform(new Vector2(0, 1), lower.World));

        pose.FindBone("upper")!.Rotation = 0f;
        // Setting Rotation changes the local value; the world position is read after this call has
        // carried it down to lower.
        pose.UpdateWorld();
        ArmSkeleton.Near(new Vector2(120, 50), lower.WorldPosition);
    }

    private static BoneTimeline RotationTimeline(string keys)
    {
        string json = $$"""{ "bones": [ { "name": "b" } ], "clips": [ { "name": "c", "bones": [ { "bone": "b", "property": "rotation", "keys": {{keys}} } ] } ] }""";
        return SkeletonData.FromJson(json, "curve").FindClip("c")!.BoneTimelines[0];
    }
}
