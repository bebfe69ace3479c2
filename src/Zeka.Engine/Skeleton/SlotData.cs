using Zeka.Engine.Rendering;

namespace Zeka.Engine.Skeleton;

/// <summary>A slot as set up: the bone it follows, its colour, its sprite attachments and the one it shows.</summary>
public sealed class SlotData
{
    private readonly Dictionary<string, SpriteAttachment> m_Attachments;

    internal SlotData(int index, string name, BoneData bone, Color color, Dictionary<string, SpriteAttachment> attachments, SpriteAttachment? shown)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Color = color;
        m_Attachments = attachments;
        Attachment = shown;
    }

    /// <summary>Position in the setup draw order (first drawn first).</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public Color Color { get; }

    /// <summary>The attachment shown in the setup pose; null for none.</summary>
    public SpriteAttachment? Attachment { get; }

    public IReadOnlyDictionary<string, SpriteAttachment> Attachments => m_Attachments;

    public SpriteAttachment? FindAttachment(string name) => m_Attachments.GetValueOrDefault(name);

    public override string ToString() => Name;
}
