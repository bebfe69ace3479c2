/*
 * Checks how scripts index, measure, extend and iterate host collections, using a Shelf that
 * NewEnv stores in the Lua global shelf. Two static tables pair a snippet with its expected value
 * or error, and Reads and Failures repeat them for generated and reflective access. Every row gets
 * a fresh environment and Shelf, so snippets may change the collections without affecting each
 * other. The last test goes the other way: it creates the Shelf in the host and inspects it after
 * the script has written to it.
 */
using Zeka.Scripting.Tests.Fixtures;

namespace Zeka.Scripting.Tests;

/// <summary>
/// Host lists held as userdata index from 1 like Lua sequences, strictly, and host dictionaries
/// iterate with pairs, with the same results through generated entries and reflective access.
/// </summary>
[Collection(CounterStaticsCollection.Name)]
public class HostListTests
{
    private static LuaEnv NewEnv(bool generated)
    {
        var env = new LuaEnv { UseGeneratedBindings = generated };
        env.AddType(typeof(Shelf));
        // Runs after AddType, because the script needs Host.Shelf to exist. The environment goes
        // to the caller, who disposes it.
        env.DoString("shelf = Host.Shelf()", "setup");
        return env;
    }

    /// <summary>
    /// Rows without the word return are expressions, while the others are complete chunks that
    /// return their own result. Integers are expected as long and floats as double. The key 2.0
    /// counts as the integer 2, and writing at length + 1 appends: the fourth number goes into a
    /// list of three.
    /// </summary>
    private static readonly (string Code, object? Result)[] s_Reads =
    [
        ("shelf.Numbers[1]", 10L),
        ("shelf.Numbers[3]", 30L),
        ("shelf.Numbers[2.0]", 20L),
        ("#shelf.Numbers", 3L),
        ("#shelf.Empty", 0L),
        ("shelf.Labels[2]", "b"),
        ("shelf.Points[2].Y", 4.0),
        ("shelf.Counters[2] == nil and shelf.Counters[3].Value", 3L),
        ("shelf.Steps[1] .. ',' .. shelf.Steps[3] .. ',' .. #shelf.Steps", "3,1,3"),
        // Members stay reachable beside the elements.
        ("shelf.Numbers.Count .. ',' .. tostring(shelf.Numbers:Contains(20))", "3,true"),
        ("local s = '' for i, v in ipairs(shelf.Numbers) do s = s .. i .. '=' .. v .. ' ' end return s", "1=10 2=20 3=30 "),
        ("local s = '' for i, v in pairs(shelf.Steps) do s = s .. i .. '=' .. v .. ' ' end return s", "1=3 2=2 3=1 "),
        // A null element is nil and does not end the loop.
        ("local n = 0 for i, c in ipairs(shelf.Counters) do n = n + 1 end return n", 3L),
        ("local n = 0 for _ in ipairs(shelf.Empty) do n = n + 1 end return n", 0L),
        ("local t = {} for i, v in ipairs({ 'x', 'y' }) do t[#t + 1] = v end return table.concat(t)", "xy"),
        ("table.concat(shelf.Labels, '+')", "a+b"),
        ("shelf.Numbers[1] = 11 shelf.Numbers[3] = 33 return shelf.Numbers[1] + shelf.Numbers[3]", 44L),
        ("shelf.Numbers[#shelf.Numbers + 1] = 40 return #shelf.Numbers .. ',' .. shelf.Numbers[4]", "4,40"),
        ("table.insert(shelf.Empty, 'e') return shelf.Empty[1]", "e"),
        ("shelf.Points[1] = Host.Point2(7, 8) return shelf.Points[1].X", 7.0),
        ("shelf.Counters[1] = nil return shelf.Counters[1] == nil", true),
        // Dictionaries: pairs over the entries as they were when the loop began; lookups are their methods.
        ("local t = {} for k, v in pairs(shelf.Settings) do t[#t + 1] = k .. '=' .. v shelf.Settings:Remove(k) end table.sort(t) return table.concat(t, ' ') .. ' ' .. shelf.Settings.Count", "lang=en mode=dark 0"),
        ("local t = {} for k, c in pairs(shelf.Slots) do t[#t + 1] = k .. '=' .. (c and c.Value or 'nil') end table.sort(t) return table.concat(t, ' ')", "1=5 2=nil"),
        ("local found, v = shelf.Settings:TryGetValue('lang') return tostring(found) .. v", "trueen"),
    ];

