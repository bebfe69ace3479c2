using Zeka.Deploy.Packaging;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Commands;

/// <summary>Runs a pack or release and turns a bad folder or a failed write into a message and exit code 1.</summary>
internal static class PackageErrors
{
    public static int Report(ToolConsole console, string commandName, Func<PackResult> run)
    {
        PackResult result;
        try
        {
            result = run();
        }
        catch (PackageException e)
        {
            console.Error.WriteLine($"zeka {commandName}: {e.Message}");
            return ExitCodes.Failure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Error.WriteLine($"zeka {commandName}: a file could not be read or written: {ToolErrorText.Reason(e)}.");
            return ExitCodes.Failure;
        }

        console.Out.WriteLine(
            $"{commandName}: wrote {result.Entries.Count} files ({result.TotalBytes} bytes) of version {result.Version} into {result.OutputFolder}");
        return ExitCodes.Success;
    }
}
