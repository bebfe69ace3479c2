using System.ComponentModel;
using Zeka.Scripting.Native;

namespace Zeka.Scripting.Marshalling;

/// <summary>
/// What one overload takes from a script: its parameter types (out parameters left out), how many
/// of them must be given, and whether the last one gathers the rest (params). Generated bindings and
/// reflective access choose among overloads with the same rule, here.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Advanced)]
public sealed class ScriptSignature
{
    private readonly Type[] m_Parameters;
    private readonly int m_Required;
    private readonly bool m_HasParams;

    /// <param name="parameters">The parameter types; for params, the array type last.</param>
    /// <param name="required">How many leading parameters have no default value.</param>
    /// <param name="hasParams">True when the last parameter is a params array.</param>
    public ScriptSignature(Type[] parameters, int required, bool hasParams)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        m_Parameters = parameters;
        m_Required = required;
        m_HasParams = hasParams;
    }

    /// <summary>
    /// The index of the overload that fits the arguments from <paramref name="first"/> best: the highest
    /// score, then the fewest parameters, then the first one. Throws when none fits.
    /// </summary>
    public static int Choose(LuaEnv env, IntPtr l, int first, ScriptSignature[] overloads, string name)
    {
        ArgumentNullException.ThrowIfNull(overloads);
        int best = -1;
        int bestScore = -1;
        for (int i = 0; i < overloads.Length; i++)
        {
            int score = overloads[i].Score(env, l, first);
            if (score < 0)
            {
                continue;
            }

            if (best < 0 || score > bestScore || (score == bestScore && overloads[i].m_Parameters.Length < overloads[best].m_Parameters.Length))
            {
                best = i;
                bestScore = score;
            }
        }

        return best >= 0 ? best : throw NoOverload(env, l, first, name);
    }

    /// <summary>The error of a call that no overload of <paramref name="name"/> takes.</summary>
    public static InvalidOperationException NoOverload(LuaEnv env, IntPtr l, int first, string name)
    {
        int provided = Math.Max(0, LuaApi.lua_gettop(l) - first + 1);
        var given = new string[provided];
        for (int i = 0; i < provided; i++)
        {
            given[i] = LuaValues.TypeNameAt(env, l, first + i);
        }

        return new InvalidOperationException($"no overload of '{name}' takes ({string.Join(", ", given)})");
    }

    /// <summary>How well the arguments from <paramref name="first"/> fit: -1 not at all, higher is better.</summary>
    public int Score(LuaEnv env, IntPtr l, int first)
    {
        int provided = Math.Max(0, LuaApi.lua_gettop(l) - first + 1);
        int fixedCount = m_HasParams ? m_Parameters.Length - 1 : m_Parameters.Length;
        if (provided < m_Required || (!m_HasParams && provided > m_Parameters.Length))
        {
            return -1;
        }

        int score = 0;
        for (int i = 0; i < fixedCount && i < provided; i++)
        {
            int s = LuaValues.Score(env, l, first + i, m_Parameters[i]);
            if (s == 0)
            {
                return -1;
            }

            score += s;
        }

        if (m_HasParams)
        {
            Type arrayType = m_Parameters[^1];
            Type element = arrayType.GetElementType()!;
            if (provided == fixedCount + 1 && LuaValues.IsWholeParamsArray(env, l, first + fixedCount, element))
            {
                return score + LuaValues.Score(env, l, first + fixedCount, arrayType);
            }

            for (int i = fixedCount; i < provided; i++)
            {
                int s = LuaValues.Score(env, l, first + i, element);
                if (s == 0)
                {
                    return -1;
                }

                score += s;
            }
        }

        return score;
    }
}
