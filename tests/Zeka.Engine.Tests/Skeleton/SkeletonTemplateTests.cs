/*
 * Checks that a skeleton component in a scene template gets its data through the world's asset
 * resolver, and that cloning the placed object keeps its settings. SkeletonScene supplies the
 * current world and the steps; its own skeleton plays no part in the assertions.
 */
using Zeka.Engine.Assets;
using Zeka.Engine.Scene;
using Zeka.Engine.Skeleton;
using Zeka.Engine.Tests.Assets.Fixtures;

namespace Zeka.Engine.Tests.Skeleton;

public sealed class SkeletonTemplateTests
{
    [Fact]
    public void ATemplatePlacesASkeletonByAssetReferenceAndACloneKeepsItsSettings()
    {
        var scene = new SkeletonScene();
        var resolver = new StubAssetResolver();
        resolver.Assets["hero:arm"] = ArmSkeleton.Load();
        // The resolver is in place before the template is instantiated, as the asset reference is
        // looked up through it.
        scene.World.AssetResolver = resolver;
        SceneTemplate template = SceneTemplate.Parse("""
            { "name": "Hero", "components": [ { "type": "AnimatedSkeleton", "Data": { "asset": "hero:arm" },
                                                "SortingLayerName": "Characters", "SortingOrder": 3 } ] }
            """, "hero.json");

        AnimatedSkeleton placed = template.Instantiate()!.GetComponent<AnimatedSkeleton>()!;
        AnimatedSkeleton copy = SceneObject.Instantiate(placed.SceneObject).GetComponent<AnimatedSkeleton>()!;
        // Animating the copy alone shows that the two share Data but not a pose: after a second
        // the copy's upper bone is at 90 degrees and the placed one's still at 0.
        copy.SetAnimation(0, "raise", false);
        scene.Step(60);

        Assert.Equal(("hero", "arm", typeof(SkeletonData)), resolver.Requests[0]);
        Assert.Equal(("Characters", 3), (copy.SortingLayerName, copy.SortingOrder));
        Assert.Same(placed.Data, copy.Data);
        Assert.Equal(8, placed.Mesh.VertexCount);
        Assert.Equal(0f, placed.Pose!.FindBone("upper")!.Rotation);
        Assert.Equal(90f, copy.Pose!.FindBone("upper")!.Rotation);
    }
}
