using Zeka.Engine.Platform;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Skeleton;

/// <summary>
/// A skeleton on a scene object: advances its animator on scaled frame time in the per-frame hook, then
/// after every script's update poses the skeleton and rebuilds <see cref="Mesh"/>, so a clip set during
/// the frame shows in it. The mesh is in the object's local space; a renderer places it with the
/// object's transform and sorts it by <see cref="SortingLayerName"/> and <see cref="SortingOrder"/>.
/// </summary>
public sealed class AnimatedSkeleton : Behaviour
{
    private SkeletonData? m_Data;

    /// <summary>The skeleton shown; setting it starts from the setup pose with an empty animator.</summary>
    public SkeletonData? Data
    {
        get => m_Data;
        set
        {
            m_Data = value;
            Pose = value is null ? null : new SkeletonPose(value);
            Animator = value is null ? null : new SkeletonAnimator(value);
            Refresh();
        }
    }

    public SkeletonAnimator? Animator { get; private set; }

    public SkeletonPose? Pose { get; private set; }

    public SkeletonMesh Mesh { get; } = new();

    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>Multiplies every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Plays a clip on a track now (see <see cref="SkeletonAnimator.SetAnimation"/>); null without a skeleton.</summary>
    public SkeletonTrack? SetAnimation(int trackIndex, string clipName, bool loop)
    {
        if (Animator is null)
        {
            EngineLog.Error($"{Name}: no skeleton set; \"{clipName}\" not played.");
            return null;
        }

        return Animator.SetAnimation(trackIndex, clipName, loop);
    }

    /// <summary>Queues a clip on a track (see <see cref="SkeletonAnimator.AddAnimation"/>); null without a skeleton.</summary>
    public SkeletonTrack? AddAnimation(int trackIndex, string clipName, bool loop, float delay)
    {
        if (Animator is null)
        {
            EngineLog.Error($"{Name}: no skeleton set; \"{clipName}\" not queued.");
            return null;
        }

        return Animator.AddAnimation(trackIndex, clipName, loop, delay);
    }

    /// <summary>Poses the skeleton from what plays now and rebuilds the mesh.</summary>
    public void Refresh()
    {
        if (Pose is null || Animator is null)
        {
            Mesh.Clear();
            return;
        }

        Animator.Apply(Pose);
        Mesh.Build(Pose, Color);
    }

    protected internal override void Update() => Animator?.Update(World.Time.ScaledDeltaTime);

    protected internal override void LateUpdate() => Refresh();
}
