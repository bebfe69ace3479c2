namespace Zeka.Engine.UI;

/// <summary>How a scroll view treats content that is moved past the viewport's edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled past an edge and springs back when let go.</summary>
    Elastic = 1,

    /// <summary>The content never leaves the bounds.</summary>
    Clamped = 2,
}
