/*
 * Checks how the animator plays clips on numbered tracks: completion, looping, crossfades,
 * layering, queueing, callbacks and refused calls. Most tests build a SkeletonScene around the arm
 * skeleton, start clips, step a counted number of frames and read bone rotations or the current
 * track; two drive an animator directly through Update. The frame counts assume 60 frames to a
 * second, so a clip of 1 s at normal speed ends on frame 60.
 */
using Zeka.Engine.Skeleton;

namespace Zeka.Engine.Tests.Skeleton;

public sealed class SkeletonAnimatorTests
{
    /// <summary>
    /// Each row holds the track's time scale, the world's time scale, whether the clip loops, and
    /// the frames of completion within 180. The two scales multiply: a 1 s clip ends after 60 /
    /// (track * world) frames, so 2 * 1 gives 30 and 1 * 0.5 gives 120. With 0.5 * 0.5 the end
    /// would fall on frame 240, beyond the run, so none is expected.
    /// </summary>
    public static TheoryData<float, float, bool, int[]> CompletionFrames() => new()
    {
        { 1f, 1f, false, [60] },
        { 1f, 1f, true, [60, 120, 180] },
        { 2f, 1f, true, [30, 60, 90, 120, 150, 180] },
        { 1f, 0.5f, false, [120] },
        { 0.5f, 0.5f, true, [] },
    };

    [Theory]
    [MemberData(nameof(CompletionFrames))]
    public void CompletionComesOnTheFrameTheClipEndsAndOncePerLoop(float trackScale, float worldScale, bool loop, int[] expected)
    {
        var scene = new SkeletonScene();
        scene.World.Time.TimeScale = worldScale;
        SkeletonTrack track = scene.Animator.SetAnimation(0, "raise", loop)!;
        track.TimeScale = trackScale;
        var frames = new List<int>();
        var fromAnimator = new List<int>();
        // The track's own callback and the animator's are recorded apart, as both must fire on the
        // same frames.
        track.Completed = _ => frames.Add(scene.World.Time.FrameCount);
        scene.Animator.Completed = t => fromAnimator.Add(scene.World.Time.FrameCount);

        scene.Step(180);

        Assert.Equal(expected, frames);
        Assert.Equal(expected, fromAnimator);
    }

    [Fact]
    public void ThePoseFollowsTheClipAndHoldsItsEnd()
    {
        var scene = new SkeletonScene();
        scene.Animator.SetAnimation(0, "raise", false);

        scene.Step(30);
        ArmSkeleton.Near(45f, scene.Rotation("upper"));
        // The lower bone sits 10 units along the upper one, so at 45 degrees both coordinates are
        // 10 * 0.70711.
        ArmSkeleton.Near(new(7.0711f, 7.0711f), scene.Pose.FindBone("lower")!.WorldPosition);

        // This reaches frame 90, half a second past the end, where a clip that does not loop must
        // hold its last key.
        scene.Step(60);
        Assert.Equal(90f, scene.Rotation("upper"));
        Assert.True(scene.Animator.GetCurrent(0)!.IsComplete);

        // With no clip left on the track, the next step returns the bone to the rotation of 0 it
        // has in the skeleton data.
        scene.Animator.ClearTrack(0);
        scene.Step();
        Assert.Equal(0f, scene.Rotation("upper"));
    }

    [Fact]
    public void ALoopingClipStartsOverOnTheFrameItEnds()
    {
        var scene = new SkeletonScene();
        SkeletonTrack track = scene.Animator.SetAnimation(0, "raise", true)!;

        scene.Step(60);
        // The time must have wrapped to the start by this frame; a track resting at its end would
        // read 1 here and 90 degrees below.
        ArmSkeleton.Near(0f, track.Time, 1e-5f);
        ArmSkeleton.Near(0f, scene.Rotation("upper"));
        scene.Step(15);
        ArmSkeleton.Near(22.5f, scene.Rotation("upper"));
    }

