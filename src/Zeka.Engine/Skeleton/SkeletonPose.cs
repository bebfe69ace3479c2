namespace Zeka.Engine.Skeleton;

/// <summary>
/// One posed copy of a skeleton: bones with their current local values and skeleton-space transforms,
/// slots with their current attachments, and the current draw order.
/// </summary>
public sealed class SkeletonPose
{
    private readonly PosedBone[] m_Bones;
    private readonly PosedSlot[] m_Slots;
    private readonly PosedSlot[] m_DrawOrder;

    public SkeletonPose(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        m_Bones = new PosedBone[data.Bones.Count];
        foreach (BoneData bone in data.Bones)
        {
            // Parents come first in the data's list.
            m_Bones[bone.Index] = new PosedBone(bone, bone.Parent is null ? null : m_Bones[bone.Parent.Index]);
        }

        m_Slots = new PosedSlot[data.Slots.Count];
        foreach (SlotData slot in data.Slots)
        {
            m_Slots[slot.Index] = new PosedSlot(slot, m_Bones[slot.Bone.Index]);
        }

        m_DrawOrder = (PosedSlot[])m_Slots.Clone();
        UpdateWorld();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<PosedBone> Bones => m_Bones;

    public IReadOnlyList<PosedSlot> Slots => m_Slots;

    /// <summary>The slots in the order they are drawn, first drawn first.</summary>
    public IReadOnlyList<PosedSlot> DrawOrder => m_DrawOrder;

    public PosedBone? FindBone(string name) => Array.Find(m_Bones, b => b.Name == name);

    public PosedSlot? FindSlot(string name) => Array.Find(m_Slots, s => s.Name == name);

    /// <summary>Puts every bone, slot and the draw order back as set up.</summary>
    public void SetToSetup()
    {
        foreach (PosedBone bone in m_Bones)
        {
            bone.SetToSetup();
        }

        foreach (PosedSlot slot in m_Slots)
        {
            slot.SetToSetup();
        }

        m_Slots.CopyTo(m_DrawOrder, 0);
    }

    /// <summary>Computes every bone's skeleton-space transform from the local values, parents first.</summary>
    public void UpdateWorld()
    {
        foreach (PosedBone bone in m_Bones)
        {
            bone.UpdateWorld();
        }
    }

    internal void SetDrawOrder(int[] slotIndices)
    {
        for (int i = 0; i < slotIndices.Length; i++)
        {
            m_DrawOrder[i] = m_Slots[slotIndices[i]];
        }
    }
}
