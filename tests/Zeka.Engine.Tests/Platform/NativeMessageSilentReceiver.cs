using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Platform;

/// <summary>A receiver whose method takes no argument: it is called, and the text is dropped.</summary>
public sealed class NativeMessageSilentReceiver : Behaviour
{
    public int Calls { get; private set; }

    private void ListenCallBack() => Calls++;
}