    [Fact]
    public void ACrossfadeBlendsFromTheOldPoseAndFadesBonesTheNewClipDoesNotKey()
    {
        var scene = new SkeletonScene();
        scene.Animator.SetAnimation(0, "left", true);
        scene.Step();
        // The first clip on an empty track has nothing to blend from, so its pose applies in full
        // at once.
        Assert.Equal((90f, 30f), (scene.Rotation("upper"), scene.Rotation("lower")));

        SkeletonTrack right = scene.Animator.SetAnimation(0, "right", true)!;
        Assert.Equal(0.5f, right.MixDuration);
        // 15 frames are 0.25 s, half of the 0.5 s mix. The upper bone is midway from 90 to 0.
        // "right" does not key the lower bone, so that one fades from 30 towards its setup value
        // of 0 and stands at 15.
        scene.Step(15);
        ArmSkeleton.Near(45f, scene.Rotation("upper"));
        ArmSkeleton.Near(15f, scene.Rotation("lower"));

        scene.Step(15);
        // Once the mix has run its 30 frames the old track is let go, and the pose is exactly that
        // of the new clip.
        Assert.Null(right.MixingFrom);
        Assert.Equal((0f, 0f), (scene.Rotation("upper"), scene.Rotation("lower")));
    }

    [Fact]
    public void PairsWithoutAMixOfTheirOwnUseTheDefaultAndACrossfadeTurnsTheShortWay()
    {
        var scene = new SkeletonScene();
        scene.Animator.DefaultMix = 0.2f;
        // An explicit mix of 0 is a setting of its own: GetMix must return it below and not fall
        // back to the default of 0.2.
        scene.Animator.SetMix("raise", "left", 0f);
        scene.Animator.SetAnimation(0, "right", false);
        scene.Step();

        // right (0) to left (90) is not a pair of the data: the default applies.
        Assert.Equal(0.2f, scene.Animator.SetAnimation(0, "left", false)!.MixDuration);
        Assert.Equal(0f, scene.Animator.GetMix("raise", "left"));

        ArmSkeleton.Near(45f, BoneTimeline.BlendAngle(0f, 90f, 0.5f));
        // From 350 to 10 the short way is +20, so halfway is 360; from -170 to 170 it is -20,
        // giving -180. The result is not wrapped back into a fixed range.
        ArmSkeleton.Near(360f, BoneTimeline.BlendAngle(350f, 10f, 0.5f));
        ArmSkeleton.Near(-180f, BoneTimeline.BlendAngle(-170f, 170f, 0.5f));
    }

    [Fact]
    public void AHigherTrackPosesOverALowerOneOnlyWhereItKeys()
    {
        var scene = new SkeletonScene();
        scene.Animator.SetAnimation(0, "left", true);
        scene.Animator.SetAnimation(1, "right", true);
        scene.Animator.SetAnimation(2, "reach", true);
        scene.Step();

        // Track 1 overrides only the upper rotation, from 90 to 0. The lower bone keeps the 30 of
        // track 0, and track 2 adds its y of 4 without touching any rotation.
        Assert.Equal((0f, 30f), (scene.Rotation("upper"), scene.Rotation("lower")));
        Assert.Equal(4f, scene.Pose.FindBone("upper")!.Y);

        // Removing the middle track uncovers the 90 that track 0 was posing all along.
        scene.Animator.ClearTrack(1);
        scene.Step();
        Assert.Equal(90f, scene.Rotation("upper"));
    }

    [Fact]
    public void AQueuedClipStartsWhenTheOneBeforeEndsOrAfterItsDelay()
    {
        var scene = new SkeletonScene();
        SkeletonTrack raise = scene.Animator.SetAnimation(0, "raise", false)!;
        // A delay of 0 waits for the clip before to end. The 0.25 on the next entry counts from
        // the start of "left", so "right" takes over 15 frames later, long before "left" would
        // end.
        SkeletonTrack left = scene.Animator.AddAnimation(0, "left", false, 0f)!;
        SkeletonTrack right = scene.Animator.AddAnimation(0, "right", true, 0.25f)!;

        scene.Step(59);
        Assert.Same(raise, scene.Animator.GetCurrent(0));
        scene.Step();
        Assert.Same(left, scene.Animator.GetCurrent(0));
        Assert.Equal(1, raise.CompletedCount);
        Assert.Equal(90f, scene.Rotation("upper"));

        scene.Step(15);
        Assert.Same(right, scene.Animator.GetCurrent(0));

        // A looping clip hands over at the end of the loop it is in when the next is queued.
        SkeletonTrack looping = scene.Animator.SetAnimation(0, "raise", true)!;
        // The clip is queued 10 frames into the second loop, which ends on frame 120. After 70 +
        // 49 = 119 frames the loop still plays, and the next step hands over.
        scene.Step(70);
        SkeletonTrack after = scene.Animator.AddAnimation(0, "right", false, 0f)!;
        scene.Step(49);
        Assert.Same(looping, scene.Animator.GetCurrent(0));
        scene.Step();
        Assert.Same(after, scene.Animator.GetCurrent(0));
        Assert.Null(after.MixingFrom); // defaultMix is 0
    }

