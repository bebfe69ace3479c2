namespace Zeka.Engine.Animation;

/// <summary>
/// Curves over time for properties of one scene object (local position, rotation and scale by
/// axis, and alpha), played by an <see cref="AnimationPlayer"/>. Its length is the time of the
/// latest key of any of its curves.
/// </summary>
public sealed class AnimationClip
{
    private static readonly int s_PropertyCount = Enum.GetValues<AnimatedProperty>().Length;
    private readonly AnimationCurve?[] m_Curves = new AnimationCurve?[s_PropertyCount];
    private string m_Name;

    public AnimationClip(string name = "")
    {
        m_Name = name ?? "";
    }

    public string Name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    /// <summary>How a player runs the clip past its end: stops on the last frame (clamp), loops or goes back and forth.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Seconds from 0 to the latest key; 0 for a clip without keys.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (AnimationCurve? curve in m_Curves)
            {
                if (curve is { Length: > 0 })
                {
                    length = MathF.Max(length, curve[curve.Length - 1].Time);
                }
            }

            return length;
        }
    }

    /// <summary>Sets the curve that drives <paramref name="property"/>; null takes it away. The curve is shared, not copied.</summary>
    public void SetCurve(AnimatedProperty property, AnimationCurve? curve) => m_Curves[Slot(property)] = curve;

    public AnimationCurve? GetCurve(AnimatedProperty property) => m_Curves[Slot(property)];

    public void ClearCurves() => Array.Clear(m_Curves);

    /// <summary>The curves by property, for sampling; a null entry is a property the clip leaves alone.</summary>
    internal ReadOnlySpan<AnimationCurve?> Curves => m_Curves;

    private static int Slot(AnimatedProperty property)
    {
        int slot = (int)property;
        if (slot < 0 || slot >= s_PropertyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(property), property, "Not a property a clip can drive.");
        }

        return slot;
    }
}
