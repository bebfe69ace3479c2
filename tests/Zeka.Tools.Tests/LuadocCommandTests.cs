/*
 * Runs the "luadoc" command and checks its three outputs: the annotation file, the linter
 * configuration and the reference section of the scripting page. The constructor writes the first
 * two into a temporary folder before each test, and the tests read them back through the path
 * properties. Completeness is judged against the binding attributes and the binding tables, while
 * the reference tests call the reader and writer directly and compare text. The lint tests pass
 * the generated configuration to the external luacheck program, so they run only where it is
 * installed.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Zeka.Host.Core;
using Zeka.Host.Script;
using Zeka.Scripting.Bindings;
using Zeka.Tools.Commands;
using Zeka.Tools.LuaDoc;

namespace Zeka.Tools.Tests;

public sealed class LuadocCommandTests : IDisposable
{
    private readonly TempFolder m_Root = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder and a fresh run
    /// of the command. A non-zero exit code or any error output fails the test before its body
    /// starts.
    /// </summary>
    public LuadocCommandTests()
    {
        ToolRun run = ToolRun.Of("luadoc", Output);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
    }

    private string Output => m_Root["out"];

    /// <summary>
    /// Reads the file again at each use, so a test that needs it repeatedly keeps the text in a
    /// local.
    /// </summary>
    private string Annotations => File.ReadAllText(Path.Combine(Output, LuadocCommand.AnnotationFile));

    private string LuacheckConfig => Path.Combine(Output, LuadocCommand.LuacheckFile);

    public void Dispose() => m_Root.Dispose();

    /// <summary>
    /// Walks the binding table of each bound class and looks for the line that each entry should
    /// have produced. Names that are not found are collected, so one failing run reports the whole
    /// gap and not just the first.
    /// </summary>
    [Fact]
    public void TheAnnotationsAreLuaAndNameEveryBoundMember()
    {
        string text = Annotations;
        using (var lua = new KeraLua.Lua(openLibs: true))
        {
            // Loading only compiles the text; the protected call then executes it. The state has
            // the standard Lua libraries but no Host table from the engine, so the file has to
            // define all the tables that it assigns into.
            Assert.Equal(KeraLua.LuaStatus.OK, lua.LoadString(text, "host.lua"));
            Assert.Equal(KeraLua.LuaStatus.OK, lua.PCall(0, 0, 0));
        }

        // Read straight from the registry, not through the tool's own reader.
        Type[] bound = typeof(CUtility).Assembly.GetCustomAttributes<ScriptBindingAttribute>().Select(a => a.Type)
            .Concat(ExampleGenConfig.BoundTypes)
            .ToArray();
        // With no bound types the loop below would check nothing and the test would still pass.
        Assert.NotEmpty(bound);
        var missing = new List<string>();
        // Values scripts hold without naming their class: a list of integers, a callback.
        Expect(missing, text, "---@class List_Int32\n", "List<int>");
        Expect(missing, text, "---@class Action_String\n", "Action<string>");
        // Generic types and delegates are left out because their .NET names are not the names
        // written to the file: List<int> appears as List_Int32, which is checked above.
        foreach (Type type in bound.Where(t => !t.IsGenericType && !typeof(Delegate).IsAssignableFrom(t)))
        {
            ClassBinding binding = ScriptBindings.Find(type)!;
            string name = type.Name;
            Expect(missing, text, $"---@class {name}\n", name);
            Expect(missing, text, $"---@field {name} {name}\n", "Host." + name);
            // A name that is no Lua identifier is declared by index.
            foreach (string method in binding.StaticMethods.Keys)
            {
                Expect(missing, text, LuaNames.IsIdentifier(method) ? $"function {name}.{method}(" : $"{name}[\"{method}\"] = function(", $"{name}.{method}");
            }

            foreach (string metamethod in binding.Methods.Keys.Where(k => k.StartsWith("__", StringComparison.Ordinal)))
            {
                Expect(missing, ClassBlock(text, name), $"---@operator {metamethod[2..]}", $"{name} {metamethod}");
            }

            foreach (string method in binding.Methods.Keys.Where(k => !k.StartsWith("__", StringComparison.Ordinal)))
            {
                // The colon form passes self implicitly; the index form, used when the name is no
                // Lua identifier, has to spell it out as the first parameter.
                Expect(missing, text, LuaNames.IsIdentifier(method) ? $"function {name}:{method}(" : $"{name}[\"{method}\"] = function(self", $"{name}:{method}");
            }

            // A property with both a getter and a setter comes up twice here, which does no harm
            // beyond naming it twice when it is missing.
            foreach (string property in binding.Getters.Keys.Concat(binding.Setters.Keys)
                         .Concat(binding.StaticGetters.Keys).Concat(binding.StaticSetters.Keys))
            {
                Expect(missing, ClassBlock(text, name), $"---@field {property} ", $"{name}.{property}");
            }

            // Enum members are constants and not entries of the binding's tables, so their names
            // are taken from the type and expected as integer fields.
            foreach (string value in type.IsEnum ? Enum.GetNames(type) : [])
            {
                Expect(missing, ClassBlock(text, name), $"---@field {value} integer ", $"{name}.{value}");
            }

            // A constructor shows as a call on the class itself, so it is an overload in the class
            // block and not a function line.
            if (binding.Constructor is not null)
            {
                Expect(missing, ClassBlock(text, name), "---@overload fun(", name + "()");
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void SignaturesFollowTheValueRules()
    {
        string text = Annotations;
        // Overloads, out values as extra results, value types as their Lua types.
        Assert.Contains("---@param name string\n---@param isForce boolean\n---@param isLoop boolean\nfunction CAudioMgr:PlaySound(name, isForce, isLoop) end", text);
        // The pattern needs the overload line directly above the function line, since an
        // annotation belongs to the declaration that follows it.
        Assert.Matches(new Regex(@"---@overload fun\(self: CAudioMgr, name: string, targetPos: Vector3, [^\n]*\)\nfunction CAudioMgr:PlaySound3D\("), text);
        Assert.Contains("---@field Instance CEventMgr on the class, read-only\n", text);
        Assert.Contains("---@return integer\nfunction CEventMgr:RegisterEvent(eventKey, action, param) end", text);
    }

    [Fact]
    public void OperatorsReadAsLuaAndOverloadsThatShowAlikeAreOneLine()
    {
        string reference = ScriptingReferenceWriter.Write(HostApiReader.Read());
        Assert.Contains("- `a + b` (a: Vector3, b: Vector3): Vector3\n", reference);
        Assert.Contains("- `-a` (a: Vector3): Vector3\n", reference);
        Assert.DoesNotContain("__add", reference);
        Assert.Contains("---@operator add(Vector3): Vector3\n", Annotations);
        // Math.Abs(int) and Math.Abs(long) both take and give a Lua integer.
        foreach (string block in reference.Split("\n### "))
        {
            string[] lines = block.Split('\n').Where(l => l.StartsWith("- ", StringComparison.Ordinal)).ToArray();
            // Duplicates are sought within one class's block only; two classes may well list the
            // same signature.
            Assert.Equal([], lines.GroupBy(l => l).Where(g => g.Count() > 1).Select(g => g.Key));
        }
    }

    /// <summary>
    /// Compares the committed page with freshly written text, so a changed binding fails here until
    /// the page is regenerated with the command in the message.
    /// </summary>
    [Fact]
    public void TheReferenceInTheScriptingPageIsUpToDate()
    {
        string page = File.ReadAllText(ScriptingPage.Path);
        string? written = ScriptingReferenceWriter.Current(page);
        Assert.NotNull(written);
        string expected = ScriptingReferenceWriter.Write(HostApiReader.Read());
        Assert.True(expected == written,
            "docs/scripting.md's reference differs from the binding list: run `zeka luadoc OUT --doc docs/scripting.md`");
        foreach (Type type in typeof(CUtility).Assembly.GetCustomAttributes<ScriptBindingAttribute>().Select(a => a.Type)
                     .Concat(ExampleGenConfig.BoundTypes).Where(t => !t.IsGenericType))
        {
            // The line feed put in front lets a heading on the very first line match as well.
            Assert.Contains($"\n### {type.Name}\n", "\n" + written);
        }
    }

    /// <summary>
    /// Uses a page of its own with a stale entry between the markers. The text before and after
    /// must survive unchanged, and a page without markers must make the command fail and stay as it
    /// was.
    /// </summary>
    [Fact]
    public void TheDocFlagRewritesOnlyTheReferenceSection()
    {
        string stale = "# Page\n\nbefore\n\n" + ScriptingReferenceWriter.Begin + "\n\n### Gone\n\n- `old`\n\n"
                       + ScriptingReferenceWriter.End + "\n\nafter\n";
        string page = Path.Combine(m_Root.Path, "page.md");
        File.WriteAllText(page, stale);

        Assert.Equal(0, ToolRun.Of("luadoc", Output, "--doc", page).ExitCode);

        string rewritten = File.ReadAllText(page);
        Assert.StartsWith("# Page\n\nbefore\n\n" + ScriptingReferenceWriter.Begin + "\n\n### ", rewritten);
        Assert.EndsWith(ScriptingReferenceWriter.End + "\n\nafter\n", rewritten);
        Assert.DoesNotContain("### Gone", rewritten);
        Assert.Equal(ScriptingReferenceWriter.Write(HostApiReader.Read()), ScriptingReferenceWriter.Current(rewritten));

        File.WriteAllText(page, "# No markers\n");
        ToolRun unmarked = ToolRun.Of("luadoc", Output, "--doc", page);
        Assert.Equal(1, unmarked.ExitCode);
        Assert.Contains("no reference markers", unmarked.Error);
        Assert.Equal("# No markers\n", File.ReadAllText(page));
    }

    /// <summary>
    /// The examples are compiled but not run, because they need a host that this bare Lua state
    /// does not have.
    /// </summary>
    [Fact]
    public void TheWorkedExamplesAreLua()
    {
        using var lua = new KeraLua.Lua(openLibs: true);
        Assert.Equal(KeraLua.LuaStatus.OK, lua.LoadString(ScriptingPage.WorkedExample(), "examples"));
    }

    [LuacheckFact]
    public void TheSampleGamesAndTheWorkedExamplesLintClean()
    {
        string examples = Path.Combine(m_Root.Path, "examples.lua");
        File.WriteAllText(examples, ScriptingPage.WorkedExample());

        (int exitCode, string output) = Luacheck(Path.Combine(HelloSample.Shipped, "lua"), Path.Combine(HelloSample.HotUpdate, "lua"), examples);
        Assert.True(exitCode == 0, output);

        // The game's screens are written by several hands: what they reach and set is checked, not their line lengths.
        (exitCode, output) = Luacheck("--no-max-line-length", Path.Combine(StarCatchSample.Shipped, "lua"));
        Assert.True(exitCode == 0, output);
    }

    [LuacheckFact]
    public void MisspeltHostClassesAndMembersAreReported()
    {
        string script = Path.Combine(m_Root.Path, "typos.lua");
        File.WriteAllText(script, """
            local md5 = Host.CUtility.Md5("fine")
            local button = Host.CUIButon
            local hash = Host.CUtility.Md55("typo")
            Host.CAppConst.REVIEW_STATE = true
            Host.CAppConst.LuaFilePath = "read-only"
            Host.CEventMgr.Instance:Whatever()
            local go = Host.Canvas.AnyReflectiveMember
            local full = Host.Zeka.Host.Core.CUtility
            print(md5, button, hash, go, full, Host.isnull(go), Host.typeof(Host.Image), Host.EResType.Sprite)
            """);

        (int exitCode, string output) = Luacheck(script);

        Assert.NotEqual(0, exitCode);
        // Keeps only the lines that give a position in the script, so headings and totals in the
        // linter's output do not count as reports.
        string[] reports = output.Split('\n').Where(l => l.Contains("typos.lua:")).Select(l => l.Trim()).ToArray();
        Assert.Equal(3, reports.Length);
        Assert.Contains("typos.lua:2:", reports[0]);
        Assert.Contains("(W143) accessing undefined field 'CUIButon' of global 'Host'", reports[0]);
        Assert.Contains("typos.lua:3:", reports[1]);
        Assert.Contains("(W143) accessing undefined field 'CUtility.Md55' of global 'Host'", reports[1]);
        Assert.Contains("typos.lua:5:", reports[2]);
        Assert.Contains("(W122) setting read-only field 'CAppConst.LuaFilePath' of global 'Host'", reports[2]);
    }

    private static void Expect(List<string> missing, string text, string line, string what)
    {
        if (!text.Contains(line, StringComparison.Ordinal))
        {
            missing.Add(what);
        }
    }

    // From a class's heading to the next class heading.
    private static string ClassBlock(string text, string name)
    {
        // The line feed after the name keeps a class from matching another whose name merely
        // begins the same way. The search for the next heading starts one character later, so it
        // cannot find this one again. The last class runs to the end of the text, and an unknown
        // class gives an empty block, which makes each expectation on it fail.
        int start = text.IndexOf($"---@class {name}\n", StringComparison.Ordinal);
        int end = text.IndexOf("---@class ", start + 1, StringComparison.Ordinal);
        return start < 0 ? "" : end < 0 ? text[start..] : text[start..end];
    }

    private (int ExitCode, string Output) Luacheck(params string[] paths)
    {
        var start = new ProcessStartInfo("luacheck")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { "--no-color", "--codes", "--config", LuacheckConfig }.Concat(paths))
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        // Error output is read in the background while standard output is read here. Reading one
        // after the other could hang, with the child blocked on a full pipe that nobody empties.
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }
}
