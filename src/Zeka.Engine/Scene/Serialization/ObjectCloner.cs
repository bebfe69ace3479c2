/*
 * Clones in two passes over one ObjectCloner that serves a single Clone call. CopyTree first
 * builds the inactive tree, recording in m_Copies which copy stands for which original and in
 * m_Pairs which components need their members filled. CopyAllMembers then walks the pairs and
 * passes each serialized value through CopyValue, which swaps references into the subtree for
 * their copies and recurses into nested data. The second pass relies on the first being complete,
 * because a member may point at an object anywhere in the tree.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zeka.Engine.Platform;

namespace Zeka.Engine.Scene.Serialization;

/// <summary>
/// Copies a live subtree: the objects with their names and active flags, the components, and the serialized
/// members (the same members scene files set). The copy is built dormant and activated at the end, so that
/// its components awake with all their members and references in place.
/// </summary>
internal sealed class ObjectCloner
{
    // Deeper nesting is taken as a cycle in the data; the value is then shared instead of copied.
    private const int MaxDepth = 16;

    /// <summary>
    /// Holds scene objects, transforms and components alike, matched by identity, so that a member
    /// of any of these kinds can be redirected.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> m_Copies = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// In creation order: an object's transform, then its other components, then its children's;
    /// members are set in this order.
    /// </summary>
    private readonly List<(Component Original, Component Copy)> m_Pairs = new();
    private readonly World m_World;

    private ObjectCloner(World world)
    {
        m_World = world;
    }

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        if (!EngineObject.IsAlive(original))
        {
            throw new ArgumentException("The object to clone is null or destroyed.", nameof(original));
        }

        if (parent is not null && (!EngineObject.IsAlive(parent) || parent.World != original.World))
        {
            throw new ArgumentException("The parent of a clone must be a live transform of the original's world.", nameof(parent));
        }

        var cloner = new ObjectCloner(original.World);
        // Only the root is forced inactive; descendants get their own flags at once and stay
        // dormant through it.
        SceneObject copy = cloner.CopyTree(original, parent, activeSelf: false);
        cloner.CopyAllMembers();
        // Comes after the member pass, which also writes to the root transform and could overwrite
        // a pose set earlier.
        if (worldPositionStays)
        {
            Transform from = original.Transform;
            copy.Transform.SetWorldPose(from.Position, from.Rotation, from.LossyScale);
        }

        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    private SceneObject CopyTree(SceneObject original, Transform? parent, bool activeSelf)
    {
        // Taken before the copy exists: a copy made under its own original must not copy itself.
        Component[] components = original.Components.ToArray();
        Transform[] children = original.Transform.Children.ToArray();
        Transform transform = CreateTransform(original);
        var copy = new SceneObject(original.Name, m_World, transform, parent, activeSelf);
        m_Copies[original] = copy;
        m_Copies[original.Transform] = transform;
        m_Pairs.Add((original.Transform, transform));

        foreach (Component component in components)
        {
            // The transform was already created and paired above; adding it again would give the
            // object a second one.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            // A component that cannot be created gets no pair, so its members are skipped while
            // the rest of the object is still cloned.
            try
            {
                Component added = copy.AddComponent(component.GetType());
                m_Copies[component] = added;
                m_Pairs.Add((component, added));
            }
            catch (Exception ex) when (ex is MissingMethodException or ArgumentException or MemberAccessException or TargetInvocationException)
            {
                EngineLog.Warning($"Clone of {ObjectPaths.Of(original)}: component {component.GetType().Name} not copied: {ObjectPaths.Cause(ex).Message}");
            }
        }

        foreach (Transform child in children)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child.SceneObject, transform, child.SceneObject.ActiveSelf);
            }
        }

        return copy;
    }

    private static Transform CreateTransform(SceneObject original)
    {
        Type type = original.Transform.GetType();
        if (type == typeof(Transform))
        {
            return new Transform();
        }

        try
        {
            return (Transform)Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or MemberAccessException or TargetInvocationException)
        {
            EngineLog.Warning($"Clone of {ObjectPaths.Of(original)}: transform {type.Name} cannot be made ({ObjectPaths.Cause(ex).Message}); a plain transform is used.");
            return new Transform();
        }
    }

    private void CopyAllMembers()
    {
        foreach ((Component original, Component copy) in m_Pairs)
        {
            foreach (SerializedMember member in SerializedMembers.Of(original.GetType()))
            {
                try
                {
                    member.SetValue(copy, CopyValue(member.GetValue(original), 0));
                }
                catch (Exception ex)
                {
                    // A getter or setter that throws costs this member only.
                    EngineLog.Warning($"Clone of {ObjectPaths.Of(original.SceneObject)}: {original.GetType().Name}.{member.Name} not copied: {ObjectPaths.Cause(ex).Message}");
                }
            }
        }
    }

    private object? CopyValue(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                // A reference inside the subtree becomes its copy; one that leads outside, such as
                // to another scene object, stays as it is.
                return m_Copies.TryGetValue(obj, out EngineObject? copy) ? copy : obj;
            case string:
            case Delegate:
                return value;
        }

        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        // A plain object that refers to itself is copied at depths 0 to 15, and the sixteenth copy
        // then points at the original. Lists and arrays use up a level too: an object at depth 0
        // has its list at 1 and the list's items at 2.
        if (depth >= MaxDepth)
        {
            EngineLog.Warning($"Clone: {type.Name} is nested more than {MaxDepth} levels deep; it is shared, not copied.");
            return value;
        }

        if (type.IsValueType)
        {
            // The second box receives the member writes, leaving the source value untouched. Its
            // non-serialized fields carry over, unlike those of a class, which come from
            // NewInstance.
            return SerializedTypes.IsPlainSerializable(type) ? CopyMembers(value, RuntimeHelpers.GetObjectValue(value)!, depth) : value;
        }

        // Arrays of higher rank match none of the cases below either and end up shared.
        if (value is Array array && type.GetArrayRank() == 1)
        {
            var result = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                result.SetValue(CopyValue(array.GetValue(i), depth + 1), i);
            }

            return result;
        }

        if (SerializedTypes.IsList(type, out _))
        {
            var source = (IList)value;
            // The count is only the initial capacity; the list starts empty and is filled by Add.
            var result = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (object? item in source)
            {
                result.Add(CopyValue(item, depth + 1));
            }

            return result;
        }

        if (SerializedTypes.IsPlainSerializable(type))
        {
            return CopyMembers(value, NewInstance(type), depth);
        }

        // Assets and anything else that is not our data: shared.
        return value;
    }

    /// <summary>
    /// Exceptions are not caught here: one failing nested member abandons the whole top-level
    /// member, which CopyAllMembers logs.
    /// </summary>
    private object CopyMembers(object source, object target, int depth)
    {
        foreach (SerializedMember member in SerializedMembers.Of(source.GetType()))
        {
            member.SetValue(target, CopyValue(member.GetValue(source), depth + 1));
        }

        return target;
    }

    // The constructor runs when there is one, so that non-serialized state starts as the class sets it up.
    private static object NewInstance(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            // Without a parameterless constructor, no field initializers run: members that are not
            // serialized stay null or zero.
            return RuntimeHelpers.GetUninitializedObject(type);
        }
    }
}
