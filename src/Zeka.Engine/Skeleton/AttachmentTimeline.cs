namespace Zeka.Engine.Skeleton;

/// <summary>Keys that change which attachment a slot shows (null for none); each holds until the next.</summary>
public sealed class AttachmentTimeline
{
    private readonly float[] m_Times;
    private readonly SpriteAttachment?[] m_Attachments;

    internal AttachmentTimeline(int slotIndex, float[] times, SpriteAttachment?[] attachments)
    {
        SlotIndex = slotIndex;
        m_Times = times;
        m_Attachments = attachments;
    }

    public int SlotIndex { get; }

    public float LastTime => m_Times[^1];

    /// <summary>Sets the slot's attachment from the last key at or before <paramref name="time"/>; before the first key the slot keeps what it has.</summary>
    internal void Apply(PosedSlot slot, float time)
    {
        int key = KeyTimes.LastAtOrBefore(m_Times, time);
        if (key >= 0)
        {
            slot.Attachment = m_Attachments[key];
        }
    }
}
