/*
 * Gives window tests a display name to work with, reusing a running server where there is one. The
 * constructor settles on one of three outcomes: the existing display, an empty name when Xvfb is
 * not installed, or a server of its own. Only in the last case does it change the environment, and
 * only then does Dispose have anything to undo.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zeka.Player.Tests.Support;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or a private Xvfb started here and stopped
/// at the end. The native environment is set too, because the window library reads DISPLAY itself.
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    /// <summary>
    /// Null unless this fixture started the server, so Dispose never stops a display it does not
    /// own.
    /// </summary>
    private readonly Process? m_Xvfb;

    public DisplayFixture()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            Display = display;
            return;
        }

        string? xvfb = ExecutableSearch.Find("Xvfb");
        if (xvfb is null)
        {
            // No exception here: callers recognise the missing display by the empty name.
            Display = string.Empty;
            return;
        }

        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // -displayfd picks a free display number and prints it once the server accepts clients.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        m_Xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        // Error output is read and dropped, since a full pipe would block the server.
        m_Xvfb.ErrorDataReceived += (_, _) => { };
        m_Xvfb.BeginErrorReadLine();
        Task<string?> line = m_Xvfb.StandardOutput.ReadLineAsync();
        // Descriptor 1 is the redirected standard output, so the number arrives as its first line.
        // A null line means the server closed its output without reporting one.
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // A throwing constructor leaves the caller nothing to dispose, so the server is
            // stopped here.
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display within 15 s.");
        }

        // A reported "99" becomes ":99".
        Display = ":" + line.Result.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        if (!OperatingSystem.IsWindows())
        {
            // On Unix, .NET keeps its own copy of the environment, so native code would not see
            // the managed change.
            _ = SetNativeEnvironment("DISPLAY", Display, 1);
        }
    }

    public string Display { get; }

    public void Dispose()
    {
        if (m_Xvfb is null)
        {
            return;
        }

        try
        {
            if (!m_Xvfb.HasExited)
            {
                m_Xvfb.Kill();
                m_Xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        m_Xvfb.Dispose();
        Environment.SetEnvironmentVariable("DISPLAY", null);
        if (!OperatingSystem.IsWindows())
        {
            _ = UnsetNativeEnvironment("DISPLAY");
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNativeEnvironment(string name);
}
