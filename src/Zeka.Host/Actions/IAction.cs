namespace Zeka.Host.Actions;

/// <summary>A timed action, stepped once per pass of the action runner until it reports that it is done.</summary>
public interface IAction : IDisposable
{
    /// <summary>Steps the action by <paramref name="t"/> seconds of frame time; true when it is done.</summary>
    bool OnExecute(float t);

    /// <summary>Rewinds the action so that it runs again from its start.</summary>
    void Reset();
}