    [Fact]
    public void CallbacksMaySwitchClipsAndOneThatThrowsIsLogged()
    {
        var scene = new SkeletonScene();
        using var log = new LogCapture();
        SkeletonTrack raise = scene.Animator.SetAnimation(0, "raise", false)!;
        // The exception must reach the log without keeping the animator's own callback from
        // running for the same completion.
        raise.Completed = _ => throw new InvalidOperationException("script error");
        int calls = 0;
        scene.Animator.Completed = t =>
        {
            calls++;
            scene.Animator.SetAnimation(0, "right", true);
        };

        // The clip completes on frame 60. One frame more runs with the clip set by the callback,
        // whose loop is too young to complete, so the count stays at 1.
        scene.Step(61);

        Assert.Equal(1, calls);
        Assert.Equal("right", scene.Animator.GetCurrent(0)!.ClipName);
        Assert.Contains(log.Sink.Entries, e => e.Message.Contains("completion callback of raise on track 0 failed") && e.Message.Contains("script error"));
    }

    [Fact]
    public void UnknownClipsAndTracksAreLoggedAndChangeNothing()
    {
        var scene = new SkeletonScene();
        using var log = new LogCapture();
        SkeletonTrack left = scene.Animator.SetAnimation(0, "left", true)!;

        Assert.Null(scene.Animator.SetAnimation(0, "dance", true));
        Assert.Null(scene.Animator.AddAnimation(-1, "left", true, 0f));
        // Track numbers start at 0, so MaxTracks itself is the first one out of range.
        Assert.Null(scene.Animator.SetAnimation(SkeletonAnimator.MaxTracks, "left", true));
        scene.Step();

        Assert.Same(left, scene.Animator.GetCurrent(0));
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains("no clip named \"dance\"", log.Errors[0].Message);
        Assert.Contains("track -1 is out of range", log.Errors[1].Message);
    }

    [Fact]
    public void AClipOfNoLengthCompletesOnceAndAHugeTimeScaleReportsOnceAFrame()
    {
        // "blink" has neither keys nor a duration, so its length is 0. Looping over it would
        // complete without end, hence the single completion expected.
        const string json = """{ "bones": [ { "name": "b" } ], "clips": [ { "name": "blink" }, { "name": "tick", "duration": 0.001 } ] }""";
        var animator = new SkeletonAnimator(SkeletonData.FromJson(json, "tiny"));
        int blinks = 0, ticks = 0;
        animator.SetAnimation(0, "blink", true)!.Completed = _ => blinks++;
        SkeletonTrack tick = animator.SetAnimation(1, "tick", true)!;
        tick.Completed = _ => ticks++;
        // At this scale even 1 ms of frame time becomes 1,000,000 s of track time, a billion loops
        // of "tick". Completions are therefore reported once per update and not once per loop.
        tick.TimeScale = 1e9f;

        for (int i = 0; i < 10; i++)
        {
            animator.Update(SkeletonScene.Frame);
        }

        Assert.Equal(1, blinks);
        Assert.Equal(10, ticks);
    }

    [Fact]
    public void ACallbackThatUpdatesAgainLosesNoCompletionAndTheQueueIsBounded()
    {
        var scene = new SkeletonScene();
        using var log = new LogCapture();
        SkeletonAnimator animator = scene.Animator;
        var reported = new List<string>();
        animator.SetAnimation(0, "raise", false);
        animator.SetAnimation(1, "left", false);
        // This callback starts a second update while the outer one is still reporting. Each of the
        // three completions must still reach the animator's callback exactly once and in track
        // order.
        animator.SetAnimation(2, "right", false)!.Completed = _ => animator.Update(0f);
        animator.Completed = t => reported.Add(t.ClipName);

        // One second ends all three clips within the same update.
        animator.Update(1f);

        Assert.Equal(["raise", "left", "right"], reported);

        // No update runs while the queue fills, so nothing leaves it and the next clip is the
        // first one too many. It is refused with null and an error.
        for (int i = 0; i < SkeletonAnimator.MaxQueued; i++)
        {
            Assert.NotNull(animator.AddAnimation(0, "left", true, 0f));
        }

        Assert.Null(animator.AddAnimation(0, "left", true, 0f));
        Assert.Contains("64 clips already wait on track 0", Assert.Single(log.Errors).Message);
    }
}
