/*
 * Dispatches one command line: the first word selects a command from a fixed list, and the
 * remaining words go to that command's Run, whose result becomes the exit code. Help requests are
 * answered before a command sees its arguments. Usage errors, whether found here or thrown by a
 * command as UsageException, end in the same message, usage text and exit code.
 */
using Zeka.Tools.Commands;

namespace Zeka.Tools.Cli;

/// <summary>The zeka command line: picks the subcommand and turns usage errors into exit code 2.</summary>
internal static class ZekaCli
{
    /// <summary>
    /// Names must be distinct, since the lookup takes the first match, and the usage text lists the
    /// commands in this order. The instances are shared by all runs in the process.
    /// </summary>
    public static IReadOnlyList<IToolCommand> Commands { get; } =
    [
        new NewCommand(),
        new PackCommand(),
        new ReleaseCommand(),
        new ServeCommand(),
        new EncryptCommand(),
        new DecryptCommand(),
        new LuadocCommand(),
    ];

    /// <summary>
    /// For "pack game out", the name is "pack" and the command receives "game" and "out".
    /// </summary>
    public static int Run(IReadOnlyList<string> args, ToolConsole console)
    {
        if (args.Count == 0)
        {
            return UsageError(console, "no command given");
        }

        string name = args[0];
        if (name is "help" or "-h" or "--help")
        {
            console.Out.Write(UsageText());
            return ExitCodes.Success;
        }

        // The match is exact and case-sensitive, so "Pack" is an unknown command.
        IToolCommand? command = Commands.FirstOrDefault(c => c.Name == name);
        if (command is null)
        {
            return UsageError(console, $"unknown command \"{name}\"");
        }

        IReadOnlyList<string> rest = args.Skip(1).ToArray();
        // Help wins anywhere after the command name, even where an option's value would stand, so
        // an otherwise wrong command line still gets the usage text and exit code 0.
        if (rest.Any(a => a is "-h" or "--help"))
        {
            console.Out.Write(UsageText());
            return ExitCodes.Success;
        }

        // Only usage errors are handled here; any other exception a command lets out reaches the
        // caller.
        try
        {
            return command.Run(rest, console);
        }
        catch (UsageException e)
        {
            return UsageError(console, $"{command.Name}: {e.Message}");
        }
    }

    public static string UsageText()
    {
        // Command entries come from the list; the option lines below are plain text and must be
        // kept in step by hand.
        var lines = new List<string> { "usage: zeka <command> [arguments]", "", "commands:" };
        foreach (IToolCommand command in Commands)
        {
            lines.Add("  " + command.Name + " " + command.Synopsis);
            lines.Add("      " + command.Summary);
        }

        lines.Add("");
        lines.Add("options:");
        lines.Add("  --key K          the 8-byte (UTF-8) DES key of the script files; default: the game's built-in script key");
        lines.Add("  --base-url URL   where the update folder will be served; the player fetches URL/files.txt and URL/PATH");
        lines.Add("  --store-url URL  the store page that the update prompts open (needed with --forced)");
        lines.Add("  --forced         the players must update the application from the store to play this version");
        lines.Add("  --port P         the port on 127.0.0.1");
        lines.Add("  --params FILE    the launch-parameter reply (JSON: code, data, message); default: one pointing at this server");
        lines.Add("  --doc FILE       also rewrite the reference section of FILE (docs/scripting.md) from the binding list");
        lines.Add("");
        lines.Add("A game folder holds lua/luaMain.lua and the other scripts, version.txt and any other data files.");
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }

    private static int UsageError(ToolConsole console, string message)
    {
        console.Error.WriteLine("zeka: " + message);
        console.Error.Write(UsageText());
        return ExitCodes.Usage;
    }
}
