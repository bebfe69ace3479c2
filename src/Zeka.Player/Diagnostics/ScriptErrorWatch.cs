using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Scripting;

namespace Zeka.Player.Diagnostics;

/// <summary>Counts the script errors (Lua errors, and host errors raised to Lua) of one world, for --exit-on-error.</summary>
public sealed class ScriptErrorWatch : IDisposable
{
    private readonly World m_World;
    private int m_Count;

    public ScriptErrorWatch(World world)
    {
        m_World = world;
        world.Errors.Watch(OnError);
    }

    /// <summary>Script errors reported since the watch started.</summary>
    public int Count => Volatile.Read(ref m_Count);

    public void Dispose() => m_World.Errors.Unwatch(OnError);

    private void OnError(ErrorReport report)
    {
        if (ScriptException.FindIn(report.Exception) is not null)
        {
            Interlocked.Increment(ref m_Count);
        }
    }
}
