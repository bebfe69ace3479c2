/*
 * Turns a script function into a delegate of a requested type by looking up a factory for that
 * type and applying it to the function. Create is the entry point; factories come from Register,
 * or from Compile when a type is first asked for, and both kinds share one static dictionary. A
 * compiled adapter boxes its arguments, runs the function through InvokeDynamic and leaves the
 * result's conversion to ScriptValueConverter, which in turn calls Create when a function is
 * wanted as a delegate.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Zeka.Engine.Scene;
using Zeka.Engine.UI.Events;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// Makes host callbacks from script functions. The fixed shapes the host uses (no argument, a scene
/// object, a float, an array of values, a text, ...) have direct factories; any other delegate type
/// gets a compiled adapter that converts its arguments and result.
/// </summary>
public static class ScriptDelegates
{
    private static readonly ConcurrentDictionary<Type, Func<ScriptFunction, Delegate>> s_Factories = new();
    private static readonly MethodInfo s_InvokeDynamic = typeof(ScriptDelegates).GetMethod(nameof(InvokeDynamic), BindingFlags.NonPublic | BindingFlags.Static)!;

    static ScriptDelegates()
    {
        Register<Action>(f => f.Call);
        Register<UIAction>(f => f.Call);
        Register<Action<SceneObject>>(f => go => f.Call(go));
        Register<Action<float>>(f => value => f.Call(value));
        Register<Action<double>>(f => value => f.Call(value));
        Register<Action<int>>(f => value => f.Call(value));
        Register<Action<bool>>(f => value => f.Call(value));
        Register<Action<string>>(f => text => f.Call(text));
        Register<Action<object?[]>>(f => values => f.Call(values));
        Register<Func<double, double, double>>(f => (a, b) => f.Evaluate<double, double, double>(a, b));
    }

    /// <summary>Adds a direct factory for a delegate type (replacing the compiled adapter).</summary>
    public static void Register<TDelegate>(Func<ScriptFunction, TDelegate> factory) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(factory);
        // Overwrites an earlier entry for the type, compiled or registered; delegates already made
        // from the old factory keep working as they were.
        s_Factories[typeof(TDelegate)] = factory;
    }

    public static Delegate Create(Type delegateType, ScriptFunction function)
    {
        ArgumentNullException.ThrowIfNull(delegateType);
        ArgumentNullException.ThrowIfNull(function);
        // The two abstract base classes pass the assignability test but have no Invoke method,
        // which Compile needs to read the signature.
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType == typeof(Delegate) || delegateType == typeof(MulticastDelegate))
        {
            throw new ArgumentException($"{delegateType.Name} is not a delegate type.", nameof(delegateType));
        }

        // Threads racing on a new type may each run Compile, but one factory is stored and handed
        // to them all. A Compile that throws stores nothing, so the next request tries again.
        return s_Factories.GetOrAdd(delegateType, Compile)(function);
    }

    private static Func<ScriptFunction, Delegate> Compile(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        ParameterInfo[] parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef))
        {
            throw new NotSupportedException($"A script function cannot become {delegateType.Name}: it has ref or out parameters.");
        }

        ParameterExpression function = Expression.Parameter(typeof(ScriptFunction), "function");
        ParameterExpression[] args = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        // For Func<int, string> the finished factory amounts to function => x =>
        // (string)InvokeDynamic(function, new object[] { (object)x }, typeof(string)).
        Expression call = Expression.Call(
            s_InvokeDynamic,
            function,
            Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object)))),
            Expression.Constant(invoke.ReturnType, typeof(Type)));
        // The cast unboxes value types, which works for a null script result because ChangeType
        // has already replaced it with the type's default.
        Expression body = invoke.ReturnType == typeof(void) ? call : Expression.Convert(call, invoke.ReturnType);
        LambdaExpression inner = Expression.Lambda(delegateType, body, args);
        var factory = Expression.Lambda<Func<ScriptFunction, Delegate>>(inner, function);
        return factory.Compile();
    }

    private static object? InvokeDynamic(ScriptFunction function, object?[] args, Type returnType)
    {
        object?[] results = function.Invoke(args);
        if (returnType == typeof(void))
        {
            return null;
        }

        // Only the first result counts. A function that returns nothing gives null here, so a
        // Func<int> adapter returns 0.
        object? first = results.Length > 0 ? results[0] : null;
        return ScriptValueConverter.ChangeType(first, returnType);
    }
}
