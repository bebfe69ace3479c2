/*
 * Checks how UIEvent and UIEvent<T> call their two kinds of listener: persistent calls, found by
 * target and method name, and runtime delegates. Each test works in a fresh scene, often with the
 * button and Receiver from MakeButton, and raises the event with a simulated click or a direct
 * Invoke. The listeners write to a list whose content and order are then compared. Exceptions and
 * unresolved calls are looked up in the log, so the constructor attaches a memory sink and Dispose
 * takes it off again.
 */
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tests.Platform;
using Zeka.Engine.UI;
using Zeka.Engine.UI.Events;

namespace Zeka.Engine.Tests.UI;

public sealed class UIEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the sink and the scene are not
    /// carried over from one test to the next.
    /// </summary>
    private readonly MemoryLogSink m_Sink = new();
    private readonly UiScene m_Scene = new();

    public UIEventTests() => LogCapture.Add(m_Sink);

    public void Dispose() => EngineLog.RemoveSink(m_Sink);

    /// <summary>A component whose public methods persistent listeners call.</summary>
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = new();

        public void Ping() => Calls.Add("ping");

        public void Say(string text) => Calls.Add("say " + text);

        public void Count(int n) => Calls.Add("count " + n);

        public void Level(float f) => Calls.Add("level " + f);

        public void Toggle(bool b) => Calls.Add("toggle " + b);

        public void Fail() => throw new InvalidOperationException("listener broke");
    }

    /// <summary>
    /// The button covers (0, 0) to (100, 100) on the canvas, so a click at (50, 50) lands in its
    /// middle. The receiver sits on a scene object of its own, so a persistent call reaches it
    /// through its stored target and not through the button.
    /// </summary>
    private (Button Button, Receiver Receiver) MakeButton()
    {
        RectTransform rect = m_Scene.Box("button", 0, 0, 100, 100);
        m_Scene.Add<Image>(rect);
        Button button = m_Scene.Add<Button>(rect);
        Receiver receiver = new SceneObject("receiver", m_Scene.World, null).AddComponent<Receiver>();
        return (button, receiver);
    }

    [Fact]
    public void PersistentListenerNamingAnObjectCallsTheMethodOfItsComponent()
    {
        (Button button, Receiver receiver) = MakeButton();
        // Scene data refers to objects by path, so the target is the receiver's scene object.
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver.SceneObject, MethodName = nameof(Receiver.Say), Mode = PersistentListenerMode.String, StringArgument = "hi" });
        // No method has this name, so the call must end in an error entry without disturbing the
        // valid call before it.
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver.SceneObject, MethodName = "NoSuchMethod" });

        // The click takes two frames, press and then release, yet the single entry expected below
        // means the event is raised once.
        m_Scene.Click(50, 50);

        Assert.Equal(new[] { "say hi" }, receiver.Calls);
        Assert.True(m_Sink.Contains(LogLevel.Error, "NoSuchMethod"));
    }

    [Fact]
    public void PersistentListenersRunFirstAndRemoveAllListenersKeepsThem()
    {
        (Button button, Receiver receiver) = MakeButton();
        // This is the receiver's own list, so persistent and runtime calls land in one place and
        // their relative order can be compared.
        List<string> calls = receiver.Calls;
        button.OnClick.AddListener(() => calls.Add("runtime 1"));
        // Stored in scene data after the runtime listener was added: still invoked first.
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = nameof(Receiver.Ping) });
        button.OnClick.AddListener(() => calls.Add("runtime 2"));

        m_Scene.Click(50, 50);
        Assert.Equal(new[] { "ping", "runtime 1", "runtime 2" }, calls);

        calls.Clear();
        // Only the runtime listeners go, so the second click reaches Ping alone and the persistent
        // count stays at 1.
        button.OnClick.RemoveAllListeners();
        m_Scene.Click(50, 50);
        Assert.Equal(new[] { "ping" }, calls);
        Assert.Equal(1, button.OnClick.GetPersistentEventCount());
        Assert.Equal(0, button.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        (Button button, Receiver receiver) = MakeButton();
        // Each kind of listener has its failing one placed before a working one, so "ping" and
        // "after" can appear only if the event carries on past an exception.
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = nameof(Receiver.Fail) });
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = nameof(Receiver.Ping) });
        button.OnClick.AddListener(() => throw new InvalidOperationException("runtime broke"));
        button.OnClick.AddListener(() => receiver.Calls.Add("after"));

        button.OnClick.Invoke();

        Assert.Equal(new[] { "ping", "after" }, receiver.Calls);
        Assert.True(m_Sink.Contains(LogLevel.Error, "listener broke"));
        Assert.True(m_Sink.Contains(LogLevel.Error, "runtime broke"));
    }

    [Fact]
    public void ListenersChangedByAListenerTakeEffectFromTheNextCall()
    {
        var calls = new List<string>();
        var changed = new UIEvent<int>();
        // Held in variables because RemoveListener needs a delegate equal to the one added, and a
        // second lambda with the same body would not be equal.
        Action<int> late = n => calls.Add($"late {n}");
        Action<int> second = n => calls.Add($"second {n}");
        changed.AddListener(n =>
        {
            calls.Add($"first {n}");
            if (n == 1)
            {
                changed.AddListener(late);
                changed.RemoveListener(second);
            }
        });
        changed.AddListener(second);

        // Invoke(1) runs the listeners present at its start, so "second 1" still appears although
        // it was just removed, and late stays silent. Invoke(2) then uses the changed list: first,
        // late.
        changed.Invoke(1);
        changed.Invoke(2);

        Assert.Equal(new[] { "first 1", "second 1", "first 2", "late 2" }, calls);
    }

    /// <summary>
    /// Pairs each argument mode with the Receiver method that takes that type. The expected text is
    /// what the method records, so a bool of true reads "True" with a capital.
    /// </summary>
    public static TheoryData<PersistentListenerMode, string, string> ArgumentCases => new()
    {
        { PersistentListenerMode.String, nameof(Receiver.Say), "say hello" },
        { PersistentListenerMode.Int, nameof(Receiver.Count), "count 3" },
        { PersistentListenerMode.Float, nameof(Receiver.Level), "level 0.5" },
        { PersistentListenerMode.Bool, nameof(Receiver.Toggle), "toggle True" },
    };

    [Theory]
    [MemberData(nameof(ArgumentCases))]
    public void PersistentListenersPassTheirStoredArgument(PersistentListenerMode mode, string method, string expected)
    {
        (Button button, Receiver receiver) = MakeButton();
        // All four arguments are filled in for every case, so the mode alone decides which one is
        // passed: Int must give "count 3" and ignore the rest.
        button.OnClick.PersistentCalls.Add(new PersistentCall
        {
            Target = receiver,
            MethodName = method,
            Mode = mode,
            StringArgument = "hello",
            IntArgument = 3,
            FloatArgument = 0.5f,
            BoolArgument = true,
        });

        button.OnClick.Invoke();

        Assert.Equal(new[] { expected }, receiver.Calls);
    }

    [Fact]
    public void ListenersOnSceneObjectsAndEventArgumentsWork()
    {
        var target = new SceneObject("panel", m_Scene.World, null);
        var valueEvent = new UIEvent<float>();
        var seen = new List<float>();
        // BoolArgument is left at false, so the stored call is SetActive(false). The event's own
        // float goes to the runtime listener, while the persistent call uses its stored argument.
        valueEvent.PersistentCalls.Add(new PersistentCall { Target = target, MethodName = nameof(SceneObject.SetActive), Mode = PersistentListenerMode.Bool });
        valueEvent.AddListener(seen.Add);

        valueEvent.Invoke(0.25f);

        Assert.False(target.ActiveSelf);
        Assert.Equal(new[] { 0.25f }, seen);
    }

    [Fact]
    public void BrokenPersistentListenersAreLoggedAndSkipped()
    {
        (Button button, Receiver receiver) = MakeButton();
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = "NoSuchMethod" });
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = nameof(Receiver.Say) }); // wrong shape
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = "GetType" }); // not offered
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = null, MethodName = nameof(Receiver.Ping) });
        button.OnClick.PersistentCalls.Add(new PersistentCall { Target = receiver, MethodName = nameof(Receiver.Ping) });

        button.OnClick.Invoke();

        Assert.Equal(new[] { "ping" }, receiver.Calls);
        // The three are the unknown name, Say without a matching mode, and GetType. The null
        // target is reported as a warning instead and is not counted here.
        Assert.Equal(3, m_Sink.Count(LogLevel.Error, "not found"));
        Assert.True(m_Sink.Contains(LogLevel.Warning, "target is missing or destroyed"));
    }

    [Fact]
    public void ListenersChangedOrReinvokedDuringACallKeepTheirSnapshot()
    {
        var e = new UIEvent<int>();
        var calls = new List<string>();
        // Only the value 1 adds a listener and invokes again, which keeps the nested call from
        // recursing without end.
        e.AddListener(v =>
        {
            calls.Add("a" + v);
            if (v == 1)
            {
                e.AddListener(w => calls.Add("late" + w));
                e.Invoke(2); // re-entered: it sees the listener just added
            }
        });
        e.AddListener(v => calls.Add("b" + v));

        e.Invoke(1);
        // The outer call holds [a, b] and writes a1. The nested Invoke(2) starts with [a, b, late]
        // and writes a2, b2, late2. Back in the outer call only b is left, giving b1.
        Assert.Equal(new[] { "a1", "a2", "b2", "late2", "b1" }, calls);

        calls.Clear();
        e.Invoke(3);
        Assert.Equal(new[] { "a3", "b3", "late3" }, calls);
    }

    [Fact]
    public void InvokingWithoutPersistentListenersAllocatesNothing()
    {
        var e = new UIEvent<System.Numerics.Vector2>();
        var plain = new UIEvent();
        int calls = 0;
        e.AddListener(_ => calls++);
        plain.AddListener(() => calls++);
        // One round before measuring keeps allocations made on first use out of the count. The
        // delegates and their closure are also created before this point.
        e.Invoke(default);
        plain.Invoke();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            e.Invoke(new System.Numerics.Vector2(i, i));
            plain.Invoke();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two calls from the first round plus 100 rounds of two make 202, which proves that the
        // measured loop really reached the listeners.
        Assert.Equal(202, calls);
    }
}

