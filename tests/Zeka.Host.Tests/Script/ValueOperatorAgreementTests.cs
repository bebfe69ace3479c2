/*
 * Compares arithmetic done in Lua on vectors, quaternions and colours with the same arithmetic
 * done in C#, bit for bit. Make builds the expected value by reflection and Apply runs the C#
 * operator, while SetValue and DoString produce the Lua side; Check brings the two together.
 * Operands travel through Lua globals (x1 and up, a, b, n), so a test must set them before it runs
 * the chunk that reads them. The environment is the class's own, not the script manager's, and is
 * disposed with it.
 */
using System.Numerics;
using System.Reflection;
using Microsoft.CSharp.RuntimeBinder;
using Zeka.Engine.Rendering;
using Zeka.Host.Core;
using Zeka.Scripting;
using Zeka.Scripting.Bindings;

namespace Zeka.Host.Tests.Script;

/// <summary>
/// The call shim computes vector, quaternion and colour operators and float constructors itself:
/// every result has the bits the type's own C# operator gives, NaN, infinities, -0 and the
/// double-to-float narrowing included, and what the shim leaves to the host fails as before.
/// </summary>
public sealed class ValueOperatorAgreementTests : IDisposable
{
    /// <summary>
    /// Each Lua path must name the same type as its partner, because the expected value is built
    /// from the Type and the actual one from the path.
    /// </summary>
    private static readonly (string Lua, Type Type)[] s_Types =
    [
        ("Host.System.Numerics.Vector2", typeof(Vector2)),
        ("Host.System.Numerics.Vector3", typeof(Vector3)),
        ("Host.System.Numerics.Vector4", typeof(Vector4)),
        ("Host.System.Numerics.Quaternion", typeof(Quaternion)),
        ("Host.Zeka.Engine.Rendering.Color", typeof(Color)),
    ];

    // Operands as scripts pass them: doubles, narrowed to float by the host.
    private static readonly double[][] s_Operands =
    [
        [1, 2, 3, 4],
        [0.1, -0.0, 1e39, -7],
        [double.NaN, double.PositiveInfinity, double.NegativeInfinity, 0],
        [16777217, 1e-46, 2.5, -1e-40],
    ];

    /// <summary>
    /// Dividing by 0 and by -0.0 gives infinities of opposite sign, 0.1 is rounded on narrowing,
    /// and 1e39 is too large for a float and becomes infinity.
    /// </summary>
    private static readonly double[] s_Numbers = [2, 0.1, -0.0, 0, double.NaN, 1e39];

    private readonly LuaEnv m_Env;

    public ValueOperatorAgreementTests()
    {
        // The bindings are registered from the assembly that holds CUtility, before the
        // environment that will use them is created.
        ScriptBindings.EnsureRegistered(typeof(CUtility).Assembly);
        m_Env = new LuaEnv();
    }

    public void Dispose() => m_Env.Dispose();

    [Fact]
    public void ConstructorsGiveTheHostValue()
    {
        foreach ((string lua, Type type) in s_Types)
        {
            int fields = Fields(type).Length;
            foreach (double[] operand in s_Operands)
            {
                for (int i = 0; i < fields; i++)
                {
                    // Passed as globals and not written into the code, because Lua has no literal
                    // for NaN or the infinities.
                    m_Env.SetGlobal("x" + (i + 1), operand[i]);
                }

                string args = string.Join(", ", Enumerable.Range(1, fields).Select(i => "x" + i));
                object? made = m_Env.DoString($"return {lua}({args})")[0];
                // Assumes that the constructor takes its arguments in field order, since Make
                // fills the fields one by one from the same operand.
                Assert.Equal(Bits(Make(type, operand)), Bits(made!));
            }
        }
    }

    [Fact]
    public void OperatorsGiveTheHostOperatorsBits()
    {
        foreach ((string lua, Type type) in s_Types)
        {
            foreach (double[] left in s_Operands)
            {
                SetValue("a", lua, type, left);
                Check(type, "-a", () => -(dynamic)Make(type, left));
                // Includes left paired with itself, so equality is also tried on equal operands
                // and on NaN against NaN.
                foreach (double[] right in s_Operands)
                {
                    SetValue("b", lua, type, right);
                    foreach (string op in new[] { "+", "-", "*", "/" })
                    {
                        Check(type, $"a {op} b", () => Apply(op, Make(type, left), Make(type, right)));
                    }

                    Assert.Equal(Make(type, left).Equals(Make(type, right)), m_Env.DoString("return a == b")[0]);
                }

                foreach (double n in s_Numbers)
                {
                    m_Env.SetGlobal("n", n);
                    foreach (string op in new[] { "*", "/" })
                    {
                        // The script computes with the double n, the expected side with n narrowed
                        // to float first, so the two agree only if the shim narrows before it
                        // calculates.
                        Check(type, $"a {op} n", () => Apply(op, Make(type, left), (float)n));
                        // Not every order exists in C#: a float divided by a Vector3, for example,
                        // has no operator, and Check then expects Lua to fail as well.
                        Check(type, $"n {op} a", () => Apply(op, (float)n, Make(type, left)));
                    }
                }
            }
        }
    }

    [Fact]
    public void EqualityWithAnyOtherOperandIsTheBridges()
    {
        // A value the host passes in arrives boxed: equal by value all the same.
        m_Env.SetGlobal("boxed", new Vector3(1, 2, 3));
        // The boxed value is tried on both sides. Values of different types are unequal without an
        // error, even where the coordinates agree, as in (1, 2, 0) against (1, 2).
        object?[] r = m_Env.DoString("""
            local V2, V3 = Host.System.Numerics.Vector2, Host.System.Numerics.Vector3
            return V3(1, 2, 3) == boxed, boxed == V3(1, 2, 3), V3(1, 2, 0) == V2(1, 2), V3(1, 2, 3) == 1
            """);
        Assert.Equal(new object?[] { true, true, false, false }, r);
    }

