/*
 * Checks the mesh built from a posed skeleton: corners, bone indices, texture coordinates,
 * colours, triangles and submeshes. The first three tests use a SkeletonScene, whose world step
 * poses the skeleton and refills the mesh, so values are read only after a step; one of them also
 * draws the mesh through a headless backend. The last test has no world and runs animator update,
 * pose and mesh build by hand, in that order.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Skeleton;

namespace Zeka.Engine.Tests.Skeleton;

public sealed class SkeletonMeshTests
{
    [Fact]
    public void EachShownSpriteIsAQuadOnItsBoneInDrawOrder()
    {
        var scene = new SkeletonScene();
        scene.Skeleton.Color = new Color(1f, 1f, 1f, 0.5f);
        scene.Step();
        SkeletonMesh mesh = scene.Skeleton.Mesh;

        Assert.Equal(8, mesh.VertexCount);
        // The arm: 10 by 2 centred 5 along the upper bone.
        Assert.Equal([new(0, -1), new(0, 1), new(10, 1), new(10, -1)], mesh.Vertices.Take(4));
        // The hand: 2 by 2 on the lower bone's origin, 10 along.
        Assert.Equal([new(9, -1), new(9, 1), new(11, 1), new(11, -1)], mesh.Vertices.Skip(4));
        Assert.Equal([1, 1, 1, 1, 2, 2, 2, 2], mesh.BoneIndices);
        Assert.Equal(mesh.Vertices.Skip(4).Select(v => v - new Vector2(10, 0)), mesh.BoneSpaceVertices.Skip(4));
        // The sprite "open" is the 16 by 16 square at (32, 32) of a 64 by 64 texture.
        Assert.Equal([new(0.5f, 0.5f), new(0.5f, 0.75f), new(0.75f, 0.75f), new(0.75f, 0.5f)], mesh.Uvs.Skip(4));
        // The hand's own tint is (1, 0.5, 0.5, 1), as the draw test sees it; multiplying by the
        // skeleton's colour halves just the alpha here.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), mesh.Colors[4]);
        // Each quad is split along the diagonal from its first corner to its third, and the second
        // quad's indices are the first's plus 4. Both use one texture, so a single submesh spans
        // all 12 indices.
        Assert.Equal([0, 3, 2, 0, 2, 1, 4, 7, 6, 4, 6, 5], mesh.Triangles);
        Assert.Equal([new SkeletonSubmesh(ArmSkeleton.Texture, 0, 12)], mesh.Submeshes);

        scene.Animator.SetAnimation(0, "raise", false);
        scene.Step(60);
        // Sixty frames turn the upper bone by 90 degrees, taking (x, y) to (-y, x): corner 2 goes
        // from (10, 1) to (-1, 10), corner 7 from (11, -1) to (1, 11).
        ArmSkeleton.Near(new Vector2(-1, 10), mesh.Vertices[2]);
        ArmSkeleton.Near(new Vector2(1, 11), mesh.Vertices[7]);
    }

    [Fact]
    public void AttachmentAndDrawOrderKeysChangeTheMeshFromTheirTime()
    {
        var scene = new SkeletonScene();
        scene.Animator.SetAnimation(0, "swap", false);
        // Fetched once, before the first step: later steps refill this same object.
        SkeletonMesh mesh = scene.Skeleton.Mesh;

        // Frame 29 ends at about 0.483 s, one frame short of the change seen at 0.5 s.
        scene.Step(29);
        Assert.Equal(new Vector2(0, -1), mesh.Vertices[0]);

        scene.Step();
        // The hand now shows the 1 by 1 fist, of another texture, and is drawn first.
        Assert.Equal([new(9.5f, -0.5f), new(9.5f, 0.5f), new(10.5f, 0.5f), new(10.5f, -0.5f)], mesh.Vertices.Take(4));
        Assert.Equal([new SkeletonSubmesh(ArmSkeleton.OtherTexture, 0, 6), new SkeletonSubmesh(ArmSkeleton.Texture, 6, 6)], mesh.Submeshes);

        scene.Pose.FindSlot("arm")!.SetAttachment(null);
        // With the tracks cleared, the next step also overwrites the null set by hand.
        scene.Animator.ClearTracks();
        scene.Step();
        Assert.Equal(8, mesh.VertexCount); // back to the setup pose: both slots shown again
    }

    [Fact]
    public void TheMeshDrawsAsQuadsThroughARenderBackend()
    {
        var scene = new SkeletonScene();
        scene.Step();
        var backend = new HeadlessRenderBackend();
        // Skeleton space (y up) to a screen of y down, origin at (100, 100), 10 pixels a unit.
        Matrix3x2 toScreen = Matrix3x2.CreateScale(10f, -10f) * Matrix3x2.CreateTranslation(100f, 100f);

        backend.BeginFrame(Color.Black);
        scene.Skeleton.Mesh.Draw(backend, toScreen);
        backend.EndFrame();

        QuadCommand[] quads = backend.Quads.ToArray();
        Assert.Equal(2, quads.Length);
        Assert.Equal([new(100, 110), new(100, 90), new(200, 90), new(200, 110)], quads[0].Corners);
        Assert.Equal(new Rect(0f, 0f, 0.5f, 0.25f), quads[0].Uv);
        Assert.Same(ArmSkeleton.Texture, quads[1].Texture);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), quads[1].Color);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        SkeletonData data = ArmSkeleton.Load();
        var pose = new SkeletonPose(data);
        var animator = new SkeletonAnimator(data);
        var mesh = new SkeletonMesh();
        animator.SetAnimation(0, "left", true);
        animator.SetAnimation(1, "swap", true)!.Completed = _ => { };
        animator.SetAnimation(0, "right", true);
        // Two seconds of warm-up keep first-use allocations out of the count below.
        for (int i = 0; i < 120; i++)
        {
            animator.Update(SkeletonScene.Frame);
            animator.Apply(pose);
            mesh.Build(pose, Color.White);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            animator.Update(SkeletonScene.Frame);
            animator.Apply(pose);
            mesh.Build(pose, Color.White);
        }

        // The counter covers this thread alone, and its second reading is taken before
        // Assert.Equal runs, so the assertion's own cost is left out.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
