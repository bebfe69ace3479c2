using BenchmarkDotNet.Attributes;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Host.Events;

namespace Zeka.Benchmarks;

/// <summary>
/// One broadcast to 1,000 host-side handlers, alone and inside a whole frame of the world that
/// holds the manager: neither should allocate once the registrations are made.
/// </summary>
[MemoryDiagnoser]
public class EventBroadcastBenchmark
{
    private const int HandlerCount = 1000;
    private const int EventKey = 7;

    private readonly object?[] m_Values = [1, "hit"];
    private World m_World = null!;
    private CEventMgr m_Mgr = null!;
    private int m_Sum;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        m_World = new World();
        World.Current = m_World;
        m_Mgr = CEventMgr.Instance;
        m_Mgr.Init();
        Action<object?[]?> handler = values => m_Sum += values!.Length;
        for (int i = 0; i < HandlerCount; i++)
        {
            m_Mgr.RegisterEvent(EventKey, handler, null);
        }
    }

    [Benchmark]
    public int BroadcastToThousandHandlers()
    {
        m_Mgr.BroadcastEvent(EventKey, false, m_Values);
        return m_Sum;
    }

    [Benchmark]
    public int FrameWithOneBroadcast()
    {
        m_World.Step(1f / 60f);
        m_Mgr.BroadcastEvent(EventKey, false, m_Values);
        return m_Sum;
    }
}
