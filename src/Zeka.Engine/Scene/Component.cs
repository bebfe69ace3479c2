namespace Zeka.Engine.Scene;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? m_SceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => m_SceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    [NotSerialized]
    public override string Name
    {
        get => m_SceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    internal bool IsAwake { get; set; }

    internal bool IsTornDown { get; set; }

    internal bool IsAttached => m_SceneObject is not null;

    internal void Attach(SceneObject owner) => m_SceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Called once, when the component is added to an active object or its object first becomes active.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called once, when the component or its object is destroyed (at the end of the frame).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when the object's active-in-hierarchy state changes (after the behaviours' own hooks).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    /// <summary>Called after the transform's parent changed.</summary>
    protected internal virtual void OnParentChanged()
    {
    }
}
