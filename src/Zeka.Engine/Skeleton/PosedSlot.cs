using Zeka.Engine.Rendering;

namespace Zeka.Engine.Skeleton;

/// <summary>A slot of a posed skeleton: the attachment it shows now and its colour.</summary>
public sealed class PosedSlot
{
    internal PosedSlot(SlotData data, PosedBone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetup();
    }

    public SlotData Data { get; }

    public PosedBone Bone { get; }

    public string Name => Data.Name;

    public SpriteAttachment? Attachment { get; set; }

    public Color Color { get; set; }

    public void SetToSetup()
    {
        Attachment = Data.Attachment;
        Color = Data.Color;
    }

    /// <summary>Shows the attachment of that name, or none for null; false (and no change) when the slot has no such attachment.</summary>
    public bool SetAttachment(string? name)
    {
        if (name is null)
        {
            Attachment = null;
            return true;
        }

        SpriteAttachment? found = Data.FindAttachment(name);
        if (found is null)
        {
            return false;
        }

        Attachment = found;
        return true;
    }

    public override string ToString() => Name;
}
