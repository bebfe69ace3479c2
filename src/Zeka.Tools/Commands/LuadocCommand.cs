/*
 * Turns the host's binding list into editor annotations and a luacheck configuration, and
 * optionally refreshes a section of a documentation page. HostApiReader supplies one model that
 * all the writers share, so their outputs agree. The new page text is prepared before anything is
 * written, and saved last.
 */
using Zeka.Tools.Cli;
using Zeka.Tools.LuaDoc;

namespace Zeka.Tools.Commands;

/// <summary>
/// "zeka luadoc OUT [--doc FILE]": writes the host API for editors (OUT/host.lua) and for luacheck
/// (OUT/.luacheckrc) from the host's binding list; with --doc, also the reference section of FILE.
/// </summary>
internal sealed class LuadocCommand : IToolCommand
{
    /// <summary>
    /// NewCommand uses this name and the next one too, so a new game's files match what this
    /// command writes.
    /// </summary>
    public const string AnnotationFile = "host.lua";

    public const string LuacheckFile = ".luacheckrc";

    public string Name => "luadoc";

    public string Synopsis => "OUT [--doc FILE]";

    public string Summary => "write the host API for the Lua language server and luacheck into OUT";

    public int Run(IReadOnlyList<string> args, ToolConsole console)
    {
        CommandArguments arguments = CommandArguments.Parse(args, ["doc"]);
        arguments.ExpectPositionals(1);
        string output = arguments.Positionals[0];
        string? doc = arguments.Option("doc");

        // Read outside the try, so a failure here is not reported as a failed write.
        HostApi api = HostApiReader.Read();
        try
        {
            string? page = null;
            if (doc is not null)
            {
                // Replace returns null if the page lacks the markers. Checking that first means a
                // wrong --doc file ends the command with OUT untouched.
                page = ScriptingReferenceWriter.Replace(File.ReadAllText(doc), ScriptingReferenceWriter.Write(api));
                if (page is null)
                {
                    console.Error.WriteLine($"zeka luadoc: {doc}: no reference markers (\"{ScriptingReferenceWriter.Begin}\" ... \"{ScriptingReferenceWriter.End}\")");
                    return ExitCodes.Failure;
                }
            }

            Directory.CreateDirectory(output);
            File.WriteAllText(Path.Combine(output, AnnotationFile), LuaAnnotationWriter.Write(api));
            File.WriteAllText(Path.Combine(output, LuacheckFile), LuacheckConfigWriter.Write(api));
            // The page is non-null here, because a null one has already returned above.
            if (doc is not null)
            {
                File.WriteAllText(doc, page);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Error.WriteLine($"zeka luadoc: cannot write the annotations: {ToolErrorText.Reason(e)}.");
            return ExitCodes.Failure;
        }

        console.Out.WriteLine($"{api.Classes.Count} bound classes, {api.Classes.Sum(c => c.Members.Count)} members written to {output}");
        console.Out.Flush();
        return ExitCodes.Success;
    }
}
