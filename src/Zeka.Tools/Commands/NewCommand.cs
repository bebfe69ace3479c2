using System.Text;
using Zeka.Tools.Cli;
using Zeka.Tools.LuaDoc;
using Zeka.Tools.NewGame;

namespace Zeka.Tools.Commands;

/// <summary>
/// "zeka new DIR": a game that plays at once (a title screen with a label, a button, a tween, an event
/// and a sound) in DIR/src, with the host's API for the editor and luacheck beside it, written now from
/// the binding list, and a README of the loop. DIR must be new or empty.
/// </summary>
internal sealed class NewCommand : IToolCommand
{
    public const string TypesFolder = "types";

    // The language server's settings: the host's annotations as a library, Lua 5.4.
    private const string LuaServerSettings = """
        {
            "runtime.version": "Lua 5.4",
            "workspace.library": ["types"],
            "diagnostics.globals": ["luaMain", "configMgr"]
        }

        """;

    public string Name => "new";

    public string Synopsis => "DIR";

    public string Summary => "write a new game that plays at once (its source in DIR/src) with editor and luacheck settings";

    public int Run(IReadOnlyList<string> args, ToolConsole console)
    {
        CommandArguments arguments = CommandArguments.Parse(args, []);
        arguments.ExpectPositionals(1);
        string folder = Path.GetFullPath(arguments.Positionals[0]);
        try
        {
            if (File.Exists(folder) || (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any()))
            {
                console.Error.WriteLine($"zeka new: {folder} already exists and is not an empty folder; choose a new or empty one, so that nothing of yours is replaced.");
                return ExitCodes.Failure;
            }

            Write(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Error.WriteLine("zeka new: " + ToolErrorText.Cannot("write", folder, e));
            return ExitCodes.Failure;
        }

        console.Out.WriteLine($"A new game in {folder}. Play it with: Zeka.Player --dev {Path.Combine(folder, "src")} (README.md has the loop)");
        console.Out.Flush();
        return ExitCodes.Success;
    }

    private static void Write(string folder)
    {
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        foreach ((string path, byte[] bytes) in GameTemplate.Files())
        {
            byte[] content = path == "README.md" ? Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("GAME_NAME", name, StringComparison.Ordinal)) : bytes;
            WriteFile(folder, path, content);
        }

        // From the binding list of this tool, as zeka luadoc writes them, so they fit the host that plays the game.
        HostApi api = HostApiReader.Read();
        WriteFile(folder, TypesFolder + "/" + LuadocCommand.AnnotationFile, Encoding.UTF8.GetBytes(LuaAnnotationWriter.Write(api)));
        WriteFile(folder, LuadocCommand.LuacheckFile, Encoding.UTF8.GetBytes(LuacheckConfigWriter.Write(api)));
        WriteFile(folder, ".luarc.json", Encoding.UTF8.GetBytes(LuaServerSettings));
    }

    private static void WriteFile(string folder, string relative, byte[] content)
    {
        string path = Path.Combine(folder, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }
}
