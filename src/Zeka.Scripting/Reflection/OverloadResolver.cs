using System.Reflection;
using Zeka.Scripting.Marshalling;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Reflection;

/// <summary>
/// Reflective calls by the same rule as generated bindings: a lone method takes its arguments as they
/// come, among overloads <see cref="ScriptSignature.Choose"/> picks. Out parameters are not passed by
/// scripts: their values come back as extra results, after the return value.
/// </summary>
internal static class OverloadResolver
{
    /// <summary>The script-side signatures of <paramref name="methods"/>, as the generator writes them for generated bindings.</summary>
    public static ScriptSignature[] SignaturesOf(IReadOnlyList<MethodBase> methods)
    {
        var signatures = new ScriptSignature[methods.Count];
        for (int i = 0; i < signatures.Length; i++)
        {
            ParameterInfo[] inputs = InputParameters(methods[i]);
            bool hasParams = inputs.Length > 0 && IsParams(inputs[^1]);
            int fixedCount = hasParams ? inputs.Length - 1 : inputs.Length;
            signatures[i] = new ScriptSignature(
                inputs.Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).ToArray(),
                inputs.Take(fixedCount).Count(p => !p.HasDefaultValue),
                hasParams);
        }

        return signatures;
    }

    /// <summary>The method to call: the lone candidate as it is (its arguments are checked as they are read), else the best fit.</summary>
    public static T Choose<T>(LuaEnv env, IntPtr l, int first, T[] candidates, ScriptSignature[] signatures, string name) where T : MethodBase
        => candidates.Length switch
        {
            0 => throw ScriptSignature.NoOverload(env, l, first, name),
            1 => candidates[0],
            _ => candidates[ScriptSignature.Choose(env, l, first, signatures, name)],
        };

    /// <summary>The parameters a script passes: all but out parameters.</summary>
    public static ParameterInfo[] InputParameters(MethodBase method) => method.GetParameters().Where(p => !IsOut(p)).ToArray();

    public static bool IsOut(ParameterInfo p) => p.IsOut && !p.IsIn && p.ParameterType.IsByRef;

    public static bool IsParams(ParameterInfo p) => p.ParameterType.IsArray && p.IsDefined(typeof(ParamArrayAttribute), false);

    /// <summary>Builds the argument array for <paramref name="method"/> (out slots left empty).</summary>
    public static object?[] ConvertArguments(LuaEnv env, IntPtr l, int first, MethodBase method)
    {
        ParameterInfo[] all = method.GetParameters();
        var args = new object?[all.Length];
        int top = LuaApi.lua_gettop(l);
        int idx = first;
        for (int i = 0; i < all.Length; i++)
        {
            ParameterInfo p = all[i];
            if (IsOut(p))
            {
                continue;
            }

            Type type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (IsParams(p) && i == all.Length - 1)
            {
                args[i] = LuaValues.ReadParams(env, l, idx, type.GetElementType()!);
                idx = top + 1;
                continue;
            }

            // A missing argument without a default is read as none: nil for references, an error for numbers.
            args[i] = idx > top && p.HasDefaultValue ? p.DefaultValue : LuaValues.ReadAs(env, l, idx, type);
            idx++;
        }

        return args;
    }

    /// <summary>Pushes the return value (unless void) and then every ref and out value; returns the count.</summary>
    public static int PushResults(LuaEnv env, IntPtr l, MethodBase method, object? result, object?[] args)
    {
        int count = 0;
        ParameterInfo[] all = method.GetParameters();
        LuaApi.lua_checkstack(l, all.Length + 2);
        if (method is MethodInfo info && info.ReturnType != typeof(void))
        {
            LuaValues.PushObject(env, l, result);
            count++;
        }
        else if (method is ConstructorInfo)
        {
            LuaValues.PushObject(env, l, result);
            count++;
        }

        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].ParameterType.IsByRef)
            {
                LuaValues.PushObject(env, l, args[i]);
                count++;
            }
        }

        return count;
    }
}
