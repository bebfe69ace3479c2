/*
 * Checks how messages posted with NativeBridge.SendMessage reach components of scene objects by
 * object and method name. Sending only queues a message; World.Step delivers it on the stepping
 * thread. The tests therefore post, step once and then read what the receivers recorded or what
 * LogCapture caught. The queue is static, so it is reset around each test.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Platform;

public sealed class NativeMessageDeliveryTests : IDisposable
{
    private readonly World m_World = new();
    private readonly LogCapture m_Log;

    public NativeMessageDeliveryTests()
    {
        // The capture is of the current world's log, so the world comes first.
        World.Current = m_World;
        m_Log = new LogCapture();
        NativeBridge.Reset();
    }

    public void Dispose()
    {
        // Messages a test left waiting are dropped here, so they cannot be delivered in a later
        // test.
        NativeBridge.Reset();
        m_Log.Dispose();
    }

    [Fact]
    public void MessagesFromAnyThreadArriveInOrderOnTheSteppingThreadAtTheNextFrame()
    {
        NativeMessageReceiver receiver = Receiver("~Bridge");
        m_World.Step(0.02f);

        var sender = new Thread(() =>
        {
            NativeBridge.SendMessage("~Bridge", "ListenCallBack", "first");
            NativeBridge.SendMessage("~Bridge", "ListenCallBack", "{\"code\":0}|second");
        });
        sender.Start();
        sender.Join();
        // Join guarantees that both messages were posted, so an empty list shows that posting
        // alone delivers nothing.
        Assert.Empty(receiver.Received);

        m_World.Step(0.02f);

        Assert.Equal(["first", "{\"code\":0}|second"], receiver.Received.Select(r => r.Text));
        // The test calls Step on its own thread, so this thread's id is the one to expect, not the
        // sender's.
        Assert.All(receiver.Received, r => Assert.Equal(Environment.CurrentManagedThreadId, r.ThreadId));
        Assert.All(receiver.Received, r => Assert.Equal(m_World.Time.FrameCount, r.Frame));
    }

    [Fact]
    public void AMessagePostedDuringDeliveryWaitsForTheNextFrame()
    {
        NativeMessageReceiver receiver = Receiver("~Bridge");
        // The receiver answers "ping" by posting this text while delivery is still under way.
        // Delivering it in the same step could let two such receivers keep a frame from ending.
        receiver.EchoOnce = "echo";
        NativeBridge.SendMessage("~Bridge", "ListenCallBack", "ping");

        m_World.Step(0.02f);
        Assert.Equal(["ping"], receiver.Received.Select(r => r.Text));

        m_World.Step(0.02f);
        Assert.Equal(["ping", "echo"], receiver.Received.Select(r => r.Text));
        Assert.Equal(receiver.Received[0].Frame + 1, receiver.Received[1].Frame);
    }

    [Fact]
    public void AFailingReceiverIsLoggedAndLaterMessagesStillArrive()
    {
        NativeMessageReceiver receiver = Receiver("~Bridge");
        receiver.FailOn = "bad";
        NativeBridge.SendMessage("~Bridge", "ListenCallBack", "bad");
        NativeBridge.SendMessage("~Bridge", "ListenCallBack", "good");

        m_World.Step(0.02f);

        // "bad" is in the list too: the receiver recorded it before it failed, and the failure did
        // not stop "good" in the same step.
        Assert.Equal(["bad", "good"], receiver.Received.Select(r => r.Text));
        Assert.Contains(m_Log.Errors, e => e.Message.Contains("~Bridge.ListenCallBack failed", StringComparison.Ordinal)
            && e.Message.Contains("receiver failed on bad", StringComparison.Ordinal));
    }

    [Fact]
    public void MessagesWithoutATargetAreDroppedWithoutLoggingTheirText()
    {
        // Four ways to miss: no such object, an inactive one, a destroyed one, and an active one
        // without the method.
        SceneObject hidden = Receiver("~Hidden").SceneObject;
        hidden.SetActive(false);
        SceneObject gone = Receiver("~Gone").SceneObject;
        SceneObject.Destroy(gone);
        new SceneObject("~Plain", m_World, null);
        // This step comes between Destroy and the sends, so "~Gone" is out of the world before its
        // message is posted.
        m_World.Step(0.02f);

        NativeBridge.SendMessage("~Nobody", "ListenCallBack", "token=secret1");
        NativeBridge.SendMessage("~Hidden", "ListenCallBack", "token=secret2");
        NativeBridge.SendMessage("~Gone", "ListenCallBack", "token=secret3");
        NativeBridge.SendMessage("~Plain", "ListenCallBack", "token=secret4");
        m_World.Step(0.02f);

        // "~Nobody", "~Hidden" and "~Gone" give one warning each. "~Plain" is found but has
        // nothing to call, which is logged as an error instead.
        Assert.Equal(3, m_Log.Warnings.Count(w => w.Message.Contains("no active scene object", StringComparison.Ordinal)));
        Assert.Single(m_Log.Errors, e => e.Message.Contains("~Plain.ListenCallBack dropped", StringComparison.Ordinal));
        Assert.Empty(hidden.GetComponent<NativeMessageReceiver>()!.Received);
        // The four texts share the word "secret", so one search covers them all at every log
        // level.
        Assert.DoesNotContain(m_Log.Sink.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
        // Undeliverable messages leave the queue and are not kept for a later frame.
        Assert.Equal(0, NativeBridge.Messages.Count);
    }

    [Fact]
    public void EveryComponentWithTheMethodReceivesAndTheFirstObjectOfTheNameWins()
    {
        NativeMessageReceiver first = Receiver("~Twin");
        NativeMessageSilentReceiver silent = first.SceneObject.AddComponent<NativeMessageSilentReceiver>();
        NativeMessageReceiver second = Receiver("~Twin");
        // A null text reaches the receiver as an empty string, as the first check below shows.
        NativeBridge.SendMessage("~Twin", "ListenCallBack", null);

        m_World.Step(0.02f);

        Assert.Equal([string.Empty], first.Received.Select(r => r.Text));
        Assert.Equal(1, silent.Calls);
        // The second object has the same name and a fitting component, yet gets nothing: delivery
        // stops at one object but reaches each fitting component on it.
        Assert.Empty(second.Received);
    }

    private NativeMessageReceiver Receiver(string name) => new SceneObject(name, m_World, null).AddComponent<NativeMessageReceiver>();
}
