namespace Zeka.Engine.Skeleton;

/// <summary>Skeleton JSON that cannot be used: not JSON, a missing or bad field, an unknown name or a bone cycle.</summary>
public sealed class SkeletonFormatException : Exception
{
    public SkeletonFormatException(string message)
        : base(message)
    {
    }

    public SkeletonFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
