/*
 * Sorts raw command-line strings into positionals, options with a value and flags. Parse is the
 * way to get an instance; it walks the arguments once, from left to right, and throws
 * UsageException on the first one that breaks the rules. Commands then query the result with
 * Option and HasFlag, and check the number of positionals with ExpectPositionals.
 */
namespace Zeka.Tools.Cli;

/// <summary>The arguments after the command name: positionals in order and "--name value" options.</summary>
internal sealed class CommandArguments
{
    private readonly Dictionary<string, string> m_Options;
    private readonly HashSet<string> m_Flags;

    private CommandArguments(IReadOnlyList<string> positionals, Dictionary<string, string> options, HashSet<string> flags)
    {
        Positionals = positionals;
        m_Options = options;
        m_Flags = flags;
    }

    public IReadOnlyList<string> Positionals { get; }

    /// <summary>
    /// Splits <paramref name="args"/>; options must be among <paramref name="knownOptions"/> (which
    /// take a value) or <paramref name="knownFlags"/> (which take none), names without "--".
    /// </summary>
    public static CommandArguments Parse(
        IReadOnlyList<string> args, IReadOnlyCollection<string> knownOptions, IReadOnlyCollection<string>? knownFlags = null)
    {
        knownFlags ??= [];
        var positionals = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var flags = new HashSet<string>(StringComparer.Ordinal);
        bool onlyPositionals = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // An argument with a single dash, such as "-x" or "-", counts as a positional.
            if (onlyPositionals || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                positionals.Add(arg);
                continue;
            }

            // Only the first bare "--" is dropped: "a -- --b --" gives the positionals "a", "--b"
            // and "--".
            if (arg == "--")
            {
                onlyPositionals = true;
                continue;
            }

            string name = arg[2..];
            string? value = null;
            // Splits at the first '=', so "--set=a=b" gives the name "set" and the value "a=b".
            // "--set=" gives an empty value, which is not null and so does not take the next
            // argument.
            int equals = name.IndexOf('=');
            if (equals >= 0)
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }

            // Flags are tested first, so a name in both lists is a flag and takes no value.
            if (knownFlags.Contains(name))
            {
                if (value is not null)
                {
                    throw new UsageException($"--{name} takes no value");
                }

                if (!flags.Add(name))
                {
                    throw new UsageException($"--{name} is given twice");
                }

                continue;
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

                // The next argument is taken as it is, even with leading dashes: "--out --x" sets
                // "out" to "--x". Advancing i keeps the loop from reading it again.
                value = args[++i];
            }

            if (!options.TryAdd(name, value))
            {
                throw new UsageException($"--{name} is given twice");
            }
        }

        return new CommandArguments(positionals, options, flags);
    }

    /// <summary>
    /// Null means the option was not given; an option given as "--name=" returns an empty string.
    /// </summary>
    public string? Option(string name) => m_Options.GetValueOrDefault(name);

    public bool HasFlag(string name) => m_Flags.Contains(name);

    /// <summary>Checks that there are exactly <paramref name="count"/> positionals.</summary>
    public void ExpectPositionals(int count)
    {
        if (Positionals.Count < count)
        {
            throw new UsageException("missing arguments");
        }

        if (Positionals.Count > count)
        {
            // Index count is the first surplus positional: with count 1 and "a b c" the message
            // names "b".
            throw new UsageException($"unexpected argument \"{Positionals[count]}\"");
        }
    }
}
