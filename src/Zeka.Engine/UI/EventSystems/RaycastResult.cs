using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI.EventSystems;

/// <summary>A graphic hit by a pointer raycast; <see cref="Index"/> 0 is the front-most hit.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Graphic? Graphic, int Index, Vector2 ScreenPosition)
{
    public bool IsValid => EngineObject.IsAlive(Object);
}