    private static readonly (string Code, string Message)[] s_Failures =
    [
        ("local v = shelf.Numbers[0]", "List<Int32>: index 0 is out of range (it has 3 items, indices 1 to 3)"),
        ("local v = shelf.Numbers[4]", "List<Int32>: index 4 is out of range (it has 3 items, indices 1 to 3)"),
        ("local v = shelf.Empty[1]", "List<String>: index 1 is out of range (it is empty)"),
        ("local v = shelf.Steps[-1]", "Countdown: index -1 is out of range (it has 3 items, indices 1 to 3)"),
        ("local v = shelf.Numbers[1.5]", "List<Int32>: list index must be an integer, got 1.5"),
        ("shelf.Numbers[5] = 1", "List<Int32>: index 5 is out of range (it has 3 items, indices 1 to 3)"),
        ("shelf.Numbers[1] = 'ten'", "List<Int32>: element 1: number expected, got string"),
        ("shelf.Points[1] = nil", "List<Point2>: element 1: Point2 expected, got nil"),
        ("shelf.Labels[1] = 'z'", "ReadOnlyCollection<String>: the list is read-only"),
        ("shelf.Steps[1] = 0", "Countdown: the list is read-only"),
        ("for i in ipairs(shelf.Numbers) do local v = shelf.Numbers[i + 3] end", "List<Int32>: index 4 is out of range (it has 3 items, indices 1 to 3)"),
    ];

    public static TheoryData<bool, string, object?> Reads()
    {
        var data = new TheoryData<bool, string, object?>();
        foreach (bool generated in new[] { true, false })
        {
            foreach ((string code, object? result) in s_Reads)
            {
                // Looks for the word anywhere in the text, so an expression that merely contained
                // it, for instance in a string, would not get the prefix and would fail to compile
                // as a chunk.
                data.Add(generated, code.Contains("return", StringComparison.Ordinal) ? code : "return " + code, result);
            }
        }

        return data;
    }

    public static TheoryData<bool, string, string> Failures()
    {
        var data = new TheoryData<bool, string, string>();
        foreach (bool generated in new[] { true, false })
        {
            foreach ((string code, string message) in s_Failures)
            {
                data.Add(generated, code, message);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Reads))]
    public void ElementsReadWriteAndIterateFromOne(bool generated, string code, object? expected)
    {
        using LuaEnv env = NewEnv(generated);
        // Compares the first result only. The boxed types must match too, so 3L and 3.0 are
        // different expectations.
        Assert.Equal(expected, env.DoString(code)[0]);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void AnIndexOutsideTheListOrABadElementIsAnErrorAtTheScriptLine(bool generated, string code, string message)
    {
        using LuaEnv env = NewEnv(generated);
        var ex = Assert.Throws<ScriptException>(() => env.DoString("local pad = 0\n" + code, "list.lua"));
        // Compares the whole message, so the type name, the valid range and the position are all
        // part of what is fixed here.
        Assert.Equal($"[string \"list.lua\"]:2: {message}", ex.LuaMessage);
    }

    [Fact]
    public void WritesReachTheHostList()
    {
        using LuaEnv env = NewEnv(generated: true);
        // Created in the host so that the test can look at the lists directly and not through Lua.
        var shelf = new Shelf();
        env.SetGlobal("mine", shelf);
        // Lua index 2 is host index 1. Numbers starts with three items, so writing index 4
        // appends.
        env.DoString("mine.Numbers[2] = 21 mine.Numbers[4] = 40 mine.Counters[2] = Host.Counter(2)");
        Assert.Equal([10, 21, 30, 40], shelf.Numbers);
        // The same shift from 1-based to 0-based: the script wrote Counters[2].
        Assert.Equal(2, shelf.Counters[1]!.Value);
    }
}
