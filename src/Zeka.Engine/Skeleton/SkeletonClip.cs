namespace Zeka.Engine.Skeleton;

/// <summary>One animation of a skeleton: bone timelines, attachment keys and draw-order keys over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonClip
{
    private readonly BoneTimeline[] m_Bones;
    private readonly AttachmentTimeline[] m_Attachments;
    private readonly DrawOrderTimeline? m_DrawOrder;
    private readonly HashSet<int> m_Keyed = new();

    internal SkeletonClip(string name, float duration, BoneTimeline[] bones, AttachmentTimeline[] attachments, DrawOrderTimeline? drawOrder)
    {
        Name = name;
        Duration = duration;
        m_Bones = bones;
        m_Attachments = attachments;
        m_DrawOrder = drawOrder;
        foreach (BoneTimeline timeline in bones)
        {
            m_Keyed.Add(Channel(timeline.BoneIndex, timeline.Property));
        }
    }

    public string Name { get; }

    /// <summary>Length of one play in seconds; the last key's time unless the data gives it.</summary>
    public float Duration { get; }

    public IReadOnlyList<BoneTimeline> BoneTimelines => m_Bones;

    public IReadOnlyList<AttachmentTimeline> AttachmentTimelines => m_Attachments;

    public DrawOrderTimeline? DrawOrderTimeline => m_DrawOrder;

    /// <summary>True when this clip keys that property of that bone.</summary>
    public bool Keys(int boneIndex, BoneProperty property) => m_Keyed.Contains(Channel(boneIndex, property));

    /// <summary>
    /// Poses <paramref name="pose"/> at <paramref name="time"/> seconds into the clip, blending by <paramref name="weight"/>.
    /// While fading out under <paramref name="fadingInto"/>, channels that clip does not key fade back with
    /// <paramref name="fadeOutWeight"/> so they do not snap when the fade ends.
    /// </summary>
    internal void Apply(SkeletonPose pose, float time, float weight, SkeletonClip? fadingInto = null, float fadeOutWeight = 1f)
    {
        foreach (BoneTimeline timeline in m_Bones)
        {
            float w = fadingInto is null || fadingInto.Keys(timeline.BoneIndex, timeline.Property) ? weight : fadeOutWeight;
            timeline.Apply(pose.Bones[timeline.BoneIndex], time, w);
        }

        foreach (AttachmentTimeline timeline in m_Attachments)
        {
            timeline.Apply(pose.Slots[timeline.SlotIndex], time);
        }

        m_DrawOrder?.Apply(pose, time);
    }

    private static int Channel(int boneIndex, BoneProperty property) => (boneIndex * 3) + (int)property;

    public override string ToString() => $"{Name} ({Duration} s)";
}
