/*
 * Builds the objects of a parsed template in three passes over one shared context. BuildObject
 * walks each node depth first, making the transform, the object, its components and then its
 * children, while the value reader fills in members. ResolveReferences then works through the
 * context's pending fixups, and last the roots get their active flags. An unknown type, an
 * unusable component or a missing reference target is logged and passed over, so the rest of the
 * tree is still built.
 */
using Zeka.Engine.Scene;
using Zeka.Engine.Scene.Serialization;

namespace Zeka.Engine.Assets;

/// <summary>
/// Makes live objects from a template. The tree is built dormant: objects, transforms, components and members
/// first, then the references, and only then are the roots given their active flags, so that Awake and OnEnable
/// see a complete tree (Start follows on the next frame step, as for any new behaviour).
/// </summary>
internal sealed class TemplateBuilder
{
    private readonly TemplateBuildContext m_Context;
    private readonly TemplateValueReader m_Reader;

    private TemplateBuilder(TemplateBuildContext context)
    {
        m_Context = context;
        m_Reader = new TemplateValueReader(context);
    }

    public static List<SceneObject> Build(SceneTemplate template, World world, Transform? parent)
    {
        var builder = new TemplateBuilder(new TemplateBuildContext(template.Source, world));
        var roots = new List<SceneObject>(template.Roots.Count);
        foreach (TemplateNode node in template.Roots)
        {
            // Only roots are forced inactive; children get their own flag at once, as an inactive
            // root already keeps everything below it dormant.
            roots.Add(builder.BuildObject(node, parent, activeSelf: false, node.Name));
        }

        // This waits for all the roots, so a reference in the first root can point into the
        // second.
        builder.ResolveReferences(roots);
        for (int i = 0; i < roots.Count; i++)
        {
            // BuildObject returns an object for every node, so roots[i] and template.Roots[i] stay
            // in step.
            roots[i].SetActive(template.Roots[i].Active);
        }

        return roots;
    }

    private SceneObject BuildObject(TemplateNode node, Transform? parent, bool activeSelf, string path)
    {
        Transform transform = CreateTransform(node.Transform.TypeName, path);
        var obj = new SceneObject(node.Name, m_Context.World, transform, parent, activeSelf);
        m_Reader.ReadMembers(transform, node.Transform.Members, path, transform.GetType().Name);

        foreach (TemplateComponent entry in node.Components)
        {
            Component? component = AddComponent(obj, entry.TypeName, path, $"component \"{entry.TypeName}\"");
            if (component is not null)
            {
                m_Reader.ReadMembers(component, entry.Members, path, component.GetType().Name);
            }
        }

        foreach (TemplateNode child in node.Children)
        {
            // The path serves warnings only. Siblings of the same name share one, such as
            // "Root/Arm" twice.
            BuildObject(child, obj.Transform, child.Active, path + "/" + child.Name);
        }

        return obj;
    }

    private Transform CreateTransform(string typeName, string path)
    {
        if (typeName == nameof(Transform))
        {
            return new Transform();
        }

        Type? type = ComponentTypeRegistry.Find(typeName, out string? problem);
        // Find can succeed with a type that is no transform; problem may then be null, and the
        // message says so instead.
        if (type is null || !typeof(Transform).IsAssignableFrom(type))
        {
            m_Context.Warn(path, "transform", $"{problem ?? $"{typeName} is not a transform type"}; a plain transform is used");
            return new Transform();
        }

        try
        {
            // The type needs a public constructor without parameters. An exception thrown inside
            // that constructor arrives wrapped in TargetInvocationException, and ObjectPaths.Cause
            // supplies the one to report.
            return (Transform)Activator.CreateInstance(type)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            m_Context.Warn(path, "transform", $"{type.Name} could not be made ({ObjectPaths.Cause(ex).Message}); a plain transform is used");
            return new Transform();
        }
    }

    private Component? AddComponent(SceneObject obj, string typeName, string path, string where)
    {
        Type? type = ComponentTypeRegistry.Find(typeName, out string? problem);
        if (type is null)
        {
            m_Context.Warn(path, where, $"{problem}; component skipped");
            return null;
        }

        // The object received its transform when it was constructed, so a transform type is
        // refused here rather than added as a second one.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            m_Context.Warn(path, where, $"{type.Name} is a transform; write it as the object's \"transform\"; component skipped");
            return null;
        }

        try
        {
            return obj.AddComponent(type);
        }
        catch (Exception ex) when (ex is MissingMethodException or ArgumentException or MemberAccessException or System.Reflection.TargetInvocationException)
        {
            m_Context.Warn(path, where, $"{type.Name} could not be added ({ObjectPaths.Cause(ex).Message}); component skipped");
            return null;
        }
    }

    /// <summary>
    /// Fixups run in list order, so one that stores a struct again must come after those for the
    /// references inside that struct. Assign must not add to Fixups, because changing a list while
    /// it is enumerated makes the loop throw.
    /// </summary>
    private void ResolveReferences(List<SceneObject> roots)
    {
        foreach (ReferenceFixup fixup in m_Context.Fixups)
        {
            object? value = null;
            // A fixup without a path skips the search and has Assign called with null. When a
            // search fails, Assign is not called and the member keeps its value.
            if (fixup.Path is not null && !TryFind(roots, fixup, out value))
            {
                continue;
            }

            try
            {
                // Assign may run a member's own code, so whatever it throws becomes a warning and
                // the remaining references are still stored.
                fixup.Assign(value);
            }
            catch (Exception ex)
            {
                m_Context.Warn(fixup.ObjectPath, fixup.Where, $"reference \"{fixup.Path}\" could not be stored: {ObjectPaths.Cause(ex).Message}");
            }
        }
    }

    private bool TryFind(List<SceneObject> roots, ReferenceFixup fixup, out object? value)
    {
        value = null;
        SceneObject? target = FindByPath(roots, fixup.Path!);
        if (target is null)
        {
            m_Context.Warn(fixup.ObjectPath, fixup.Where, $"reference \"{fixup.Path}\": no such object in this tree; left unset");
            return false;
        }

        // True for SceneObject and for anything it derives from or implements, so a member of type
        // object receives the object itself and not one of its components.
        if (fixup.TargetType.IsAssignableFrom(typeof(SceneObject)))
        {
            value = target;
            return true;
        }

        value = target.GetComponent(fixup.TargetType);
        if (value is null)
        {
            m_Context.Warn(fixup.ObjectPath, fixup.Where, $"reference \"{fixup.Path}\": that object has no {fixup.TargetType.Name}; left unset");
            return false;
        }

        return true;
    }

    /// <summary>The first segment names a root of the tree; the rest walk children by name, first match at each step.</summary>
    private static SceneObject? FindByPath(List<SceneObject> roots, string path)
    {
        // Empty segments are dropped: "/Root//Arm/Hand" finds the root "Root" and asks it for
        // "Arm/Hand", while "" or "/" finds nothing. Only the roots of this build are searched, so
        // an object above the parent cannot be reached.
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        SceneObject? root = roots.FirstOrDefault(r => r.Name == parts[0]);
        return parts.Length == 1 || root is null ? root : root.Find(string.Join('/', parts, 1, parts.Length - 1));
    }
}
