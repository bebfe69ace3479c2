namespace Zeka.Engine.Scene;

/// <summary>Anything a frame task can wait for: it resumes on the first frame that sees IsDone.</summary>
public interface IFrameAwaitable
{
    bool IsDone { get; }
}
