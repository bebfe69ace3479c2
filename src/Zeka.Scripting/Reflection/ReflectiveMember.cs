/*
 * Gives Lua a getter and a setter for one host property or field. The constructor tries to build
 * typed delegates for it; Get and Set use those where present and otherwise read self and go
 * through reflection with boxed values. Both return the number of results they pushed: one for a
 * reflective read, none for a write.
 */
using System.Reflection;
using Zeka.Scripting.Marshalling;

namespace Zeka.Scripting.Reflection;

/// <summary>Reads and writes a host property or field by reflection, static or on self.</summary>
internal sealed class ReflectiveMember
{
    private readonly Type m_Type;
    private readonly PropertyInfo? m_Property;
    private readonly FieldInfo? m_Field;
    private readonly bool m_IsStatic;

    /// <summary>
    /// Null sends the call down the reflective path: the member does not qualify for typed access,
    /// or that accessor is not public.
    /// </summary>
    private readonly LuaHostFunction? m_TypedGet;
    private readonly LuaHostFunction? m_TypedSet;

    public ReflectiveMember(Type type, MemberInfo member, bool isStatic)
    {
        m_Type = type;
        m_Property = member as PropertyInfo;
        m_Field = member as FieldInfo;
        m_IsStatic = isStatic;
        (m_TypedGet, m_TypedSet) = TypedAccessors(type, m_Property, isStatic);
    }

    /// <summary>
    /// Relies on the member being a property or a field; with another kind both references are
    /// null.
    /// </summary>
    private Type ValueType => m_Property?.PropertyType ?? m_Field!.FieldType;

    public bool CanWrite => m_Property is not null
        ? m_Property.SetMethod is { IsPublic: true }
        : m_Field is { IsInitOnly: false, IsLiteral: false };

    public int Get(LuaEnv env, IntPtr l)
    {
        if (m_TypedGet is not null)
        {
            return m_TypedGet(env, l);
        }

        object? target = Target(env, l);
        object? value = m_Property is not null ? m_Property.GetValue(target) : m_Field!.GetValue(target);
        LuaValues.PushObject(env, l, value);
        return 1;
    }

    public int Set(LuaEnv env, IntPtr l)
    {
        if (m_TypedSet is not null)
        {
            return m_TypedSet(env, l);
        }

        object? target = Target(env, l);
        // Self fills slot 1 of an instance write, so the new value is in slot 2; a static write
        // has it in slot 1.
        int idx = m_IsStatic ? 1 : 2;
        object? value = LuaValues.ReadAs(env, l, idx, ValueType);
        if (m_Property is not null)
        {
            m_Property.SetValue(target, value);
        }
        else
        {
            // Boxed value types (vectors) are changed in the box that Lua holds.
            m_Field!.SetValue(target, value);
        }

        return 0;
    }

    // Instance properties of classes go through typed delegates, so their values are not boxed.
    // Statics, fields and members of value types (changed in the box Lua holds) stay reflective.
    private static (LuaHostFunction? Get, LuaHostFunction? Set) TypedAccessors(Type type, PropertyInfo? property, bool isStatic)
    {
        // TypedProperty accepts only reference types as its target, and open generic types cannot
        // be instantiated.
        if (isStatic || property is null || type.IsValueType || type.ContainsGenericParameters || property.PropertyType.ContainsGenericParameters)
        {
            return (null, null);
        }

        try
        {
            // An exception in the TypedProperty constructor, such as a failed CreateDelegate,
            // arrives wrapped in TargetInvocationException, which the catch turns into the
            // reflective path.
            object accessor = Activator.CreateInstance(typeof(TypedProperty<,>).MakeGenericType(type, property.PropertyType), property)!;
            // The object arguments only serve nameof; the lookup runs on the closed type of the
            // accessor.
            MethodInfo get = accessor.GetType().GetMethod(nameof(TypedProperty<object, object>.Get))!;
            MethodInfo set = accessor.GetType().GetMethod(nameof(TypedProperty<object, object>.Set))!;
            return (
                property.GetMethod is { IsPublic: true } ? get.CreateDelegate<LuaHostFunction>(accessor) : null,
                property.SetMethod is { IsPublic: true } ? set.CreateDelegate<LuaHostFunction>(accessor) : null);
        }
        catch (Exception ex) when (ex is ArgumentException or TargetInvocationException or NotSupportedException)
        {
            return (null, null);
        }
    }

    private object? Target(LuaEnv env, IntPtr l)
    {
        if (m_IsStatic)
        {
            return null;
        }

        return LuaValues.ReadSelf(env, l, m_Type);
    }
}
