using System.Text;

namespace Zeka.Tools.Cli;

/// <summary>Where a command writes: raw bytes and text share standard output; messages go to standard error.</summary>
internal sealed class ToolConsole
{
    public ToolConsole(Stream output, TextWriter error)
    {
        Output = output;
        Error = error;
        Out = new StreamWriter(output, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 1024, leaveOpen: true)
        {
            // Flushed at once so that text and raw bytes keep their order on the one stream.
            AutoFlush = true,
        };
    }

    /// <summary>Standard output as bytes, for plaintext that must pass unchanged.</summary>
    public Stream Output { get; }

    public TextWriter Out { get; }

    public TextWriter Error { get; }

    public static ToolConsole FromProcess() => new(Console.OpenStandardOutput(), Console.Error);
}
