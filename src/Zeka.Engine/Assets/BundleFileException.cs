namespace Zeka.Engine.Assets;

/// <summary>A bundle file that could not be opened: missing, unreadable, or not a bundle.</summary>
public sealed class BundleFileException : Exception
{
    public BundleFileException(string message)
        : base(message)
    {
    }

    public BundleFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
