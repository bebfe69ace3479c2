using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera: its object's position is the centre of the screen and
/// <see cref="OrthographicSize"/> world units lie between the centre and the top edge. Rotation is not
/// used. The world pass draws through <see cref="Main"/>, the earliest enabled camera of the world.
/// </summary>
public sealed class Camera : Behaviour
{
    private float m_OrthographicSize = 5f;

    /// <summary>Half the screen's height in world units; values that are not positive and finite are refused.</summary>
    public float OrthographicSize
    {
        get => m_OrthographicSize;
        set
        {
            if (float.IsFinite(value) && value > 0f)
            {
                m_OrthographicSize = value;
            }
        }
    }

    public bool Orthographic => true;

    /// <summary>The earliest enabled camera of the current world, or null.</summary>
    public static Camera? Main => ForWorld(World.Current);

    /// <summary>Screen pixels per world unit on <paramref name="screen"/>.</summary>
    public float PixelsPerUnit(ScreenInfo screen) => screen.Height / (2f * m_OrthographicSize);

    /// <summary>A world point in screen pixels from the bottom-left corner (y up); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        ScreenInfo screen = World.Screen;
        float ppu = PixelsPerUnit(screen);
        Vector3 eye = Transform.Position;
        return new Vector3(((world.X - eye.X) * ppu) + (screen.Width / 2f), ((world.Y - eye.Y) * ppu) + (screen.Height / 2f), world.Z - eye.Z);
    }

    /// <summary>A screen point (pixels, y up) in world units, at the camera's depth plus the point's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        ScreenInfo screen = World.Screen;
        float ppu = PixelsPerUnit(screen);
        Vector3 eye = Transform.Position;
        return new Vector3(((screenPoint.X - (screen.Width / 2f)) / ppu) + eye.X, ((screenPoint.Y - (screen.Height / 2f)) / ppu) + eye.Y, eye.Z + screenPoint.Z);
    }

    /// <summary>The main camera of a world (its oldest enabled camera), or null.</summary>
    public static Camera? MainOf(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return ForWorld(world);
    }

    internal static Camera? ForWorld(World world) => world.Cameras.Count > 0 ? world.Cameras[0] : null;

    protected internal override void Awake() => WorldRenderPass.EnsureIn(World);

    protected internal override void OnEnable()
    {
        World.Cameras.Remove(this);
        World.Cameras.Add(this);
    }

    protected internal override void OnDisable() => World.Cameras.Remove(this);
}
