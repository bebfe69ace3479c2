using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Player.Inspector;

/// <summary>One row of an inspector page: its text, its colour, and the scene object it stands for (scene page only).</summary>
public readonly record struct InspectorLine(string Text, Color Color, SceneObject? Object = null);
