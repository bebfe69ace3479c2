using Zeka.Engine.Scene;

namespace Zeka.Player.Inspector;

/// <summary>A visible node of the scene tree as the inspector lists it (children of a collapsed node are not listed).</summary>
public readonly record struct SceneTreeRow(SceneObject Object, int Depth, bool HasChildren, bool Collapsed);
