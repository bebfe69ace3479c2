using System.Runtime.InteropServices;

namespace Zeka.Player.Startup;

/// <summary>
/// Ctrl+C and SIGTERM end the frame loop at the end of the frame, so that the player still shuts down
/// cleanly (screenshot, textures, window); a second one ends the process at once.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration? m_Terminate;
    private readonly Action? m_OnFirstRequest;
    private int m_Requested;

    /// <param name="onFirstRequest">
    /// Runs once, on the thread that delivers the first request: for ending a frame that is stuck
    /// (a script in an endless loop), so that the loop gets to see the request.
    /// </param>
    public StopSignal(Action? onFirstRequest = null)
    {
        m_OnFirstRequest = onFirstRequest;
        Console.CancelKeyPress += OnCancelKeyPress;
        if (!OperatingSystem.IsWindows())
        {
            m_Terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => context.Cancel = Take());
        }
    }

    public bool Requested => Volatile.Read(ref m_Requested) != 0;

    public void Request() => Take();

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        m_Terminate?.Dispose();
    }

    // A second request ends the process at once, in case the loop is stuck anyway.
    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e) => e.Cancel = Take();

    /// <summary>True for the first request, which is handled here; false for any later one.</summary>
    private bool Take()
    {
        if (Interlocked.Exchange(ref m_Requested, 1) != 0)
        {
            return false;
        }

        m_OnFirstRequest?.Invoke();
        return true;
    }
}
