using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Events;
using Zeka.Host.Pool;

namespace Zeka.Host.Tests.Events;

/// <summary>A fresh world, a started event manager, a fresh handler pool and a record of calls.</summary>
public sealed class EventBusFixture : IDisposable
{
    public EventBusFixture()
    {
        World.Current = World;
        CSingletonProperty<CDefaultPool<CEventHandler>>.Dispose();
        EngineLog.AddSink(Log);
        Mgr = CEventMgr.Instance;
        Mgr.Init();
    }

    public World World { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public CEventMgr Mgr { get; }

    /// <summary>Names of the handlers called, in call order.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The values each call received, in call order.</summary>
    public List<object?[]?> Received { get; } = new();

    public static CDefaultPool<CEventHandler> Pool => CDefaultPool<CEventHandler>.Instance;

    /// <summary>A handler that records its name and values, then runs <paramref name="then"/>.</summary>
    public Action<object?[]?> Handler(string name, Action? then = null) => values =>
    {
        Calls.Add(name);
        Received.Add(values);
        then?.Invoke();
    };

    public int Register(int key, string name, Action? then = null) => Mgr.RegisterEvent(key, Handler(name, then), null);

    /// <summary>Broadcasts and returns the names called by this broadcast only.</summary>
    public string[] Broadcast(int key, bool isRemove = false, object?[]? values = null)
    {
        int before = Calls.Count;
        Mgr.BroadcastEvent(key, isRemove, values);
        return Calls.Skip(before).ToArray();
    }

    public void Frame() => World.Step(0.02f);

    public void Dispose()
    {
        EngineLog.RemoveSink(Log);
        CSingletonProperty<CDefaultPool<CEventHandler>>.Dispose();
    }
}
