using System.Reflection;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.UI.Events;

/// <summary>
/// A listener stored in scene data: a public instance method of a component or scene object, called
/// by name with no argument, the event's own argument, or one stored string, float, int or bool.
/// Only methods of that shape are found, so scene data cannot reach anything wider.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    [NonSerialized]
    private MethodInfo? m_Method;

    [NonSerialized]
    private Type? m_ResolvedFor;

    [NonSerialized]
    private string? m_ResolvedName;

    [NonSerialized]
    private PersistentListenerMode m_ResolvedMode;

    [NonSerialized]
    private Type? m_ResolvedArgument;

    /// <summary>The component or scene object whose method is called.</summary>
    public EngineObject? Target { get; set; }

    public string MethodName { get; set; } = string.Empty;

    public PersistentListenerMode Mode { get; set; } = PersistentListenerMode.Void;

    public string StringArgument { get; set; } = string.Empty;

    public float FloatArgument { get; set; }

    public int IntArgument { get; set; }

    public bool BoolArgument { get; set; }

    public override string ToString() => $"{Target?.GetType().Name ?? "(no target)"}.{MethodName}";

    /// <summary>Calls the method; a missing target or method is logged and skipped. The method's own exceptions propagate.</summary>
    internal void Invoke(object? eventArgument, Type? eventArgumentType)
    {
        EngineObject? target = Target;
        if (!EngineObject.IsAlive(target))
        {
            EngineLog.Warning($"UI event listener {MethodName} skipped: its target is missing or destroyed.");
            return;
        }

        if (string.IsNullOrEmpty(MethodName))
        {
            EngineLog.Warning($"UI event listener on {target.Name} skipped: it names no method.");
            return;
        }

        object receiver = target;
        MethodInfo? method = Resolve(target.GetType(), eventArgumentType);
        if (method is null && target is SceneObject obj)
        {
            // Scene data names an object and a method; the method lives on one of its components.
            (receiver, method) = FindOnComponents(obj, eventArgumentType);
        }

        if (method is null)
        {
            EngineLog.Error($"UI event listener {target.GetType().Name}.{MethodName} ({Mode}) not found on {target.Name}.");
            return;
        }

        object?[] arguments = Mode switch
        {
            PersistentListenerMode.Void => [],
            PersistentListenerMode.EventArgument => [eventArgument],
            PersistentListenerMode.String => [StringArgument ?? string.Empty],
            PersistentListenerMode.Float => [FloatArgument],
            PersistentListenerMode.Int => [IntArgument],
            _ => [BoolArgument],
        };

        method.Invoke(receiver, arguments);
    }

    private (object Receiver, MethodInfo? Method) FindOnComponents(SceneObject obj, Type? eventArgumentType)
    {
        foreach (Component component in obj.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            MethodInfo? method = Find(component.GetType(), MethodName, ParameterType(eventArgumentType), Mode != PersistentListenerMode.Void);
            if (method is not null)
            {
                return (component, method);
            }
        }

        return (obj, null);
    }

    private MethodInfo? Resolve(Type targetType, Type? eventArgumentType)
    {
        if (m_ResolvedFor == targetType && m_ResolvedName == MethodName && m_ResolvedMode == Mode && m_ResolvedArgument == eventArgumentType)
        {
            return m_Method;
        }

        m_ResolvedFor = targetType;
        m_ResolvedName = MethodName;
        m_ResolvedMode = Mode;
        m_ResolvedArgument = eventArgumentType;
        m_Method = Find(targetType, MethodName, ParameterType(eventArgumentType), Mode != PersistentListenerMode.Void);
        return m_Method;
    }

    private Type? ParameterType(Type? eventArgumentType) => Mode switch
    {
        PersistentListenerMode.Void => null,
        PersistentListenerMode.EventArgument => eventArgumentType,
        PersistentListenerMode.String => typeof(string),
        PersistentListenerMode.Float => typeof(float),
        PersistentListenerMode.Int => typeof(int),
        PersistentListenerMode.Bool => typeof(bool),
        _ => null,
    };

    private static MethodInfo? Find(Type targetType, string name, Type? parameter, bool needsParameter)
    {
        if (needsParameter && parameter is null)
        {
            // An event-argument listener on an event that has no argument.
            return null;
        }

        foreach (MethodInfo method in targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.Name != name || method.IsGenericMethodDefinition || method.DeclaringType == typeof(object))
            {
                continue;
            }

            ParameterInfo[] parameters = method.GetParameters();
            if (parameter is null ? parameters.Length == 0 : parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(parameter))
            {
                return method;
            }
        }

        return null;
    }
}
