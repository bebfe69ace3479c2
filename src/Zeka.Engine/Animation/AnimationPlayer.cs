using System.Numerics;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;
using Zeka.Engine.UI;

namespace Zeka.Engine.Animation;

/// <summary>
/// Plays <see cref="AnimationClip"/>s on its scene object: each frame, in Update, the playing
/// state moves on by the frame's game time and its curves set the properties they drive. A
/// clamped clip sets its last frame and stops; a looping or ping-pong one runs until stopped.
/// One clip plays at a time.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationState> m_States = new(StringComparer.Ordinal);
    private AnimationState? m_Playing;

    /// <summary>The clip <see cref="Play()"/> plays, and that plays by itself on start when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public bool IsPlaying => m_Playing is not null;

    public int ClipCount => m_States.Count;

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/>, replacing a clip of that name; its state.</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        RemoveClip(name);
        var state = new AnimationState(name, clip);
        m_States[name] = state;
        return state;
    }

    /// <summary>Takes the clip of that name away, stopping it if it plays; false when there is none.</summary>
    public bool RemoveClip(string name)
    {
        if (!m_States.Remove(name, out AnimationState? state))
        {
            return false;
        }

        if (m_Playing == state)
        {
            m_Playing = null;
        }

        return true;
    }

    /// <summary>The state of the clip of that name; null when there is none.</summary>
    public AnimationState? GetState(string name) => m_States.GetValueOrDefault(name);

    /// <summary>Plays <see cref="Clip"/> from its start; false when there is none.</summary>
    public bool Play()
    {
        if (Clip is null)
        {
            return false;
        }

        AnimationState? state = m_States.Values.FirstOrDefault(s => s.Clip == Clip) ?? AddClip(Clip, Clip.Name);
        return Play(state.Name);
    }

    /// <summary>Plays the clip of that name from its start, stopping any other; false (and a warning) when there is none.</summary>
    public bool Play(string name)
    {
        if (!m_States.TryGetValue(name, out AnimationState? state))
        {
            EngineLog.Warning($"AnimationPlayer on {SceneObject.Name}: no clip named \"{name}\"");
            return false;
        }

        Stop();
        state.Time = state.Speed < 0f ? state.Length : 0.0;
        state.IsPlaying = true;
        m_Playing = state;
        Sample(state);
        return true;
    }

    public bool IsPlayingClip(string name) => m_Playing?.Name == name;

    /// <summary>Stops the playing clip where it is; the properties keep the values it last set.</summary>
    public void Stop()
    {
        if (m_Playing is not null)
        {
            m_Playing.IsPlaying = false;
            m_Playing = null;
        }
    }

    /// <summary>Sets the properties to the clip of that name at its current time, without playing it.</summary>
    public void SampleAt(string name, double time)
    {
        if (m_States.TryGetValue(name, out AnimationState? state))
        {
            state.Time = time;
            Sample(state);
        }
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && Clip is not null && m_Playing is null)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        AnimationState? state = m_Playing;
        if (state is null)
        {
            return;
        }

        state.Time += (double)World.Time.DeltaTime * state.Speed;
        if (state.IsFinished)
        {
            state.Time = state.Speed >= 0f ? state.Length : 0.0;
            Sample(state);
            Stop();
            return;
        }

        Sample(state);
    }

    private void Sample(AnimationState state)
    {
        ReadOnlySpan<AnimationCurve?> curves = state.Clip.Curves;
        float time = state.ClipTime;
        Transform transform = Transform;
        Vector3 position = transform.LocalPosition;
        Vector3 scale = transform.LocalScale;
        bool movesPosition = Apply(curves, AnimatedProperty.PositionX, time, ref position);
        bool movesScale = Apply(curves, AnimatedProperty.ScaleX, time, ref scale);
        if (movesPosition)
        {
            transform.LocalPosition = position;
        }

        if (movesScale)
        {
            transform.LocalScale = scale;
        }

        if (HasAny(curves, AnimatedProperty.RotationX))
        {
            Vector3 angles = transform.LocalEulerAngles;
            Apply(curves, AnimatedProperty.RotationX, time, ref angles);
            transform.LocalEulerAngles = angles;
        }

        AnimationCurve? alpha = curves[(int)AnimatedProperty.Alpha];
        if (alpha is not null)
        {
            float value = alpha.Evaluate(time);
            if (GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = value;
            }
            else if (GetComponent<Graphic>() is { } graphic)
            {
                graphic.Color = graphic.Color with { A = value };
            }
        }
    }

    // The three properties from `first` on are the x, y and z of one vector.
    private static bool Apply(ReadOnlySpan<AnimationCurve?> curves, AnimatedProperty first, float time, ref Vector3 value)
    {
        bool any = false;
        for (int axis = 0; axis < 3; axis++)
        {
            if (curves[(int)first + axis] is { } curve)
            {
                value[axis] = curve.Evaluate(time);
                any = true;
            }
        }

        return any;
    }

    private static bool HasAny(ReadOnlySpan<AnimationCurve?> curves, AnimatedProperty first) =>
        curves[(int)first] is not null || curves[(int)first + 1] is not null || curves[(int)first + 2] is not null;
}
