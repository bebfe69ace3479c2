namespace Zeka.Tools.Cli;

/// <summary>One subcommand of the zeka tool.</summary>
internal interface IToolCommand
{
    /// <summary>The word after "zeka" that selects the command.</summary>
    string Name { get; }

    /// <summary>The command's arguments as shown in the usage text, such as "FILE [--key K]".</summary>
    string Synopsis { get; }

    /// <summary>One line on what the command does.</summary>
    string Summary { get; }

    /// <summary>Runs the command; throws <see cref="UsageException"/> for a wrong command line.</summary>
    int Run(IReadOnlyList<string> args, ToolConsole console);
}
