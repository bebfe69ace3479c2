using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Physics;

/// <summary>
/// A shape in the plane that <see cref="Physics2D"/> queries find while it is enabled on an active
/// object. It sits at its object's position plus <see cref="Offset"/> (scaled with the object) and
/// grows with the object's scale; rotation is not applied, so a box stays aligned with the axes.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 m_Offset;
    private int m_Layer;

    /// <summary>Where the shape's centre sits from its object's position, before the object's scale.</summary>
    public Vector2 Offset
    {
        get => m_Offset;
        set => m_Offset = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : m_Offset;
    }

    /// <summary>The layer (0 to 31) a query's layer mask picks colliders by; other values are ignored.</summary>
    public int Layer
    {
        get => m_Layer;
        set => m_Layer = value is >= 0 and < 32 ? value : m_Layer;
    }

    /// <summary>The centre of the shape in world space.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Vector3 position = Transform.Position;
            return new Vector2(position.X, position.Y) + (m_Offset * WorldScale);
        }
    }

    /// <summary>The object's scale in the plane.</summary>
    protected Vector2 WorldScale
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            return new Vector2(scale.X, scale.Y);
        }
    }

    /// <summary>True when the world point lies inside the shape or on its edge.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>True when the shape and the circle overlap or touch.</summary>
    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>True when the shape and the axis-aligned box of half size <paramref name="extents"/> overlap or touch.</summary>
    internal abstract bool OverlapsBox(Vector2 center, Vector2 extents);

    /// <summary>Where a ray from outside (unit <paramref name="direction"/>) enters the shape: its distance and the outward normal there.</summary>
    internal abstract bool Enters(Vector2 origin, Vector2 direction, out float distance, out Vector2 normal);

    protected internal override void OnEnable()
    {
        World.Colliders2D.Remove(this);
        World.Colliders2D.Add(this);
    }

    protected internal override void OnDisable() => World.Colliders2D.Remove(this);

    protected internal override void OnDestroy() => World.Colliders2D.Remove(this);
}
