using System.Reflection;
using Zeka.Scripting.Marshalling;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Reflection;

/// <summary>
/// Picks the overload that fits the Lua arguments best and converts them. Out parameters are not
/// passed by scripts: their values come back as extra results, after the return value.
/// </summary>
internal static class OverloadResolver
{
    public static T Choose<T>(LuaEnv env, IntPtr l, int first, IReadOnlyList<T> candidates, string name) where T : MethodBase
    {
        int provided = Math.Max(0, LuaApi.lua_gettop(l) - first + 1);
        T? best = null;
        int bestScore = -1;
        int bestCount = int.MaxValue;
        foreach (T candidate in candidates)
        {
            ParameterInfo[] parameters = InputParameters(candidate);
            int score = ScoreCall(env, l, first, provided, parameters);
            if (score < 0)
            {
                continue;
            }

            if (score > bestScore || (score == bestScore && parameters.Length < bestCount))
            {
                best = candidate;
                bestScore = score;
                bestCount = parameters.Length;
            }
        }

        if (best is null)
        {
            var given = new List<string>();
            for (int i = 0; i < provided; i++)
            {
                given.Add(LuaValues.TypeNameAt(env, l, first + i));
            }

            throw new InvalidOperationException($"no overload of '{name}' takes ({string.Join(", ", given)})");
        }

        return best;
    }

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
                Type element = type.GetElementType()!;
                if (idx == top && LuaApi.lua_type(l, idx) == LuaApi.TypeTable && LuaValues.Score(env, l, idx, element) == 0)
                {
                    args[i] = LuaValues.ReadAs(env, l, idx, type);
                    idx++;
                    continue;
                }

                int count = Math.Max(0, top - idx + 1);
                Array values = Array.CreateInstance(element, count);
                for (int k = 0; k < count; k++)
                {
                    values.SetValue(LuaValues.ReadAs(env, l, idx + k, element), k);
                }

                args[i] = values;
                idx = top + 1;
                continue;
            }

            if (idx > top)
            {
                args[i] = p.HasDefaultValue ? p.DefaultValue : (type.IsValueType ? Activator.CreateInstance(type) : null);
            }
            else
            {
                args[i] = LuaValues.ReadAs(env, l, idx, type);
            }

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

    private static int ScoreCall(LuaEnv env, IntPtr l, int first, int provided, ParameterInfo[] parameters)
    {
        bool hasParams = parameters.Length > 0 && IsParams(parameters[^1]);
        int fixedCount = hasParams ? parameters.Length - 1 : parameters.Length;
        if (!hasParams && provided > parameters.Length)
        {
            return -1;
        }

        int score = 0;
        for (int i = 0; i < fixedCount; i++)
        {
            ParameterInfo p = parameters[i];
            if (i >= provided)
            {
                if (!p.HasDefaultValue)
                {
                    return -1;
                }

                continue;
            }

            Type type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            int s = LuaValues.Score(env, l, first + i, type);
            if (s == 0)
            {
                return -1;
            }

            score += s;
        }

        if (hasParams)
        {
            Type arrayType = parameters[^1].ParameterType;
            Type element = arrayType.GetElementType()!;
            for (int i = fixedCount; i < provided; i++)
            {
                int s = LuaValues.Score(env, l, first + i, element);
                if (s == 0)
                {
                    // One table may stand for the whole array.
                    s = i == provided - 1 && i == fixedCount ? LuaValues.Score(env, l, first + i, arrayType) : 0;
                    if (s == 0)
                    {
                        return -1;
                    }
                }

                score += s;
            }
        }

        return score;
    }
}
