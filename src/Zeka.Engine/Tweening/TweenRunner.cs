using System.Numerics;
using System.Runtime.CompilerServices;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.Tweening.Values;

namespace Zeka.Engine.Tweening;

/// <summary>
/// The live tweens of one world, advanced once per frame on scaled time by a <see cref="TweenDriver"/>.
/// The driver sits on a scene object named <see cref="ObjectName"/>, kept across scene changes and
/// made when the world's first tween is made.
/// </summary>
internal sealed class TweenRunner
{
    public const string ObjectName = "TweenRunner";

    // Enough for a busy screen; a burst beyond it is left to the collector rather than kept for ever.
    private const int MaxPooled = 256;

    private static readonly ConditionalWeakTable<World, TweenRunner> s_Runners = new();

    private readonly World m_World;
    private readonly List<Tween> m_Tweens = new();
    private readonly Stack<LocalPositionTween> m_FreeLocalPositions = new();
    private TweenDriver? m_Driver;

    private TweenRunner(World world)
    {
        m_World = world;
    }

    /// <summary>Tweens held, including finished ones kept by <see cref="Tween.SetAutoKill"/> and killed ones not yet dropped.</summary>
    public int Count => m_Tweens.Count;

    public static TweenRunner For(World world) => s_Runners.GetValue(world, static w => new TweenRunner(w));

    public static TweenRunner? Existing(World world) => s_Runners.TryGetValue(world, out TweenRunner? runner) ? runner : null;

    public void Add(Tween tween)
    {
        tween.CreatedFrame = m_World.Time.FrameCount;
        m_Tweens.Add(tween);
        EnsureDriver();
    }

    /// <summary>Tweens waiting in this runner's pool to be handed out again.</summary>
    public int PooledCount => m_FreeLocalPositions.Count;

    /// <summary>A local position tween from this runner's pool, registered like a new one.</summary>
    public LocalPositionTween RentLocalPosition(Transform transform, Vector3 end, float duration)
    {
        LocalPositionTween tween = m_FreeLocalPositions.TryPop(out LocalPositionTween? free) ? free : new LocalPositionTween();
        tween.Begin(transform, end, duration);
        Add(tween);
        return tween;
    }

    public int CountActive()
    {
        int count = 0;
        foreach (Tween tween in m_Tweens)
        {
            if (tween.IsActive)
            {
                count++;
            }
        }

        return count;
    }

    public void CollectActive(List<Tween> results)
    {
        foreach (Tween tween in m_Tweens)
        {
            if (tween.IsActive)
            {
                results.Add(tween);
            }
        }
    }

    public int KillAll()
    {
        int killed = 0;
        foreach (Tween tween in m_Tweens)
        {
            if (tween.IsActive)
            {
                tween.Kill();
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Advances every tween made before this frame, then drops the inactive ones.</summary>
    public void Update(float deltaTime)
    {
        int frame = m_World.Time.FrameCount;

        // Tweens made by callbacks during this pass join at the end and wait for the next frame.
        int count = m_Tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = m_Tweens[i];
            if (tween.CreatedFrame != frame)
            {
                tween.Advance(deltaTime);
            }
        }

        int write = 0;
        for (int read = 0; read < m_Tweens.Count; read++)
        {
            Tween tween = m_Tweens[read];
            if (tween.IsActive)
            {
                m_Tweens[write++] = tween;
            }
            else if (tween is LocalPositionTween pooled && m_FreeLocalPositions.Count < MaxPooled)
            {
                pooled.Release();
                m_FreeLocalPositions.Push(pooled);
            }
        }

        if (write < m_Tweens.Count)
        {
            m_Tweens.RemoveRange(write, m_Tweens.Count - write);
        }
    }

    internal void DriverDestroyed(TweenDriver driver)
    {
        if (!ReferenceEquals(m_Driver, driver))
        {
            return;
        }

        m_Driver = null;
        int live = CountActive();
        if (live > 0)
        {
            EngineLog.Warning($"The {ObjectName} object was destroyed; {live} tweens wait until the next tween is made.");
        }
    }

    private void EnsureDriver()
    {
        if (EngineObject.IsAlive(m_Driver))
        {
            return;
        }

        var host = new SceneObject(ObjectName, m_World, null);
        SceneObject.KeepAcrossScenes(host);
        TweenDriver driver = host.AddComponent<TweenDriver>();
        driver.Runner = this;
        m_Driver = driver;
    }
}
