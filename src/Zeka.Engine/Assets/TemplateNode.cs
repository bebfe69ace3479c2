namespace Zeka.Engine.Assets;

/// <summary>One object of a parsed template: name, active flag, transform, components and children.</summary>
public sealed class TemplateNode
{
    public TemplateNode(string name, bool active, TemplateComponent transform, IReadOnlyList<TemplateComponent> components, IReadOnlyList<TemplateNode> children)
    {
        Name = name;
        Active = active;
        Transform = transform;
        Components = components;
        Children = children;
    }

    public string Name { get; }

    public bool Active { get; }

    /// <summary>The transform's type name ("Transform" unless the file names another) and members.</summary>
    public TemplateComponent Transform { get; }

    public IReadOnlyList<TemplateComponent> Components { get; }

    public IReadOnlyList<TemplateNode> Children { get; }
}
