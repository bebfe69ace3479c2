using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zeka.Player.EndToEnd.Tests;

/// <summary>
/// The headless player as a child process, run from this test's output folder (where the build
/// copies it with its scenes). Its engine log (standard error) is collected line by line.
/// </summary>
internal sealed class PlayerProcess : IDisposable
{
    private readonly Process m_Process;
    private readonly ConcurrentQueue<string> m_Lines = new();

    private PlayerProcess(Process process)
    {
        m_Process = process;
    }

    public bool HasExited => m_Process.HasExited;

    public IReadOnlyCollection<string> Lines => m_Lines;

    public int ExitCode => m_Process.ExitCode;

    public static PlayerProcess Start(IEnumerable<string> args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zeka.Player.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var process = new Process { StartInfo = start };
        var player = new PlayerProcess(process);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                player.m_Lines.Enqueue(e.Data);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return player;
    }

    public bool Logged(string text) => m_Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for the process to end by itself: its exit code, or null while it still runs after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!m_Process.WaitForExit(timeout))
        {
            return null;
        }

        // Once more without a limit, so that the last lines of the log have been read.
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    /// <summary>Ends the process at once, as a crash or a killed app would: no clean-up of any kind runs.</summary>
    public void Kill()
    {
        if (!m_Process.HasExited)
        {
            m_Process.Kill(entireProcessTree: true);
        }

        m_Process.WaitForExit();
    }

    /// <summary>Sends SIGTERM, as a service manager stopping the player would.</summary>
    public void Terminate()
    {
        using Process kill = Process.Start("kill", ["-TERM", m_Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public string Log() => string.Join('\n', m_Lines);

    public void Dispose()
    {
        Kill();
        m_Process.Dispose();
    }
}
