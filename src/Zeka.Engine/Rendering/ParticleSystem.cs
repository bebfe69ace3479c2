using System.Numerics;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Rendering;

/// <summary>
/// Emits and moves particles: a rate per second and bursts within each cycle of <see cref="Duration"/>,
/// start values, gravity, colour and size over lifetime, and a texture-sheet animation that its renderer
/// draws. Particles leave the emitter's origin in a cone of <see cref="ShapeAngle"/> degrees around the
/// object's up (y) axis, from a random point of a circle of <see cref="ShapeRadius"/>.
/// The system advances with scaled frame time while playing, unless <see cref="Simulate"/> has advanced
/// it, which pauses it. In world or custom space the emission values follow the scaling mode: the
/// hierarchy's scale, the object's local scale, or (shape) only the emission circle; in local space the
/// particles live in the object's own space and its transform scales them when drawn.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Gravity at a modifier of 1, in units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    // One advance covers at most this much time in steps of at most MaxStep, so a huge step cannot stall the frame.
    private const float MaxStep = 0.1f;
    private const float MaxAdvance = 60f;

    /// <summary>The largest <see cref="MaxParticles"/>; the buffer is allocated at that size.</summary>
    public const int MaxParticlesLimit = 100_000;

    private Particle[] m_Particles = [];
    private int m_Count;
    private int m_MaxParticles = 1000;
    private float m_CycleTime;
    private float m_EmitAccumulator;
    private bool m_IsEmitting;
    private bool m_IsPaused;
    private ParticleRandom m_Random = new(1);
    private int m_SimulatedFrame = -2;
    private List<ParticleBurst> m_Bursts = new();
    private TextureSheetAnimationModule m_TextureSheetAnimation = new();

    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 5f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public float StartRotation { get; set; }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="Gravity"/>.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts, by their time within a cycle.</summary>
    public List<ParticleBurst> Bursts
    {
        get => m_Bursts;
        set => m_Bursts = value ?? new List<ParticleBurst>();
    }

    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; }

    public ParticleSystemSimulationSpace SimulationSpace { get; set; }

    /// <summary>The transform particles move with in custom space; world space without one.</summary>
    public Transform? CustomSimulationSpace { get; set; }

    public ParticleSystemScalingMode ScalingMode { get; set; }

    public bool ColorOverLifetimeEnabled { get; set; }

    /// <summary>Tint at birth, blended linearly to <see cref="ColorOverLifetimeEnd"/> at death.</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;

    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    public bool SizeOverLifetimeEnabled { get; set; }

    /// <summary>Size factor at birth, blended linearly to <see cref="SizeOverLifetimeEnd"/> at death.</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;

    public float SizeOverLifetimeEnd { get; set; } = 1f;

    public TextureSheetAnimationModule TextureSheetAnimation
    {
        get => m_TextureSheetAnimation;
        set => m_TextureSheetAnimation = value ?? new TextureSheetAnimationModule();
    }

    /// <summary>Seed of the generator; a restart replays the same particles.</summary>
    public uint RandomSeed { get; set; } = 1;

    /// <summary>Live particles are never more than this; extra emissions are dropped.</summary>
    public int MaxParticles
    {
        get => m_MaxParticles;
        set
        {
            m_MaxParticles = Math.Clamp(value, 0, MaxParticlesLimit);
            if (m_Count > m_MaxParticles)
            {
                m_Count = m_MaxParticles;
            }
        }
    }

    public int ParticleCount => m_Count;

    /// <summary>Time within the current cycle.</summary>
    public float Time => m_CycleTime;

    public bool IsEmitting => m_IsEmitting;

    public bool IsPaused => m_IsPaused;

    /// <summary>Emitting or with live particles, and not paused.</summary>
    public bool IsPlaying => !m_IsPaused && (m_IsEmitting || m_Count > 0);

    /// <summary>Starts a new cycle, or resumes a paused system where it stopped.</summary>
    public void Play()
    {
        if (m_IsPaused)
        {
            m_IsPaused = false;
            if (m_IsEmitting || m_Count > 0)
            {
                return;
            }
        }

        if (!m_IsEmitting)
        {
            m_CycleTime = 0f;
            m_EmitAccumulator = 0f;
            m_IsEmitting = true;
        }
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        m_IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Pause() => m_IsPaused = true;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => m_Count = 0;

    /// <summary>Emits particles at once, outside the cycle.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && m_Count < m_MaxParticles; i++)
        {
            EmitOne();
        }
    }

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> and pauses the system. With <paramref name="restart"/> it
    /// first clears and starts a new cycle from the seed; with <paramref name="withChildren"/> the particle
    /// systems of child objects advance too.
    /// </summary>
    public void Simulate(float deltaTime, bool withChildren = true, bool restart = true)
    {
        SimulateSelf(deltaTime, restart);
        if (!withChildren)
        {
            return;
        }

        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SimulateTree(children[i].SceneObject, deltaTime, restart);
        }
    }

    /// <summary>
    /// Copies the live particles into <paramref name="buffer"/> (as many as fit) and returns how many were
    /// copied. Positions are in the simulation space, world space for a custom space.
    /// </summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(m_Count, buffer.Length);
        Transform? custom = SimulationSpace == ParticleSystemSimulationSpace.Custom ? CustomSimulationSpace : null;
        for (int i = 0; i < n; i++)
        {
            Particle p = m_Particles[i];
            float age = p.AgeFraction;
            p.CurrentSize = SizeOverLifetimeEnabled ? p.StartSize * float.Lerp(SizeOverLifetimeStart, SizeOverLifetimeEnd, age) : p.StartSize;
            p.CurrentColor = ColorOverLifetimeEnabled ? (Color)p.StartColor * Color.LerpUnclamped(ColorOverLifetimeStart, ColorOverLifetimeEnd, age) : p.StartColor;
            if (custom is not null)
            {
                p.Position = custom.TransformPoint(p.Position);
                p.Velocity = Vector3.Transform(p.Velocity, custom.Rotation);
            }

            buffer[i] = p;
        }

        return n;
    }

    /// <summary>Copies the live particles into an array; see <see cref="GetParticles(Span{Particle})"/>.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return GetParticles(buffer.AsSpan());
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        // Driven by Simulate in this frame or the last: its driver advances it, even after a Play.
        int frame = World.Time.FrameCount;
        bool driven = m_SimulatedFrame >= frame - 1;
        if (!m_IsPaused && !driven && (m_IsEmitting || m_Count > 0))
        {
            Advance(World.Time.DeltaTime);
        }
    }

    private static void SimulateTree(SceneObject obj, float deltaTime, bool restart)
    {
        obj.GetComponent<ParticleSystem>()?.SimulateSelf(deltaTime, restart);
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SimulateTree(children[i].SceneObject, deltaTime, restart);
        }
    }

    private void SimulateSelf(float deltaTime, bool restart)
    {
        if (restart)
        {
            Clear();
            m_IsEmitting = false;
            m_Random = new ParticleRandom(RandomSeed);
            Play();
        }

        m_IsPaused = true;
        if (IsAttached)
        {
            m_SimulatedFrame = World.Time.FrameCount;
        }

        Advance(deltaTime);
    }

    private void Advance(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime <= 0f)
        {
            return;
        }

        float remaining = Math.Min(deltaTime, MaxAdvance);
        while (remaining > 0f)
        {
            float step = Math.Min(remaining, MaxStep);
            Step(step);
            remaining -= step;
        }
    }

    private void Step(float dt)
    {
        Vector3 gravity = Gravity * (GravityModifier * dt);
        for (int i = 0; i < m_Count; i++)
        {
            ref Particle p = ref m_Particles[i];
            p.RemainingLifetime -= dt;
            if (!(p.RemainingLifetime > 0f))
            {
                // Swap the last live particle in; it is visited next.
                m_Particles[i] = m_Particles[--m_Count];
                i--;
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }

        if (!m_IsEmitting)
        {
            return;
        }

        float previous = m_CycleTime;
        float duration = Math.Max(Duration, 0.0001f);
        m_CycleTime += dt;
        float rate = float.IsFinite(EmissionRate) ? Math.Max(EmissionRate, 0f) : 0f;
        m_EmitAccumulator += rate * dt;
        int due = (int)Math.Min(m_EmitAccumulator, int.MaxValue);
        m_EmitAccumulator -= due;
        Emit(due);
        EmitBursts(previous, Math.Min(m_CycleTime, duration));
        if (m_CycleTime >= duration)
        {
            if (Loop)
            {
                m_CycleTime -= duration * MathF.Floor(m_CycleTime / duration);
                EmitBursts(0f, m_CycleTime);
            }
            else
            {
                m_CycleTime = duration;
                m_IsEmitting = false;
            }
        }
    }

    // Bursts whose time lies in [from, to).
    private void EmitBursts(float from, float to)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            ParticleBurst burst = Bursts[i];
            if (burst.Time >= from && burst.Time < to)
            {
                Emit(burst.Count);
            }
        }
    }

    private void EmitOne()
    {
        if (m_Particles.Length < m_MaxParticles)
        {
            // Grows once to the maximum, not per particle.
            Array.Resize(ref m_Particles, m_MaxParticles);
        }

        float angle = ShapeAngle * m_Random.NextSigned() * (MathF.PI / 180f);
        Vector3 direction = new(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        float r = ShapeRadius * MathF.Sqrt(m_Random.Next01());
        float a = m_Random.Next01() * MathF.Tau;
        Vector3 offset = new(r * MathF.Cos(a), r * MathF.Sin(a), 0f);

        Vector3 position = offset;
        Vector3 velocity = direction * StartSpeed;
        float size = StartSize;
        if (SimulationSpace != ParticleSystemSimulationSpace.Local)
        {
            Transform t = Transform;
            Vector3 scale = ScalingMode switch
            {
                ParticleSystemScalingMode.Local => t.LocalScale,
                ParticleSystemScalingMode.Shape => Vector3.One,
                _ => t.LossyScale,
            };
            Vector3 shapeScale = ScalingMode == ParticleSystemScalingMode.Local ? t.LocalScale : t.LossyScale;
            position = t.Position + Vector3.Transform(offset * shapeScale, t.Rotation);
            velocity = Vector3.Transform(velocity * scale, t.Rotation);
            size *= MathF.Abs(scale.X);
            if (SimulationSpace == ParticleSystemSimulationSpace.Custom && CustomSimulationSpace is { } custom)
            {
                position = custom.InverseTransformPoint(position);
                velocity = Vector3.Transform(velocity, Quaternion.Inverse(custom.Rotation));
            }
        }

        m_Particles[m_Count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Rotation = StartRotation,
            AngularVelocity = AngularVelocity,
            StartSize = size,
            StartColor = StartColor,
            CurrentSize = size,
            CurrentColor = StartColor,
            RemainingLifetime = StartLifetime,
            StartLifetime = StartLifetime,
        };
    }
}
