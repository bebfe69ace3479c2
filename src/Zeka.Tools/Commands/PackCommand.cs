using Zeka.Deploy.Packaging;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Commands;

/// <summary>
/// "zeka pack GAME_DIR OUT_DIR [--key K]": the player's packaged data (its content folder) from a
/// game source folder: encrypted scripts under lua/, the data files, files.txt and version.txt.
/// </summary>
internal sealed class PackCommand : IToolCommand
{
    public string Name => "pack";

    public string Synopsis => "GAME_DIR OUT_DIR [--key K]";

    public string Summary => "make the packaged data (content folder) of a game";

    public int Run(IReadOnlyList<string> args, ToolConsole console)
    {
        CommandArguments arguments = CommandArguments.Parse(args, [ScriptKeyOption.Name]);
        arguments.ExpectPositionals(2);
        string key = ScriptKeyOption.Read(arguments);
        var progress = new ConsoleProgress(console.Out, Name);
        var packager = new GamePackager(key) { Progress = progress.Report };
        return PackageErrors.Report(console, Name, () => packager.Pack(arguments.Positionals[0], arguments.Positionals[1]));
    }
}
