/*
 * Gives loading and cloning tests a target with scalars, enums, vectors, references, lists and
 * nested data, next to private state with and without SerializeField. SetPrivate fills what a test
 * cannot assign from outside, while Awake and Start leave counters and snapshots that tell
 * afterwards when the hooks ran and what was filled in by then.
 */
using System.Numerics;
using Zeka.Engine.Rendering;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Assets.Fixtures;

/// <summary>A behaviour with one member of every kind that scene files and clones handle.</summary>
public sealed class Gadget : Behaviour
{
    public int Count;

    public bool Flag;

    public GadgetMode Mode;

    public GadgetLayers Layers;

    public Vector2 Size;

    public Vector3 Offset;

    public Vector4 Extra;

    public Quaternion Turn = Quaternion.Identity;

    public Color Tint;

    public Color32 Tint32;

    public Rect Area;

    public int[] Numbers = [];

    public List<string> Tags = new();

    public float? Optional;

    public SceneObject? Target;

    public Transform? TargetTransform;

    public Gadget? Peer;

    public List<Gadget?> Peers = new();

    public List<Call> Calls = new();

    public Pair Pair;

    public Texture2D? Icon;

    /// <summary>
    /// Private but marked as data, unlike m_RuntimeOnly below; the read-only properties let a test
    /// compare the two.
    /// </summary>
    [SerializeField]
    private int m_Secret;

    private int m_RuntimeOnly;

    public float Speed { get; set; }

    public string Label { get; set; } = string.Empty;

    public Action? Callback { get; set; }

    /// <summary>
    /// The attribute goes on the property's backing field, which marks the value as data despite
    /// the private setter.
    /// </summary>
    [field: SerializeField]
    public int Backed { get; private set; }

    public int Secret => m_Secret;

    public int RuntimeOnly => m_RuntimeOnly;

    public bool AwakeSawPeer { get; private set; }

    /// <summary>
    /// -1 tells an Awake that has not run from one that saw a Count of 0.
    /// </summary>
    public int AwakeSawCount { get; private set; } = -1;

    public int Awakes { get; private set; }

    public int Starts { get; private set; }

    public void SetPrivate(int secret, int runtimeOnly, int backed)
    {
        m_Secret = secret;
        m_RuntimeOnly = runtimeOnly;
        Backed = backed;
    }

    protected internal override void Awake()
    {
        Awakes++;
        // Taken as snapshots, because reading Peer and Count later would not show whether they
        // were set before Awake.
        AwakeSawPeer = Peer is not null;
        AwakeSawCount = Count;
    }

    protected internal override void Start() => Starts++;
}
