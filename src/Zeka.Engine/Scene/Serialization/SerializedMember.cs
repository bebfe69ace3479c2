using System.Reflection;

namespace Zeka.Engine.Scene.Serialization;

/// <summary>One member that scene files set and clones copy: a public settable property or a serialized field.</summary>
internal sealed class SerializedMember
{
    private readonly PropertyInfo? m_Property;
    private readonly FieldInfo? m_Field;

    public SerializedMember(PropertyInfo property)
    {
        m_Property = property;
        Name = property.Name;
        MemberType = property.PropertyType;
    }

    public SerializedMember(FieldInfo field, string name)
    {
        m_Field = field;
        Name = name;
        MemberType = field.FieldType;
    }

    /// <summary>The name scene files use (an auto-property's name for its serialized backing field).</summary>
    public string Name { get; }

    public Type MemberType { get; }

    public object? GetValue(object owner) => m_Property is not null ? m_Property.GetValue(owner) : m_Field!.GetValue(owner);

    public void SetValue(object owner, object? value)
    {
        if (m_Property is not null)
        {
            m_Property.SetValue(owner, value);
        }
        else
        {
            m_Field!.SetValue(owner, value);
        }
    }
}
