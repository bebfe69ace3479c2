namespace Zeka.Engine.Assets;

/// <summary>A component entry of a template object: its type name and its members in the order written.</summary>
public sealed class TemplateComponent
{
    public TemplateComponent(string typeName, IReadOnlyList<TemplateMember> members)
    {
        TypeName = typeName;
        Members = members;
    }

    public string TypeName { get; }

    public IReadOnlyList<TemplateMember> Members { get; }
}
