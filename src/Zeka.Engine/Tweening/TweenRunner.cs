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
    // One stack per kind of recycled tween; looked up by type, which allocates nothing.
    private readonly Dictionary<Type, Stack<Tween>> m_Free = new();
    private TweenDriver? m_Driver;

    private TweenRunner(World world)
    {
        m_World = world;
    }

    /// <summary>Tweens held, including finished ones kept by <see cref="Tween.SetAutoKill"/> and killed ones not yet dropped.</summary>
    public int Count => m_Tweens.Count;

    public static TweenRunner For(World world) => s_Runners.GetValue(world, static w => new TweenRunner(w));

    public static TweenRunner? Existing(World world) => s_Runners.TryGetValue(world, out TweenRunner? runner) ? runner : null;

    public TweenSettings Settings { get; } = new();

    public void Add(Tween tween)
    {
        tween.CreatedFrame = m_World.Time.FrameCount;
        tween.Runner = this;
        tween.TakeDefaults(Settings);
        m_Tweens.Add(tween);
        EnsureDriver();
    }

    /// <summary>Tweens waiting in this runner's pools to be handed out again.</summary>
    public int PooledCount
    {
        get
        {
            int count = 0;
            foreach (Stack<Tween> free in m_Free.Values)
            {
                count += free.Count;
            }

            return count;
        }
    }

    /// <summary>A recycled tween of kind <typeparamref name="T"/> from this runner's pool, or a new one; the caller begins and adds it.</summary>
    public T Rent<T>()
        where T : Tween, IRecycledTween, new()
    {
        if (m_Free.TryGetValue(typeof(T), out Stack<Tween>? free) && free.TryPop(out Tween? tween))
        {
            return (T)tween;
        }

        return new T { IsPooled = true };
    }

    public int CountActive()
    {
        int count = 0;
        foreach (Tween tween in m_Tweens)
        {
            if (tween.IsActive && tween.Parent is null)
            {
                count++;
            }
        }

        return count;
    }

    public int SetPlaying(bool playing)
    {
        int changed = 0;
        foreach (Tween tween in m_Tweens)
        {
            if (tween.IsActive && tween.Parent is null && tween.IsPlaying != playing)
            {
                if (playing)
                {
                    tween.Play();
                }
                else
                {
                    tween.Pause();
                }

                changed++;
            }
        }

        return changed;
    }

    public int KillTarget(EngineObject target)
    {
        int killed = 0;
        foreach (Tween tween in m_Tweens)
        {
            if (tween.IsActive && tween.Parent is null && ReferenceEquals(tween.Target, target))
            {
                tween.Kill();
                killed++;
            }
        }

        return killed;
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

    /// <summary>Advances the playing tweens of update kind <paramref name="type"/> made before this frame, then drops the inactive ones.</summary>
    public void Update(UpdateType type, float scaledDeltaTime, float unscaledDeltaTime)
    {
        int frame = m_World.Time.FrameCount;

        // Tweens made by callbacks during this pass join at the end and wait for the next frame.
        int count = m_Tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = m_Tweens[i];
            if (tween.CreatedFrame != frame && tween.UpdateType == type && tween.Parent is null && tween.IsPlaying)
            {
                tween.Advance(tween.IsTimeScaleIndependent ? unscaledDeltaTime : scaledDeltaTime);
            }
        }

        int write = 0;
        for (int read = 0; read < m_Tweens.Count; read++)
        {
            Tween tween = m_Tweens[read];
            if (tween.IsActive && tween.Parent is null)
            {
                m_Tweens[write++] = tween;
            }
            else if (tween.IsPooled && tween is IRecycledTween pooled && tween.Parent is null)
            {
                Return(tween, pooled);
            }
        }

        if (write < m_Tweens.Count)
        {
            m_Tweens.RemoveRange(write, m_Tweens.Count - write);
        }
    }

    private void Return(Tween tween, IRecycledTween pooled)
    {
        Type kind = tween.GetType();
        if (!m_Free.TryGetValue(kind, out Stack<Tween>? free))
        {
            m_Free[kind] = free = new Stack<Tween>();
        }

        if (free.Count < MaxPooled)
        {
            pooled.Release();
            free.Push(tween);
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
