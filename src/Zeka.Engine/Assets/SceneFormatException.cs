namespace Zeka.Engine.Assets;

/// <summary>A scene or template file that is not JSON, or not shaped as a tree of objects.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string message)
        : base(message)
    {
    }

    public SceneFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
