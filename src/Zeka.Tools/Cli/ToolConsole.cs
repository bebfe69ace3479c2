using System.Runtime.InteropServices;
using System.Text;

namespace Zeka.Tools.Cli;

/// <summary>
/// Where a command writes: raw bytes and text share standard output; messages go to standard
/// error. <see cref="Cancellation"/> is signalled when the user asks a long-running command to stop.
/// </summary>
internal sealed class ToolConsole
{
    public ToolConsole(Stream output, TextWriter error, CancellationToken cancellation = default)
    {
        Output = output;
        Error = error;
        Cancellation = cancellation;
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

    public CancellationToken Cancellation { get; }

    // Kept for the life of the process: a collected registration stops handling its signal.
    private static readonly List<PosixSignalRegistration> s_SignalRegistrations = [];

    /// <summary>
    /// The process's streams. Ctrl+C (or a termination request) signals <see cref="Cancellation"/>
    /// instead of ending the process at once; a second one ends it.
    /// </summary>
    public static ToolConsole FromProcess()
    {
        var stop = new CancellationTokenSource();
        void OnSignal(PosixSignalContext context)
        {
            if (!stop.IsCancellationRequested)
            {
                context.Cancel = true;
                stop.Cancel();
            }
        }

        s_SignalRegistrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
        s_SignalRegistrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
        return new ToolConsole(Console.OpenStandardOutput(), Console.Error, stop.Token);
    }
}
