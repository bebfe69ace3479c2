using System.Text;
using Zeka.Tools.Cli;

namespace Zeka.Tools.Tests;

/// <summary>One in-process run of the zeka entry with captured output.</summary>
internal sealed class ToolRun
{
    private ToolRun(int exitCode, byte[] output, string error)
    {
        ExitCode = exitCode;
        OutputBytes = output;
        Error = error;
    }

    public int ExitCode { get; }

    public byte[] OutputBytes { get; }

    public string Output => Encoding.UTF8.GetString(OutputBytes);

    public string Error { get; }

    public static ToolRun Of(params string[] args) => Of(CancellationToken.None, args);

    /// <summary>A run whose console reports a stop request through <paramref name="stop"/> (Ctrl+C for the real tool).</summary>
    public static ToolRun Of(CancellationToken stop, params string[] args)
    {
        using var output = new MemoryStream();
        using var error = new StringWriter();
        int exitCode = ZekaCli.Run(args, new ToolConsole(output, error, stop));
        return new ToolRun(exitCode, output.ToArray(), error.ToString());
    }
}
