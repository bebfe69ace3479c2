/*
 * Validates everything the update-control file will hold, then lets GamePackager build the update
 * folder. The version, base URL and store URL are checked in turn, and a bad one throws
 * UsageException before any packaging starts. Packaging itself runs inside PackageErrors.Report,
 * which turns its failures into messages and an exit code.
 */
using Zeka.Formats;
using Zeka.Deploy.Packaging;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Commands;

/// <summary>
/// "zeka release GAME_DIR VERSION OUT_DIR --base-url URL [--store-url URL] [--forced] [--key K]":
/// an update folder (update-control file, files.txt and the files) for the players to update from.
/// </summary>
internal sealed class ReleaseCommand : IToolCommand
{
    private const string BaseUrlOption = "base-url";
    private const string StoreUrlOption = "store-url";
    private const string ForcedFlag = "forced";

    public string Name => "release";

    public string Synopsis => "GAME_DIR VERSION OUT_DIR --base-url URL [--store-url URL] [--forced] [--key K]";

    public string Summary => "make an update folder of a game version, to be served at URL";

    public int Run(IReadOnlyList<string> args, ToolConsole console)
    {
        // The forced option is passed separately as a flag, which is tested for presence; the
        // others carry values.
        CommandArguments arguments = CommandArguments.Parse(args, [ScriptKeyOption.Name, BaseUrlOption, StoreUrlOption], [ForcedFlag]);
        arguments.ExpectPositionals(3);
        string key = ScriptKeyOption.Read(arguments);
        if (!DataVersion.TryParseComplete(arguments.Positionals[1], out DataVersion version, out string versionError))
        {
            throw new UsageException("VERSION: " + versionError);
        }

        string baseUrl = ReadBaseUrl(arguments.Option(BaseUrlOption));
        bool forced = arguments.HasFlag(ForcedFlag);
        string storeUrl = ReadStoreUrl(arguments.Option(StoreUrlOption), forced);
        var control = new UpdateControlFile(version, forced, baseUrl, storeUrl);

        var progress = new ConsoleProgress(console.Out, Name);
        var packager = new GamePackager(key) { Progress = progress.Report };
        // Passed as a delegate so that Release runs inside Report's try block.
        return PackageErrors.Report(console, Name, () => packager.Release(arguments.Positionals[0], control, arguments.Positionals[2]));
    }

    private static string ReadBaseUrl(string? value)
    {
        if (value is null)
        {
            throw new UsageException("--base-url is needed: the address at which the update folder will be served");
        }

        if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0
            || uri.Fragment.Length > 0)
        {
            // The player appends "/files.txt" and each file's path to it.
            throw new UsageException($"--base-url must be an absolute http or https address without query or fragment, not \"{value}\"");
        }

        return value.TrimEnd('/');
    }

    /// <summary>
    /// Returns an empty string when no store page is given, which is allowed only if the update is
    /// not forced.
    /// </summary>
    private static string ReadStoreUrl(string? value, bool forced)
    {
        if (value is null)
        {
            if (forced)
            {
                throw new UsageException("--forced needs --store-url: a forced update can only send the player to the store page");
            }

            return string.Empty;
        }

        // Any scheme is accepted, unlike for the base URL, so an address that opens a store
        // application works too. Control characters are refused explicitly.
        if (!Uri.TryCreate(value, UriKind.Absolute, out _) || value.Any(char.IsControl))
        {
            throw new UsageException($"--store-url must be an absolute address, not \"{value}\"");
        }

        return value;
    }
}
