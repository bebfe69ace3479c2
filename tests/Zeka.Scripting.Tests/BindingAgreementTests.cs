/*
 * Runs short Lua expressions against the host types, once with generated bindings and once through
 * reflection, and compares the text that comes out. Each row of Cases pairs an expression with its
 * expected text, and xUnit feeds the rows one by one to BothBindingPathsAgree. That test calls Run
 * twice with the flag turned round. Run builds a new LuaEnv, wraps the expression in a chunk that
 * turns its results into one string, and returns either that string or the script error behind the
 * Error prefix. A success and a failure can therefore be compared in the same way.
 */
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

/// <summary>
/// Every argument conversion and overload choice, run through generated entries and reflective
/// access: both give the same results and the same error texts.
/// </summary>
[Collection(CounterStaticsCollection.Name)]
public class BindingAgreementTests
{
    /// <summary>
    /// Marks a failed run in both the table and the output of Run, so a row that expects an error
    /// can't be met by a call that returned the bare message as its result.
    /// </summary>
    private const string Error = "error: ";

    /// <summary>
    /// Each row is a Lua expression list and the text Run must give for it. A method with a single
    /// form is lenient: Conversions.Int('7') gives 7, and Counter.Twice(2, 3) drops the 3 and gives
    /// 4. An overloaded one is strict: Counter.Pick('1', 2) and Counter.Pick(1, 2, 3) both fail,
    /// and the message lists the argument types instead of one bad argument. Out values follow the
    /// return value, so Split('a:b') reads "true a b". A setter counts the object as argument 1,
    /// which is why a bad value for Counter.Value is reported as #2.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        // Tables to arrays and lists; params from single values or one table.
        { "Host.Counter.Total({1, 2, 3})", "6" },
        { "Host.Counter.Total(1, 2, 3)", "6" },
        { "Host.Counter.Total()", "0" },
        { "Host.Counter.Total({1, 'x'})", Error + "bad argument #1 to 'Counter.Total' (element 2: number expected, got string)" },
        { "Host.Counter.Total(1, 'x')", Error + "bad argument #2 to 'Counter.Total' (number expected, got string)" },
        { "Host.Conversions.Floats({0.5, 2})", "0.5;2" },
        { "Host.Conversions.Floats(0.5, 2)", "0.5;2" },
        { "Host.Conversions.Ints({4, 5})", "4,5" },
        { "Host.Conversions.Ints({})", "" },
        { "Host.Conversions.Ints('4')", Error + "bad argument #1 to 'Conversions.Ints' (table expected, got string)" },
        { "Host.Conversions.IntList({4, 5})", "4,5 of 2" },
        { "Host.Conversions.IntList({4.5})", Error + "bad argument #1 to 'Conversions.IntList' (element 1: number has no integer representation)" },
        { "Host.Conversions.Names({'a', 'b'})", "a|b" },
        // A list table must be a sequence: no entry is dropped unseen.
        { "Host.Conversions.IntList({1, 2, x = 3})", Error + "bad argument #1 to 'Conversions.IntList' (key 'x' is not a list index (a list is a sequence 1..n))" },
        { "Host.Conversions.Ints({[1] = 1, [3] = 3})", Error + "bad argument #1 to 'Conversions.Ints' (element 2 is nil before element 3 (a list is a sequence 1..n))" },
        { "Host.Conversions.Names({[0] = 'z', 'a'})", Error + "bad argument #1 to 'Conversions.Names' (key 0 is not a list index (a list is a sequence 1..n))" },
        { "Host.Shelf.Tags({'a', 'b'})", "a|b" },
        { "Host.Conversions.IntList(Host.Shelf().Numbers)", "10,20,30 of 3" },
        { "Host.Conversions.Ints(Host.Shelf().Numbers)", Error + "bad argument #1 to 'Conversions.Ints' (table expected, got List<Int32>)" },
        // Tables to dictionaries: keys and values converted, a bad entry named.
        { "Host.Shelf.Headers({ Accept = 'text/plain', ['X-Count'] = 3 })", "Accept=text/plain;X-Count=3" },
        { "Host.Shelf.Headers({})", "" },
        { "Host.Shelf.Headers({ [7] = 'seven' })", "7=seven" },
        { "Host.Shelf.Headers({ Accept = 'a', ['X-Flag'] = true })", Error + "bad argument #1 to 'Shelf.Headers' (field 'X-Flag': string expected, got boolean)" },
        { "Host.Shelf.Headers({ [{}] = 'x' })", Error + "bad argument #1 to 'Shelf.Headers' (key (table): string expected, got table)" },
        { "Host.Shelf.Headers('Accept: a')", Error + "bad argument #1 to 'Shelf.Headers' (table expected, got string)" },
        { "Host.Shelf.Scores({ a = 1, b = 2 })", "a=1;b=2" },
        { "Host.Shelf.Scores({ a = 1.5 })", Error + "bad argument #1 to 'Shelf.Scores' (field 'a': number has no integer representation)" },
        // Numbers: integer ranges, floats, strings Lua turns into numbers.
        { "Host.Conversions.Int(3.0)", "3" },
        { "Host.Conversions.Int('7')", "7" },
        { "Host.Conversions.Int(2^31 // 1)", Error + "bad argument #1 to 'Conversions.Int' (value 2147483648 is out of range)" },
        { "Host.Conversions.Int(1.5)", Error + "bad argument #1 to 'Conversions.Int' (number has no integer representation)" },
        { "Host.Conversions.Int(nil)", Error + "bad argument #1 to 'Conversions.Int' (number expected, got nil)" },
        { "Host.Conversions.Int()", Error + "bad argument #1 to 'Conversions.Int' (number expected, got no value)" },
        { "Host.Conversions.Int({})", Error + "bad argument #1 to 'Conversions.Int' (number expected, got table)" },
        { "Host.Conversions.Long(math.maxinteger)", "9223372036854775807" },
        { "Host.Conversions.Byte(255)", "255" },
        { "Host.Conversions.Byte(256)", Error + "bad argument #1 to 'Conversions.Byte' (value 256 is out of range)" },
        { "Host.Conversions.Byte(-1)", Error + "bad argument #1 to 'Conversions.Byte' (value -1 is out of range)" },
        { "Host.Conversions.Float(0.5)", "0.5" },
        { "Host.Conversions.Double(1)", "1.0" },
        { "Host.Conversions.Reach()", "inf" },
        { "Host.Conversions.Double('x')", Error + "bad argument #1 to 'Conversions.Double' (number expected, got string)" },
        // Nil to nullable and references; strings; booleans by Lua truth.
        { "Host.Conversions.MaybeInt(nil)", "null" },
        { "Host.Conversions.MaybeInt(4)", "4" },
        { "Host.Conversions.MaybeInt('x')", Error + "bad argument #1 to 'Conversions.MaybeInt' (number expected, got string)" },
        { "Host.Conversions.Text('héllo')", "héllo" },
        { "Host.Conversions.Text(12)", "12" },
        { "Host.Conversions.Text(nil)", "null" },
        { "Host.Conversions.Text({})", Error + "bad argument #1 to 'Conversions.Text' (string expected, got table)" },
        { "Host.Conversions.Flag(nil)", "false" },
        { "Host.Conversions.Flag(0)", "true" },
        // Enums, host objects, value types, delegates.
        { "Host.Conversions.Feeling('Angry')", "Angry" },
        { "Host.Conversions.Feeling(Host.Mood.Happy)", "Happy" },
        { "Host.Conversions.Feeling(7)", "Angry" },
        { "Host.Conversions.Feeling('Sad')", Error + "bad argument #1 to 'Conversions.Feeling' (Mood has no value named 'Sad')" },
        { "Host.Conversions.Feeling({})", Error + "bad argument #1 to 'Conversions.Feeling' (Mood expected (a number or a value name), got table)" },
        { "Host.Conversions.Value(Host.Counter(5))", "counter 5" },
        { "Host.Conversions.Value(nil)", "none" },
        { "Host.Conversions.Value(Host.Point2(1, 2))", Error + "bad argument #1 to 'Conversions.Value' (Counter expected, got Point2)" },
        { "Host.Conversions.Sum(Host.Point2(1, 2))", "point 3" },
        { "Host.Conversions.Sum(nil)", Error + "bad argument #1 to 'Conversions.Sum' (Point2 expected, got nil)" },
        { "Host.Conversions.Apply(function(x) return x * 2 end)", "6" },
        { "Host.Conversions.Apply(5)", Error + "bad argument #1 to 'Conversions.Apply' (function expected, got number)" },
        // Overloads, defaults, out parameters, extra arguments, self.
        { "Host.Counter.Pick(1)", "int" },
        { "Host.Counter.Pick(1.5)", "double" },
        { "Host.Counter.Pick('a')", "string" },
        { "Host.Counter.Pick(1, 2)", "two" },
        { "Host.Counter.Pick({})", Error + "Counter.Pick: no overload of 'Counter.Pick' takes (table)" },
        { "Host.Counter.Pick()", Error + "Counter.Pick: no overload of 'Counter.Pick' takes ()" },
        { "Host.Counter.Pick(1, 2, 3)", Error + "Counter.Pick: no overload of 'Counter.Pick' takes (number, number, number)" },
        { "Host.Counter('x')", Error + "Counter: no overload of 'Counter' takes (string)" },
        // One overload left by the count of arguments is still only taken when every argument fits it.
        { "Host.Counter.Pick(1.5, 2)", Error + "Counter.Pick: no overload of 'Counter.Pick' takes (number, number)" },
        { "Host.Counter.Pick('1', 2)", Error + "Counter.Pick: no overload of 'Counter.Pick' takes (string, number)" },
        { "Host.Counter(4.5)", Error + "Counter: no overload of 'Counter' takes (number)" },
        { "Host.Counter('4')", Error + "Counter: no overload of 'Counter' takes (string)" },
        { "Host.Counter(4).Value", "4" },
        { "Host.Counter.Named()", "none2" },
        { "Host.Counter.Named('a', 5)", "a5" },
        { "Host.Counter.Named('a', 'b')", Error + "bad argument #2 to 'Counter.Named' (number expected, got string)" },
        { "Host.Counter.Split('a:b')", "true a b" },
        { "Host.Counter.Twice(2, 3)", "4" },
        { "Host.Counter(1).Add(2)", Error + "bad argument #1 to 'Counter.Add' (Counter expected as self, got number; call it with ':')" },
        { "(function() local c = Host.Counter() c.Value = 'x' end)()", Error + "bad argument #2 to 'Counter.Value' (number expected, got string)" },
        { "Host.Counter()[1], Host.Counter().Missing", "nil nil" },
        { "(function() local c = Host.Counter() c[1] = 2 end)()", Error + "cannot set '1' on Zeka.Scripting.Tests.Fixtures.Counter" },
        { "(function() local c = Host.Counter() c.Missing = 2 end)()", Error + "cannot set 'Missing' on Zeka.Scripting.Tests.Fixtures.Counter" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BothBindingPathsAgree(string code, string expected)
    {
        // Comparing a pair with the expected text on both sides catches two faults at once: paths
        // that differ from each other, and paths that agree on a wrong answer. A failing row also
        // shows both outputs together, generated first, so it is plain which path strayed.
        Assert.Equal((expected, expected), (Run(code, generated: true), Run(code, generated: false)));
    }

    // The results as text, or the error without its position.
    private static string Run(string code, bool generated)
    {
        // A new environment for each run keeps globals and registered types of one run out of the
        // next. The flag is set in the initializer, before the first AddType, so the types are
        // added with the path already chosen.
        using var env = new LuaEnv { UseGeneratedBindings = generated };
        // The rows reach into these five types under Host. Both runs add the same set in the same
        // order, which leaves the flag as the one difference between them.
        env.AddType(typeof(Counter));
        env.AddType(typeof(Point2));
        env.AddType(typeof(Mood));
        env.AddType(typeof(Conversions));
        env.AddType(typeof(Shelf));
        // table.pack keeps the number of results in r.n, so nils in the list are not lost:
        // "Host.Counter()[1], Host.Counter().Missing" has r.n = 2 and becomes "nil nil". The
        // length operator could stop short there. Each value goes through tostring first because
        // table.concat takes strings and numbers but not nil, booleans or objects. Lua's own
        // number format therefore shows in the expected texts: the double 1 reads "1.0" and
        // infinity reads "inf". The chunk stays on one line, which the position check below relies
        // on.
        string chunk = $"local r = table.pack({code}) for i = 1, r.n do r[i] = tostring(r[i]) end return table.concat(r, ' ', 1, r.n)";
        try
        {
            // table.concat returns one string, so the first result can be cast directly. An
            // expression that yields an empty string comes back as "", as in the row for Ints({}).
            return (string)env.DoString(chunk, "conv.lua")[0]!;
        }
        catch (ScriptException ex)
        {
            const string position = "[string \"conv.lua\"]:1: ";
            // The prefix is checked before it is cut off below. Without the check, a message
            // lacking a position would lose its first characters and the row would fail with a
            // garbled text, hiding the real cause.
            Assert.StartsWith(position, ex.LuaMessage, StringComparison.Ordinal);
            return Error + ex.LuaMessage[position.Length..];
        }
    }
}
