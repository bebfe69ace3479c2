/*
 * Checks ParticleSystem by stepping a ParticleScene in frames of 1/60 s and comparing counts and
 * particle values with figures worked out by hand. The tests cover emission by rate and bursts,
 * motion and blending over lifetime, simulation spaces and scaling, Simulate, Stop and Play, and
 * cloning. Further ones feed in NaN and huge inputs, check texture sheet frames and measure
 * allocations. Where float rounding may move a particle across a frame boundary, a range is
 * accepted instead of an exact count.
 */
using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    [Fact]
    public void RateAndBurstsEmitOnTheirFramesAndBurstsRepeatEachCycle()
    {
        var scene = new ParticleScene();
        scene.System.Duration = 1f;
        scene.System.EmissionRate = 30f;
        scene.System.Bursts.Add(new ParticleBurst(0f, 5));
        scene.System.Bursts.Add(new ParticleBurst(0.46f, 3));

        scene.Step();
        Assert.Equal(5, scene.System.ParticleCount); // rate has half a particle due
        // 27 frames in all: 27 × 0.5 = 13.5, so 13 whole particles from the rate. The time is 0.45
        // s, just short of the second burst at 0.46.
        scene.Step(26);
        Assert.Equal(5 + 13, scene.System.ParticleCount);
        scene.Step();
        // Frame 28 brings the rate to 14 and the time to about 0.467 s, so the burst of 3 has
        // fired.
        Assert.Equal(5 + 14 + 3, scene.System.ParticleCount);
        // 61 frames is just past the 1 s cycle: 30.5 particles from the rate, 30 or 31 after
        // rounding, plus the 5 of the first burst a second time.
        scene.Step(33);
        Assert.InRange(scene.System.ParticleCount, 5 + 30 + 3 + 5, 5 + 31 + 3 + 5); // next cycle's burst at 0
    }

    [Fact]
    public void ANonLoopingSystemStopsEmittingAfterItsDurationAndPlaysOut()
    {
        var scene = new ParticleScene();
        scene.System.Loop = false;
        scene.System.Duration = 0.5f;
        scene.System.StartLifetime = 0.5f;
        scene.System.EmissionRate = 60f;

        // 30 frames are exactly the 0.5 s duration. At 60 per second that makes 30 particles, or
        // 29 if rounding ends the emission a frame early.
        scene.Step(30);
        Assert.False(scene.System.IsEmitting);
        int emitted = scene.System.ParticleCount;
        Assert.InRange(emitted, 29, 30);
        // A lifetime of 0.5 s is 30 frames, so one frame more sees even the youngest particle die,
        // and only then is the system done playing.
        scene.Step(31);
        Assert.Equal(0, scene.System.ParticleCount);
        Assert.False(scene.System.IsPlaying);
    }

    [Fact]
    public void GravityAndStartValuesMoveAndShapeTheParticle()
    {
        var scene = new ParticleScene();
        scene.System.GravityModifier = 1f;
        scene.System.StartSpeed = 2f;
        scene.System.StartSize = 3f;
        scene.System.StartRotation = 30f;
        scene.System.AngularVelocity = 60f;
        scene.System.StartColor = new Color(1f, 0.5f, 0f, 1f);
        scene.System.Emit(1);

        // 60 frames make one second, so the velocity is 2 - 9.81 = -7.81, the rotation 30 + 60 =
        // 90 and the remaining lifetime 10 - 1 = 9.
        scene.Step(60);
        Particle p = Assert.Single(scene.Particles());
        Assert.Equal(-9.81f + 2f, p.Velocity.Y, 3);
        // Semi-implicit Euler over 60 steps: 2 − 9.81 × (61 / 120).
        Assert.Equal(2f - (9.81f * 61f / 120f), p.Position.Y, 3);
        Assert.Equal(90f, p.Rotation, 3);
        Assert.Equal(3f, p.CurrentSize);
        // Green 0.5 × 255 = 127.5 is rounded up to 128.
        Assert.Equal(new Color32(255, 128, 0, 255), p.CurrentColor);
        Assert.Equal(9f, p.RemainingLifetime, 3);
        Assert.Equal(10f, p.StartLifetime);
    }

    [Fact]
    public void ColourAndSizeOverLifetimeBlendFromBirthToDeath()
    {
        var scene = new ParticleScene();
        scene.System.StartLifetime = 1f;
        scene.System.StartSize = 10f;
        scene.System.SizeOverLifetimeEnabled = true;
        scene.System.SizeOverLifetimeStart = 1f;
        scene.System.SizeOverLifetimeEnd = 0f;
        scene.System.ColorOverLifetimeEnabled = true;
        scene.System.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        scene.System.Emit(1);

        // 30 frames are half of the 1 s lifetime: the size is 10 × 0.5 = 5 and the alpha 127.5,
        // which may round either way. StartSize keeps the value from birth.
        scene.Step(30);
        Particle p = Assert.Single(scene.Particles());
        Assert.Equal(5f, p.CurrentSize, 2);
        Assert.InRange(p.CurrentColor.A, 127, 128);
        Assert.Equal(10f, p.StartSize);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitterAndLocalOnesFollowIt()
    {
        var world = new ParticleScene();
        world.System.SimulationSpace = ParticleSystemSimulationSpace.World;
        var local = new ParticleScene();
        foreach (ParticleScene s in new[] { world, local })
        {
            s.Object.Transform.Position = new Vector3(5f, 0f, 0f);
            s.System.Emit(1);
            // The emitter moves after the particle is born. In world space the particle stays at x
            // = 5, while in local space its position remains zero relative to the emitter.
            s.Object.Transform.Position = new Vector3(50f, 0f, 0f);
            s.Step();
        }

        Assert.Equal(new Vector3(5f, 0f, 0f), Assert.Single(world.Particles()).Position);
        Assert.Equal(Vector3.Zero, Assert.Single(local.Particles()).Position);
    }

    [Fact]
    public void ACustomSpaceCarriesItsParticlesAndReportsThemInWorldSpace()
    {
        var scene = new ParticleScene();
        var carrier = new Zeka.Engine.Scene.SceneObject("carrier", scene.World, null);
        scene.System.SimulationSpace = ParticleSystemSimulationSpace.Custom;
        scene.System.CustomSimulationSpace = carrier.Transform;
        scene.System.Emit(1);
        // Moved after the emission and with no step before the read, so GetParticles itself has to
        // apply the carrier's current transform.
        carrier.Transform.Position = new Vector3(0f, 7f, 0f);

        Assert.Equal(new Vector3(0f, 7f, 0f), Assert.Single(scene.Particles()).Position);
    }

    /// <summary>
    /// The parent is scaled by 3 and the object by 2. Hierarchy uses the product 6, Local just the
    /// object's own 2, and Shape leaves size and speed at 1.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemScalingMode.Hierarchy, 6f, 6f)]
    [InlineData(ParticleSystemScalingMode.Local, 2f, 2f)]
    [InlineData(ParticleSystemScalingMode.Shape, 1f, 1f)]
    public void InWorldSpaceTheScalingModePicksWhichScaleSizesAndSpeedsFollow(ParticleSystemScalingMode mode, float size, float speed)
    {
        var scene = new ParticleScene();
        var parent = new Zeka.Engine.Scene.SceneObject("parent", scene.World, null);
        parent.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        scene.Object.Transform.SetParent(parent.Transform, false);
        scene.Object.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        scene.System.SimulationSpace = ParticleSystemSimulationSpace.World;
        scene.System.ScalingMode = mode;
        scene.System.StartSpeed = 1f;
        scene.System.Emit(1);

        Particle p = Assert.Single(scene.Particles());
        Assert.Equal(size, p.CurrentSize, 4);
        Assert.Equal(speed, p.Velocity.Length(), 4);
    }

    [Fact]
    public void TheMaximumCountCapsEmissionAndASmallBufferGetsTheFirstParticles()
    {
        var scene = new ParticleScene();
        scene.System.MaxParticles = 10;
        // The burst asks for 50 but only 10 fit under the maximum; the rest are not emitted.
        scene.System.Bursts.Add(new ParticleBurst(0f, 50));
        scene.Step();
        Assert.Equal(10, scene.System.ParticleCount);

        var buffer = new Particle[4];
        // The return value is the number written, here limited by the buffer and not by the 10
        // live particles.
        Assert.Equal(4, scene.System.GetParticles(buffer));
        Assert.Equal(10f, buffer[3].StartLifetime);

        // The setter clamps to the limit, so an extreme value is neither kept nor refused with an
        // exception.
        scene.System.MaxParticles = int.MaxValue;
        Assert.Equal(ParticleSystem.MaxParticlesLimit, scene.System.MaxParticles);
    }

    [Fact]
    public void SimulatePausesTheSystemAndRestartReplaysTheSameParticles()
    {
        var scene = new ParticleScene();
        scene.System.EmissionRate = 60f;
        scene.System.StartSpeed = 5f;
        scene.System.ShapeAngle = 45f;
        // The cone angle gives each particle its own direction, which makes the comparison after
        // the replay a strict one.
        scene.System.Simulate(0.5f, withChildren: false, restart: false);
        int count = scene.System.ParticleCount;
        Particle[] first = scene.Particles();

        // Simulate leaves the system paused, so ordinary frames must not advance it.
        scene.Step(10);
        Assert.True(scene.System.IsPaused);
        Assert.Equal(count, scene.System.ParticleCount);

        // With the defaults Simulate starts over, and the particles match only if the same random
        // sequence is drawn again.
        scene.System.Simulate(0.5f);
        Assert.Equal(first, scene.Particles());

        // Neither NaN nor a huge time may hang the call or wipe out the particles, so only a sane
        // count is required.
        scene.System.Simulate(float.NaN, false, false);
        scene.System.Simulate(1e30f, false, false); // bounded work, not a stall
        Assert.InRange(scene.System.ParticleCount, 1, scene.System.MaxParticles);
    }

    [Fact]
    public void SimulateWithChildrenAdvancesTheChildSystems()
    {
        var scene = new ParticleScene();
        var child = new Zeka.Engine.Scene.SceneObject("child", scene.World, null);
        child.Transform.SetParent(scene.Object.Transform, false);
        ParticleSystem childSystem = child.AddComponent<ParticleSystem>();
        childSystem.EmissionRate = 0f;
        childSystem.Bursts.Add(new ParticleBurst(0f, 2));

        // Children are included by default: the child's burst at time 0 fires, and the child ends
        // up paused like its parent.
        scene.System.Simulate(0.1f);
        Assert.Equal(2, childSystem.ParticleCount);
        Assert.True(childSystem.IsPaused);
    }

    [Fact]
    public void StopEndsEmissionAndPlayStartsANewCycle()
    {
        var scene = new ParticleScene();
        scene.System.EmissionRate = 60f;
        scene.Step(10);
        scene.System.Stop();
        scene.Step(10);
        // Ten frames at 60 per second gave 10 particles. After Stop no more come, but those alive
        // stay until a Stop with clear removes them.
        Assert.Equal(10, scene.System.ParticleCount);
        scene.System.Stop(clear: true);
        Assert.Equal(0, scene.System.ParticleCount);
        scene.System.Play();
        // The restarted cycle emits one particle in its first frame.
        scene.Step();
        Assert.Equal(1, scene.System.ParticleCount);
    }

    [Fact]
    public void BadSettingsNeitherStallNorKeepParticlesForEver()
    {
        var scene = new ParticleScene();
        scene.System.StartLifetime = float.NaN;
        scene.System.Emit(5);
        // Every ordered comparison with NaN is false, so a plain "time is up" test could keep such
        // particles for ever; one step must remove them.
        scene.Step();
        Assert.Equal(0, scene.System.ParticleCount);

        scene.System.StartLifetime = 10f;
        // NaN added to a running total makes it NaN for good, so a bad rate must not reach the
        // emission count carried from frame to frame. The later 10 frames then give exactly 10.
        scene.System.EmissionRate = float.NaN;
        scene.Step(10);
        scene.System.EmissionRate = 60f;
        scene.Step(10);
        Assert.Equal(10, scene.System.ParticleCount); // emission recovers once the rate is sound
    }

    [Fact]
    public void AClonedSystemKeepsItsBurstsAndSheetAsItsOwnCopies()
    {
        var scene = new ParticleScene();
        scene.System.Bursts.Add(new ParticleBurst(0.25f, 7));
        scene.System.TextureSheetAnimation.Enabled = true;
        scene.System.TextureSheetAnimation.TilesX = 3;

        ParticleSystem copy = Zeka.Engine.Scene.SceneObject.Instantiate(scene.Object).GetComponent<ParticleSystem>()!;
        // Changed on the copy only: a module shared by both would make the source read 5 instead
        // of 3 below.
        copy.TextureSheetAnimation.TilesX = 5;

        Assert.Equal([new ParticleBurst(0.25f, 7)], copy.Bursts);
        Assert.NotSame(scene.System.Bursts, copy.Bursts);
        Assert.True(copy.TextureSheetAnimation.Enabled);
        Assert.Equal(3, scene.System.TextureSheetAnimation.TilesX);
    }

    /// <summary>
    /// The sheet has 4 × 2 = 8 frames. Whole sheet: 0.5 × 8 = 4, and 0.99 over 2 cycles is 1.98,
    /// whose fraction 0.98 × 8 = 7.84 gives 7. Row 1 starts at frame 4, so half of its 4 tiles
    /// gives 6. Row 5 lies outside the sheet and ends up on the last row, and an undefined mode
    /// shows frame 0.
    /// </summary>
    [Theory]
    [InlineData(ParticleSystemAnimationMode.WholeSheet, 0, 0.5f, 1f, 4)]
    [InlineData(ParticleSystemAnimationMode.WholeSheet, 0, 0.99f, 2f, 7)]
    [InlineData(ParticleSystemAnimationMode.SingleRow, 1, 0.5f, 1f, 6)]
    [InlineData(ParticleSystemAnimationMode.SingleRow, 5, 0f, 1f, 4)]
    [InlineData((ParticleSystemAnimationMode)7, 0, 0.5f, 1f, 0)]
    public void TheTextureSheetPicksFramesByMode(ParticleSystemAnimationMode mode, int row, float life, float cycles, int frame)
    {
        var sheet = new TextureSheetAnimationModule { TilesX = 4, TilesY = 2, AnimationMode = mode, RowIndex = row, CycleCount = cycles };
        Assert.Equal(frame, sheet.FrameAt(life));
    }

    [Fact]
    public void AThousandParticlesSimulatedPerFrameAllocateNothing()
    {
        var scene = new ParticleScene();
        scene.System.MaxParticles = 1000;
        scene.System.StartSpeed = 1f;
        scene.System.ShapeAngle = 30f;
        scene.System.GravityModifier = 0.5f;
        scene.System.SizeOverLifetimeEnabled = true;
        scene.System.Emit(1000);
        var buffer = new Particle[1000];
        // One step before measuring keeps first-use allocations out of the count.
        scene.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
            scene.System.GetParticles(buffer);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 10 s lifetime outlasts the 61 frames, so all 1000 particles were simulated and
        // copied in each measured frame.
        Assert.Equal(1000, scene.System.ParticleCount);
    }
}
