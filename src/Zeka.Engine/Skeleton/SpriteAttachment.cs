using System.Numerics;
using Zeka.Engine.Rendering;

namespace Zeka.Engine.Skeleton;

/// <summary>
/// A sprite shown on a slot: a quad of <see cref="Width"/> by <see cref="Height"/> centred on
/// <see cref="Offset"/> in its bone's space, turned by <see cref="Rotation"/> degrees.
/// </summary>
public sealed class SpriteAttachment
{
    private readonly Vector2[] m_Corners;

    internal SpriteAttachment(string name, string spriteName, Sprite? sprite, Vector2 offset, float rotation, float width, float height)
    {
        Name = name;
        SpriteName = spriteName;
        Sprite = sprite;
        Offset = offset;
        Rotation = rotation;
        Width = width;
        Height = height;
        Matrix3x2 place = Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(offset);
        float hw = width / 2f;
        float hh = height / 2f;
        m_Corners =
        [
            Vector2.Transform(new Vector2(-hw, -hh), place),
            Vector2.Transform(new Vector2(-hw, hh), place),
            Vector2.Transform(new Vector2(hw, hh), place),
            Vector2.Transform(new Vector2(hw, -hh), place),
        ];
    }

    public string Name { get; }

    /// <summary>The sprite's name in the bundle.</summary>
    public string SpriteName { get; }

    /// <summary>The resolved sprite; null when the resolver had none, and then the slot draws nothing.</summary>
    public Sprite? Sprite { get; }

    public Vector2 Offset { get; }

    public float Rotation { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>The quad in bone space: bottom-left, top-left, top-right, bottom-right.</summary>
    public ReadOnlySpan<Vector2> Corners => m_Corners;

    public override string ToString() => $"{Name} ({SpriteName})";
}
