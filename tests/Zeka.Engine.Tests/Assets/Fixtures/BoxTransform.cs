using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Assets.Fixtures;

/// <summary>A transform of another kind, as a UI rect transform is.</summary>
public sealed class BoxTransform : Transform
{
    public Vector2 Size { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
