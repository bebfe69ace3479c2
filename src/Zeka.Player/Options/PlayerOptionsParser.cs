/*
 * Turns the arguments into an options record in three passes. Collect splits them into a
 * dictionary from option name to raw text and refuses unknown, repeated or incomplete options;
 * Apply then folds each entry into a new copy of the record, with the Parse helpers checking the
 * text; Parse last checks the rules that span several options. Those rules wait for the whole
 * record because options may come in any order. Nothing is kept between calls, and the first
 * problem found ends the parse with an exception. A new option needs its name in one of the two
 * sets and an arm in Apply.
 */
using System.Globalization;

namespace Zeka.Player.Options;

/// <summary>Turns the command line into <see cref="PlayerOptions"/>; every bad value is a <see cref="PlayerOptionsException"/>.</summary>
public static class PlayerOptionsParser
{
    /// <summary>
    /// Both bounds are inclusive and serve --width and --height alike: 16 and 16384 pass, 15 and
    /// 16385 are refused.
    /// </summary>
    private const int MinimumSize = 16;
    private const int MaximumSize = 16384;

    /// <summary>
    /// Names match by exact case, so "--Headless" is an unknown option. The short form -h is absent
    /// because Collect rewrites it before the lookup.
    /// </summary>
    private static readonly HashSet<string> s_Flags = new(StringComparer.Ordinal) { "--headless", "--help", "--exit-on-error" };

    private static readonly HashSet<string> s_Valued = new(StringComparer.Ordinal)
    {
        "--frames", "--data-dir", "--data-path", "--scene", "--platform", "--app-version", "--width", "--height", "--device-model",
        "--log", "--screenshot", "--update-url", "--params-url", "--game-server-url", "--game-server-max-reply",
        "--script-key", "--log-level", "--dev",
    };

    // A development run has no boot: it never asks a deployment's services, and plays its own first scene.
    private static readonly string[] s_NotWithDev = ["--update-url", "--params-url", "--game-server-url", "--scene"];

    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Dictionary<string, string?> given = Collect(args);
        // Help wins before any value is parsed, so "--width abc --help" shows the help. Errors
        // from Collect still come first: "--width --help" fails because --width has no value.
        if (given.ContainsKey("--help"))
        {
            return new PlayerOptions { ShowHelp = true };
        }

        var options = new PlayerOptions { Headless = given.ContainsKey("--headless") };
        foreach ((string name, string? value) in given)
        {
            // The value is null only for flags, whose arms in Apply do not read it; Collect makes
            // sure that a valued option has a text, though it may be empty.
            options = Apply(options, name, value!);
        }

        // Done after the loop so that it holds wherever --dev stood among the arguments. Only an
        // Overlay that is still null is set.
        if (options.DevGameFolder is not null)
        {
            // A development run shows its script errors over the game, in any build.
            options = options with { Errors = options.Errors with { Overlay = options.Errors.Overlay ?? true } };
        }

        // With no conflict FirstOrDefault gives null and the string pattern fails. With several,
        // the one named is the first in the array's order, not the command line's.
        if (options.DevGameFolder is not null && s_NotWithDev.FirstOrDefault(given.ContainsKey) is string refused)
        {
            throw new PlayerOptionsException(
                $"--dev plays the game from its folder without the boot (no extraction, no update check, no deployment's services); it cannot be used with {refused}.");
        }

        // ParsePath has already made both paths full, so relative spellings are compared from the
        // same working directory.
        if (options.DevGameFolder is not null && options.DataDir is not null && Zeka.Deploy.Packaging.GameSource.IsInside(options.DataDir, options.DevGameFolder))
        {
            // Its data root and saves would be packed as the game's data, and every rebuild would be a change to watch.
            throw new PlayerOptionsException($"--data-dir lies inside the --dev game folder {options.DevGameFolder}; choose a folder outside it.");
        }