    [Fact]
    public void EqualityOfValuesAllocatesNothing()
    {
        // The vectors are made once, outside the returned function, so the measured run does
        // nothing but compare and count.
        var loop = (ScriptFunction)m_Env.DoString("""
            local V = Host.System.Numerics.Vector3
            local a, b = V(1, 2, 3), V(1, 2, 3)
            return function() local n = 0 for i = 1, 1000 do if a == b then n = n + 1 end end return n end
            """)[0]!;
        // Warm-up, so that one-time costs stay out of the measurement.
        loop.Call();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long n = loop.Evaluate<long>();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1000L, n);
        // The call itself may allocate a little, so the limit is not zero. Less than one byte per
        // comparison still rules out an object for each.
        Assert.True(allocated < 1000, $"{allocated} bytes for 1000 comparisons");
    }

    /// <summary>
    /// Strings are refused although plain Lua arithmetic would convert '2' to a number, and an
    /// explicit nil counts as an argument and is named in the message.
    /// </summary>
    [Theory]
    [InlineData("V3(1, 2, 3) + V2(1, 2)", "bad argument #2 to 'Vector3.__add' (Vector3 expected, got Vector2)")]
    [InlineData("V3(1, 2, 3) + 1", "bad argument #2 to 'Vector3.__add' (Vector3 expected, got number)")]
    [InlineData("1 - V3(1, 2, 3)", "bad argument #1 to 'Vector3.__sub' (Vector3 expected, got number)")]
    [InlineData("V3(1, 2, 3) * '2'", "Vector3.__mul: no overload of 'Vector3.__mul' takes (Vector3, string)")]
    [InlineData("V3('1', 2, 3)", "Vector3: no overload of 'Vector3' takes (string, number, number)")]
    [InlineData("V3(1, 2, 3, 4)", "Vector3: no overload of 'Vector3' takes (number, number, number, number)")]
    [InlineData("V3(1, 2, nil)", "Vector3: no overload of 'Vector3' takes (number, number, nil)")]
    public void WhatTheShimLeavesToTheHostFailsAtTheScriptLine(string code, string message)
    {
        var ex = Assert.Throws<ScriptException>(() => m_Env.DoString(
            $"local V2, V3 = Host.System.Numerics.Vector2, Host.System.Numerics.Vector3\nreturn {code}", "ops.lua"));
        Assert.StartsWith($"[string \"ops.lua\"]:2: {message}", ex.LuaMessage, StringComparison.Ordinal);
    }

    // Made by the script, so that it is an inline value (a value the host passes in arrives boxed).
    private void SetValue(string name, string lua, Type type, double[] values)
    {
        int fields = Fields(type).Length;
        for (int i = 0; i < fields; i++)
        {
            m_Env.SetGlobal("x" + (i + 1), values[i]);
        }

        // Assigned without local, so the value outlives this chunk and later chunks can read it by
        // name.
        m_Env.DoString($"{name} = {lua}({string.Join(", ", Enumerable.Range(1, fields).Select(i => "x" + i))})");
    }

    // The Lua result against the C# operator's; an operator the type lacks must fail in Lua too.
    private void Check(Type type, string code, Func<object> expected)
    {
        object want;
        try
        {
            // The C# side runs first because it decides what is expected: a value, or a failure
            // when the operator does not exist.
            want = expected();
        }
        catch (RuntimeBinderException)
        {
            Assert.Throws<ScriptException>(() => m_Env.DoString("return " + code));
            return;
        }

        object? got = m_Env.DoString("return " + code)[0];
        // The type is checked before the bits, since two types with equally many floats could
        // otherwise pass for each other. The message text is built on passing calls too, when b or
        // n may still be nil; tostring and a plain return both accept that.
        Assert.True(got is not null && got.GetType() == want.GetType() && Bits(got).SequenceEqual(Bits(want)),
            $"{type.Name}: {code} gave {got} for {want} ({m_Env.DoString("return tostring(a), tostring(b), n")[0]})");
    }

    /// <summary>
    /// The dynamic parameters make C# choose the operator from the run-time types, and a missing
    /// one raises the RuntimeBinderException that Check catches.
    /// </summary>
    private static object Apply(string op, dynamic a, dynamic b) => op switch
    {
        "+" => a + b,
        "-" => a - b,
        "*" => a * b,
        _ => a / b,
    };

    /// <summary>
    /// The value stays boxed as object throughout, so SetValue changes this one instance; unboxing
    /// it to a struct would change a copy. Only as many numbers are used as there are fields:
    /// Vector2 takes the first two of four. The cast narrows as the host is expected to: 16777217
    /// becomes 16777216 and 1e-46 becomes 0.
    /// </summary>
    private static object Make(Type type, double[] values)
    {
        object value = Activator.CreateInstance(type)!;
        FieldInfo[] fields = Fields(type);
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].SetValue(value, (float)values[i]);
        }

        return value;
    }

    /// <summary>
    /// Make and Bits both rely on this list, so instance fields must all be float and come in the
    /// same order each time.
    /// </summary>
    private static FieldInfo[] Fields(Type type) => type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    /// <summary>
    /// Compares as integers because float comparison would hide differences: NaN never equals
    /// itself, while -0 equals 0.
    /// </summary>
    private static int[] Bits(object value) => Fields(value.GetType()).Select(f => BitConverter.SingleToInt32Bits((float)f.GetValue(value)!)).ToArray();
}
