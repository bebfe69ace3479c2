using System.Runtime.InteropServices;

namespace Zeka.Player.Startup;

/// <summary>
/// Ctrl+C and SIGTERM end the frame loop at the end of the frame, so that the player still shuts down
/// cleanly (screenshot, textures, window); a second one ends the process at once.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration? m_Terminate;
    private volatile bool m_Requested;

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancelKeyPress;
        if (!OperatingSystem.IsWindows())
        {
            m_Terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = !m_Requested;
                m_Requested = true;
            });
        }
    }

    public bool Requested => m_Requested;

    public void Request() => m_Requested = true;

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        m_Terminate?.Dispose();
    }

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        // A second press ends the process at once, in case the loop is stuck.
        e.Cancel = !m_Requested;
        m_Requested = true;
    }
}