        if (options.Headless && options.ScreenshotFile is not null)
        {
            throw new PlayerOptionsException("--screenshot needs a window; it cannot be used with --headless.");
        }

        return options;
    }

    private static Dictionary<string, string?> Collect(IReadOnlyList<string> args)
    {
        var given = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // For "--frames=120" the '=' is at index 8, giving "--frames" and "120". Only the
            // first '=' splits, so "--app-version=a=b" keeps "a=b". The test for more than 2
            // demands a name after the dashes: "--=x" stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            if (name == "-h")
            {
                name = "--help";
            }

            if (s_Flags.Contains(name))
            {
                // An empty text is not null, so even "--headless=" is refused.
                if (value is not null)
                {
                    throw new PlayerOptionsException($"{name} takes no value.");
                }
            }
            else if (s_Valued.Contains(name))
            {
                if (value is null)
                {
                    // A next argument starting with "--" counts as a forgotten value, so "--frames
                    // --headless" fails here instead of consuming the flag. A value that really
                    // starts that way has to be given after '='.
                    if (i + 1 >= args.Count || IsOptionName(args[i + 1]))
                    {
                        throw new PlayerOptionsException($"{name} needs a value.");
                    }

                    // Moving the index past the value keeps the next turn of the loop from reading
                    // it as an option.
                    value = args[++i];
                }
            }
            else if (arg.StartsWith('-'))
            {
                throw new PlayerOptionsException($"Unknown option '{name}'.");
            }
            else
            {
                throw new PlayerOptionsException($"Unexpected argument '{arg}'; options start with '--'.");
            }

            // Both spellings share one key by now, so "--frames 1 --frames=2" and "-h --help" are
            // duplicates; neither silently wins.
            if (!given.TryAdd(name, value))
            {
                throw new PlayerOptionsException($"{name} is given more than once.");
            }
        }

        return given;
    }

    private static bool IsOptionName(string arg) => s_Flags.Contains(arg) || s_Valued.Contains(arg) || arg.StartsWith("--", StringComparison.Ordinal);

    /// <summary>
    /// Each arm sets properties that no other arm sets, so the order of the dictionary does not
    /// matter. --headless changes nothing because Parse set it when creating the record, and --help
    /// never gets here. The last arm catches a name that was added to a set but not here.
    /// </summary>
    private static PlayerOptions Apply(PlayerOptions options, string name, string value) => name switch
    {
        "--headless" => options,
        "--exit-on-error" => options with { Errors = options.Errors with { ExitOnError = true } },
        "--log-level" => options with { LogLevel = ParseLogLevel(name, value) },
        "--frames" => options with { Frames = ParseInt(name, value, 1, int.MaxValue) },
        "--data-dir" => options with { DataDir = ParsePath(name, value) },
        "--data-path" => options with { DataPath = Path.TrimEndingDirectorySeparator(ParsePath(name, value)) },
        "--scene" => options with { FirstScene = ParsePath(name, value) },
        "--platform" => ApplyPlatform(options, value),
        "--app-version" => options with { AppVersion = ParseText(name, value) },
        "--width" => options with { Width = ParseInt(name, value, MinimumSize, MaximumSize) },
        "--height" => options with { Height = ParseInt(name, value, MinimumSize, MaximumSize) },
        "--device-model" => options with { DeviceModel = ParseText(name, value) },
        "--log" => options with { LogFile = ParsePath(name, value) },
        "--screenshot" => options with { ScreenshotFile = ParseScreenshot(name, value) },
        "--update-url" => options with { UpdateUrl = ParseUrl(name, value) },
        "--params-url" => options with { ParamsUrl = ParseServiceUrl(name, value) },
        "--game-server-url" => options with { GameServerUrl = ParseUrl(name, value) },
        "--game-server-max-reply" => options with { GameServerMaxReply = ParseInt(name, value, 1, int.MaxValue) },
        "--script-key" => options with { ScriptKey = ParseKey(name, value) },
        "--dev" => options with { DevGameFolder = Path.TrimEndingDirectorySeparator(ParsePath(name, value)) },
        _ => throw new PlayerOptionsException($"Unknown option '{name}'."),
    };

    /// <summary>
    /// Name and id are set together from one lookup so that they cannot disagree; "iPhone" is
    /// stored as "iphone" with the iPhone id.
    /// </summary>
    private static PlayerOptions ApplyPlatform(PlayerOptions options, string value)
    {
        if (!PlatformNames.TryGetId(value, out int id))
        {
            throw new PlayerOptionsException($"--platform must be one of {string.Join(", ", PlatformNames.All)}; got '{value}'.");
        }

        return options with { PlatformName = value.ToLowerInvariant(), PlatformId = id };
    }

    private static Engine.Platform.LogLevel ParseLogLevel(string name, string value) =>
        LogLevelNames.TryParse(value, out Engine.Platform.LogLevel level)
            ? level
            : throw new PlayerOptionsException($"{name} must be one of {string.Join(", ", LogLevelNames.All)}; got '{value}'.");

    private static int ParseInt(string name, string value, int min, int max)
    {
        // NumberStyles.None allows digits only, so "+5", "-5", " 5" and "1,000" fail, as does a
        // number too large for an int. The bounds are inclusive.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            string range = max == int.MaxValue ? $"a whole number of at least {min}" : $"a whole number from {min} to {max}";
            throw new PlayerOptionsException($"{name} needs {range}; got '{value}'.");
        }

        return n;
    }

    /// <summary>
    /// Checks without trimming: " x " passes and keeps its spaces.
    /// </summary>
    private static string ParseText(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Any(char.IsControl))
        {
            throw new PlayerOptionsException($"{name} needs a non-empty text without control characters.");
        }

        return value;
    }

    private static string ParsePath(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0', StringComparison.Ordinal))
        {
            throw new PlayerOptionsException($"{name} needs a path.");
        }

        // The path is resolved against the current directory, and nothing checks that it exists.
        // The three exceptions caught are turned into the parser's own type, so that a malformed
        // path is reported like other bad values.
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new PlayerOptionsException($"{name}: '{value}' is not a usable path ({ex.Message}).");
        }
    }

    private static string ParseScreenshot(string name, string value)
    {
        string path = ParsePath(name, value);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new PlayerOptionsException($"{name} writes a PNG; the file name must end in .png (got '{value}').");
        }

        return path;
    }

    /// <summary>
    /// The scheme needs its own test because a file: address is absolute too. Uri lowercases the
    /// scheme, so "HTTP:" passes, but the text is returned as typed, not in Uri's normalised form.
    /// </summary>
    private static string ParseUrl(string name, string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new PlayerOptionsException($"{name} needs an absolute http:// or https:// address; got '{value}'.");
        }

        return value;
    }

    private static string ParseServiceUrl(string name, string value)
    {
        // The application's code and the request type are appended as the query.
        string url = ParseUrl(name, value);
        // Appending "?code=..." after an existing '?' would garble that query, and after a '#' it
        // would land in the fragment, which is not sent to the server. A bare trailing '?' is
        // refused as well.
        if (url.Contains('?', StringComparison.Ordinal) || url.Contains('#', StringComparison.Ordinal))
        {
            throw new PlayerOptionsException($"{name} is the service address without a query; the player adds ?code=...&type=all itself.");
        }

        return url;
    }

    private static string ParseKey(string name, string value)
    {
        // The key and IV of the script cipher are this text's bytes, so it must be exactly eight ASCII characters.
        if (value.Length != 8 || value.Any(c => c < 0x20 || c > 0x7E))
        {
            // Space (0x20) is accepted, tilde (0x7E) is the last character allowed. The message
            // does not repeat the text, so a mistyped key is not echoed.
            throw new PlayerOptionsException($"{name} needs exactly 8 printable ASCII characters.");
        }

        return value;
    }
}
