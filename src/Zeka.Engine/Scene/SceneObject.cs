using System.Buffers;

namespace Zeka.Engine.Scene;

/// <summary>A node of the scene tree: a name, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy;
    private string m_Name;

    /// <summary>Creates an object at the root of the current world.</summary>
    public SceneObject(string name = "New Object")
        : this(name, World.Current, null)
    {
    }

    /// <summary>Creates an object at the root of <paramref name="world"/>, with a transform of the given kind (a rect transform for UI).</summary>
    public SceneObject(string name, World world, Transform? transform)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Name = name ?? string.Empty;
        World = world;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        m_Components.Add(Transform);
        world.AddRoot(this);
        m_ActiveInHierarchy = true;
    }

    /// <summary>
    /// Creates an object straight under <paramref name="parent"/> (or at the root) with its own active flag,
    /// without activating anything: scene building and cloning make whole trees this way and activate them at the end.
    /// </summary>
    internal SceneObject(string name, World world, Transform transform, Transform? parent, bool activeSelf)
    {
        m_Name = name ?? string.Empty;
        World = world;
        Transform = transform;
        Transform.Attach(this);
        m_Components.Add(Transform);
        m_ActiveSelf = activeSelf;
        if (parent is null)
        {
            world.AddRoot(this);
            m_ActiveInHierarchy = activeSelf;
        }
        else
        {
            parent.AttachClone(Transform);
            m_ActiveInHierarchy = activeSelf && parent.SceneObject.m_ActiveInHierarchy;
            NotifyParentChanged(m_ActiveInHierarchy);
        }
    }

    public World World { get; }

    public Transform Transform { get; private set; }

    public override string Name
    {
        get => m_Name;
        set => m_Name = value ?? string.Empty;
    }

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => m_ActiveInHierarchy && !IsDestroyed;

    /// <summary>Survives scene changes (set on the object's root).</summary>
    public bool KeepAcrossSceneChanges { get; internal set; }

    public IReadOnlyList<Component> Components => m_Components;

    internal bool IsAttachedToWorld { get; set; } = true;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active)
        {
            return;
        }

        m_ActiveSelf = active;
        bool parentActive = Parent?.m_ActiveInHierarchy ?? true;
        UpdateHierarchyActive(parentActive && active);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {m_Name}.");
        }

        component.Attach(this);
        m_Components.Add(component);
        if (m_ActiveInHierarchy)
        {
            World.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in m_Components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in m_Components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in m_Components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o is not null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a path such as "a/b/c".</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case SceneObject obj when !obj.IsDestroyed:
                obj.World.Destroy(obj);
                break;
            case Scene.Transform:
                throw new InvalidOperationException("A transform cannot be destroyed; destroy its object instead.");
            case Component component when !component.IsDestroyed && component.IsAttached:
                component.World.Destroy(component);
                break;
        }
    }

    /// <summary>
    /// Clones <paramref name="original"/> with its whole subtree, components and serialized members.
    /// References inside the subtree point at the copies, references outside keep pointing outside;
    /// lists and serializable classes are copied deeply; other reference values are shared. The copy keeps the
    /// original's active flag, and its components awake only once the whole copy is made.
    /// </summary>
    /// <param name="parent">The parent of the copy; null puts it at the root of the original's world.</param>
    /// <param name="worldPositionStays">True: the copy takes the original's world position, rotation and scale;
    /// false: it keeps the original's local ones under its new parent.</param>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        => Serialization.ObjectCloner.Clone(original, parent, worldPositionStays);

    /// <summary>Keeps the object's root across scene changes.</summary>
    public static void KeepAcrossScenes(SceneObject obj) => obj.Transform.Root.SceneObject.KeepAcrossSceneChanges = true;

    /// <summary>The first active object with this name in the current world.</summary>
    public static SceneObject? FindByName(string name) => World.Current.FindByName(name);

    internal void NotifyParentChanged(bool wasActive)
    {
        bool parentActive = Parent?.m_ActiveInHierarchy ?? true;
        bool nowActive = parentActive && m_ActiveSelf;
        if (nowActive != wasActive)
        {
            UpdateHierarchyActive(nowActive);
        }

        foreach (Component c in m_Components)
        {
            if (!c.IsDestroyed)
            {
                c.OnParentChanged();
            }
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (Component c in m_Components)
        {
            c.IsDestroyed = true;
        }

        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.MarkDestroyed();
        }
    }

    internal void RemoveComponent(Component component) => m_Components.Remove(component);

    internal void SetActiveSelfSilently(bool active)
    {
        m_ActiveSelf = active;
        m_ActiveInHierarchy = active && (Parent?.m_ActiveInHierarchy ?? true);
    }

    private void UpdateHierarchyActive(bool active)
    {
        if (m_ActiveInHierarchy == active)
        {
            return;
        }

        m_ActiveInHierarchy = active;

        // Snapshots, from a shared pool so that turning pooled objects on and off allocates nothing:
        // hooks may add or remove components and children.
        int componentCount = m_Components.Count;
        Component[] components = ArrayPool<Component>.Shared.Rent(componentCount);
        m_Components.CopyTo(components);
        try
        {
            for (int i = 0; i < componentCount; i++)
            {
                // A hook turned this object around (a behaviour that hides its object in Awake):
                // that nested change has already brought this subtree to its new state.
                if (m_ActiveInHierarchy != active)
                {
                    return;
                }

                Component c = components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (active)
                {
                    World.Activate(c);
                }
                else if (c is Behaviour b)
                {
                    World.DisableBehaviour(b);
                }

                c.OnHierarchyActiveChanged(active);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }

        int childCount = Transform.ChildCount;
        if (childCount == 0)
        {
            return;
        }

        Transform[] children = ArrayPool<Transform>.Shared.Rent(childCount);
        for (int i = 0; i < childCount; i++)
        {
            children[i] = Transform.GetChild(i);
        }

        try
        {
            for (int i = 0; i < childCount; i++)
            {
                if (m_ActiveInHierarchy != active)
                {
                    return;
                }

                SceneObject childObject = children[i].SceneObject;
                if (childObject.m_ActiveSelf)
                {
                    childObject.UpdateHierarchyActive(active);
                }
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }
}
