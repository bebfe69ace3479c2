/*
 * Guards which assemblies the packager and the command-line tool depend on. The first test reads
 * the packager's reference table; the second loads a separate copy of the tool in
 * RecordingLoadContext, runs commands through reflection, and looks at the assembly names
 * requested so far.
 */
using System.Reflection;
using System.Runtime.Loader;
using Zeka.Deploy.Packaging;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Tests;

public sealed class ToolDependencyTests
{
    private static readonly string[] s_Host = ["Zeka.Host", "Zeka.Scripting", "Zeka.Engine", "KeraLua"];

    // Encrypting, hashing and listing need the formats alone, not the host and its Lua.
    [Fact]
    public void ThePackagerDoesNotReferenceTheHost()
    {
        Assert.Empty(typeof(GamePackager).Assembly.GetReferencedAssemblies().Select(a => a.Name).Intersect(s_Host));
    }

    // Only "zeka luadoc" reads the host (for its binding list); every other command runs without loading it.
    [Fact]
    public void OnlyTheLuadocCommandLoadsTheHost()
    {
        using var root = new TempFolder();
        root.Write("src/a.lua", "return 1");
        // A new context is needed because the test process may already have loaded the host, which
        // would hide a request for it.
        var context = new RecordingLoadContext(Path.GetDirectoryName(typeof(ZekaCli).Assembly.Location)!);
        try
        {
            Assembly tool = context.LoadFromAssemblyPath(typeof(ZekaCli).Assembly.Location);
            Assert.Equal(0, Run(tool, "encrypt", root["src"], root["out"]));
            Assert.Equal(0, Run(tool, "decrypt", root["out/a.lua"]));
            Assert.Equal(0, Run(tool, "help"));
            // Requested only grows, so this check must come before luadoc runs.
            Assert.Empty(context.Requested.Intersect(s_Host));

            Assert.Equal(0, Run(tool, "luadoc", root["doc"]));
            Assert.Contains("Zeka.Host", context.Requested);
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// Types from the other context are not the same as those this project compiles against, so a
    /// cast to ToolConsole would fail; reflection avoids it. Streams and writers can be passed
    /// because the framework assemblies are shared.
    /// </summary>
    private static int Run(Assembly tool, params string[] args)
    {
        Type console = tool.GetType("Zeka.Tools.Cli.ToolConsole", throwOnError: true)!;
        object io = Activator.CreateInstance(console, new MemoryStream(), new StringWriter(), CancellationToken.None)!;
        MethodInfo run = tool.GetType("Zeka.Tools.Cli.ZekaCli", throwOnError: true)!.GetMethod("Run")!;
        return (int)run.Invoke(null, [args, io])!;
    }

    /// <summary>Loads the tool's own assemblies afresh and notes each one it asks for.</summary>
    private sealed class RecordingLoadContext(string folder) : AssemblyLoadContext(isCollectible: true)
    {
        public List<string> Requested { get; } = [];

        protected override Assembly? Load(AssemblyName name)
        {
            Requested.Add(name.Name!);
            string path = Path.Combine(folder, name.Name + ".dll");
            // Null hands the name to the default context, which supplies the framework.
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
