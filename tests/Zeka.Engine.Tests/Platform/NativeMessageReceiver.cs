using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Platform;

/// <summary>Records the native messages it receives, with the thread and frame they arrived on.</summary>
public sealed class NativeMessageReceiver : Behaviour
{
    public List<(string Text, int ThreadId, int Frame)> Received { get; } = new();

    /// <summary>When set, the next message is answered by posting this text again to the same object.</summary>
    public string? EchoOnce { get; set; }

    public string? FailOn { get; set; }

    public void ListenCallBack(string param)
    {
        Received.Add((param, Environment.CurrentManagedThreadId, World.Time.FrameCount));
        if (param == FailOn)
        {
            throw new InvalidOperationException("receiver failed on " + param);
        }

        if (EchoOnce is not null)
        {
            NativeBridge.SendMessage(Name, "ListenCallBack", EchoOnce);
            EchoOnce = null;
        }
    }
}
