namespace Zeka.Tools.Cli;

/// <summary>The arguments after the command name: positionals in order and "--name value" options.</summary>
internal sealed class CommandArguments
{
    private readonly Dictionary<string, string> m_Options;

    private CommandArguments(IReadOnlyList<string> positionals, Dictionary<string, string> options)
    {
        Positionals = positionals;
        m_Options = options;
    }

    public IReadOnlyList<string> Positionals { get; }

    /// <summary>Splits <paramref name="args"/>; options must be among <paramref name="knownOptions"/> (names without "--").</summary>
    public static CommandArguments Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> knownOptions)
    {
        var positionals = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        bool onlyPositionals = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (onlyPositionals || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                positionals.Add(arg);
                continue;
            }

            if (arg == "--")
            {
                onlyPositionals = true;
                continue;
            }

            string name = arg[2..];
            string? value = null;
            int equals = name.IndexOf('=');
            if (equals >= 0)
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }

            if (!knownOptions.Contains(name))
            {
                throw new UsageException($"unknown option --{name}");
            }

            if (value is null)
            {
                if (i + 1 >= args.Count)
                {
                    throw new UsageException($"--{name} needs a value");
                }

                value = args[++i];
            }

            if (!options.TryAdd(name, value))
            {
                throw new UsageException($"--{name} is given twice");
            }
        }

        return new CommandArguments(positionals, options);
    }

    public string? Option(string name) => m_Options.GetValueOrDefault(name);

    /// <summary>Checks that there are exactly <paramref name="count"/> positionals.</summary>
    public void ExpectPositionals(int count)
    {
        if (Positionals.Count < count)
        {
            throw new UsageException("missing arguments");
        }

        if (Positionals.Count > count)
        {
            throw new UsageException($"unexpected argument \"{Positionals[count]}\"");
        }
    }
}
