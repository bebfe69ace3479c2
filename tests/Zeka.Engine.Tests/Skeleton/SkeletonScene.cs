using Zeka.Engine.Scene;
using Zeka.Engine.Skeleton;

namespace Zeka.Engine.Tests.Skeleton;

/// <summary>A world of its own, made current, with the arm skeleton on a scene object; frames of 1/60 s.</summary>
internal sealed class SkeletonScene
{
    public const float Frame = 1f / 60f;

    public SkeletonScene()
    {
        World = new World();
        World.Current = World;
        Object = new SceneObject("arm", World, null);
        Skeleton = Object.AddComponent<AnimatedSkeleton>();
        Skeleton.Data = ArmSkeleton.Load();
    }

    public World World { get; }

    public SceneObject Object { get; }

    public AnimatedSkeleton Skeleton { get; }

    public SkeletonAnimator Animator => Skeleton.Animator!;

    public SkeletonPose Pose => Skeleton.Pose!;

    public float Rotation(string bone) => Pose.FindBone(bone)!.Rotation;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }
}
