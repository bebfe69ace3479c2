/*
 * Keeps the scene tree and each node's local placement, and derives world values from them on
 * demand. Only local position, rotation and scale are stored; reading a world value walks up the
 * Parent chain, and setting one converts it into the parent's space first. A link has two sides,
 * the child's Parent and the parent's child list, while a node without a parent is listed as a
 * root by the World. SetParent keeps these in step, and World detaches children when it carries
 * out queued destroys.
 */
using System.Numerics;

namespace Zeka.Engine.Scene;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, and its place in the tree.</summary>
public class Transform : Component
{
    private readonly List<Transform> m_Children = new();
    private Vector3 m_LocalPosition;
    /// <summary>
    /// Starts at identity because a default quaternion is all zeros, which is no rotation; scale
    /// starts at one for a similar reason.
    /// </summary>
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public int ChildCount => m_Children.Count;

    /// <summary>
    /// A live view of the list, not a copy: reparenting or reordering children while enumerating it
    /// breaks the enumeration, so loop over a copy, as World does when destroying. Destroyed
    /// children stay in it until the end-of-frame destroy pass.
    /// </summary>
    public IReadOnlyList<Transform> Children => m_Children;

    public virtual Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set => m_LocalPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        // Normalized because the matrix and the quaternion products built from it expect unit
        // length.
        set => m_LocalRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set => m_LocalScale = value;
    }

    /// <summary>Rotation as Euler angles in degrees (x, y, z applied z, then x, then y).</summary>
    [NotSerialized]
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.FromQuaternion(m_LocalRotation);
        set => LocalRotation = EulerMath.ToQuaternion(value);
    }

    [NotSerialized]
    public Vector3 Position
    {
        // Goes through LocalPosition rather than the field, so an override in a subclass is
        // respected.
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out Matrix4x4 toLocal);
            LocalPosition = Vector3.Transform(value, toLocal);
        }
    }

    [NotSerialized]
    public Quaternion Rotation
    {
        get => Parent is null ? m_LocalRotation : Parent.Rotation * m_LocalRotation;
        // Undoes the parent's world rotation: with the parent at 90 degrees about z and a value of
        // 120 about z, the local rotation becomes 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    [NotSerialized]
    public Vector3 EulerAngles
    {
        get => EulerMath.FromQuaternion(Rotation);
        set => Rotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring the skew that rotated non-uniform parents produce.</summary>
    public Vector3 LossyScale => Parent is null ? m_LocalScale : Parent.LossyScale * m_LocalScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Vectors are rows here, so the left matrix applies first: own scale, rotation and
    /// translation, then the parent's. Nothing is cached; each read multiplies up to the root.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse);
        return Vector3.Transform(world, inverse);
    }

    public Transform GetChild(int index) => m_Children[index];

    public int GetSiblingIndex() => Parent?.m_Children.IndexOf(this) ?? World.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            World.MoveRoot(SceneObject, index);
            return;
        }

        List<Transform> siblings = Parent.m_Children;
        siblings.Remove(this);
        // The index is clamped after the removal, so it means the final place: moving A to 2 in A,
        // B, C, D gives B, C, A, D, and int.MaxValue gives the end.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorldPosition"/> the world position, rotation and scale stay; otherwise the local ones do.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition)
    {
        // Identity checks: the null-like equality of destroyed objects must not count here.
        if (ReferenceEquals(parent, this))
        {
            throw new InvalidOperationException("A transform cannot be its own parent.");
        }

        // Walks up from the new parent; meeting this transform would close a loop, and Root and
        // the world getters would then never finish.
        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("A transform cannot be moved under its own child.");
            }
        }

        if (ReferenceEquals(Parent, parent))
        {
            return;
        }

        // World values must be read before Parent changes, since they are computed through it.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (Parent is null)
        {
            World.RemoveRoot(SceneObject);
        }
        else
        {
            Parent.m_Children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            World.AddRoot(SceneObject);
        }
        else
        {
            parent.m_Children.Add(this);
        }

        if (keepWorldPosition)
        {
            SetWorld(worldPosition, worldRotation, worldScale);
        }

        // Runs once links and placement are final, with the active state from before the move.
        SceneObject.NotifyParentChanged(wasActive);
    }

    /// <summary>Finds a descendant by a path of names such as "a/b/c"; the first match at each step.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
                // transform.
                continue;
            }

            // There is no backtracking: if the first "a" lacks a "b", a second "a" is not tried.
            current = current.FindDirectChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    private Transform? FindDirectChild(string name)
    {
        foreach (Transform child in m_Children)
        {
            if (!child.IsDestroyed && child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    protected virtual void SetWorld(Vector3 worldPosition, Quaternion worldRotation, Vector3 worldScale)
    {
        Rotation = worldRotation;
        Vector3 parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(
            SafeDivide(worldScale.X, parentScale.X),
            SafeDivide(worldScale.Y, parentScale.Y),
            SafeDivide(worldScale.Z, parentScale.Z));
        Position = worldPosition;
    }

    /// <summary>
    /// Leaves the child's Parent set; only the list entry goes.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => m_Children.Remove(child);

    /// <summary>Sets the world position, rotation and scale at once (used when a clone keeps the original's world placement).</summary>
    internal void SetWorldPose(Vector3 worldPosition, Quaternion worldRotation, Vector3 worldScale) => SetWorld(worldPosition, worldRotation, worldScale);

    /// <summary>
    /// Only links the two sides: unlike SetParent, it does no loop check, root list update,
    /// placement change or notification.
    /// </summary>
    internal void AttachClone(Transform child)
    {
        child.Parent = this;
        m_Children.Add(child);
    }

    /// <summary>
    /// World scale 6 under parent scale 2 gives local 3; under a zero parent scale the world value
    /// is kept as the local one, avoiding infinity or NaN.
    /// </summary>
    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;
}
