using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zeka.Testing.Audio;

/// <summary>
/// A private PulseAudio server with one null sink, whose monitor records what was played: a real sound
/// device on machines without a sound card. Each server has its own runtime folder, so test runs never
/// meet. <see cref="UseInThisProcess"/> points this process's sound clients (native ones too) at it.
/// </summary>
public sealed partial class PulseAudioServer : IDisposable
{
    private readonly TempFolder m_Folder = new();
    private readonly Process m_Daemon;
    private readonly List<PulseRecording> m_Recordings = new();
    private bool m_UsedHere;

    private PulseAudioServer(string sinkName)
    {
        SinkName = sinkName;
        RuntimePath = m_Folder["run"];
        Directory.CreateDirectory(RuntimePath);
        Directory.CreateDirectory(m_Folder["state"]);

        var start = new ProcessStartInfo(ToolSearch.Find("pulseaudio")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
            "--load=module-null-sink sink_name=" + sinkName,
            "--load=module-native-protocol-unix auth-anonymous=1 socket=" + SocketPath,
        })
        {
            start.ArgumentList.Add(arg);
        }

        // Its cookie and state go to this run's folder, not the user's home.
        start.Environment["PULSE_RUNTIME_PATH"] = RuntimePath;
        start.Environment["PULSE_STATE_PATH"] = m_Folder["state"];
        start.Environment["HOME"] = m_Folder["state"];
        start.Environment.Remove("PULSE_SERVER");
        m_Daemon = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start.");
        m_Daemon.OutputDataReceived += (_, _) => { };
        m_Daemon.ErrorDataReceived += (_, _) => { };
        m_Daemon.BeginOutputReadLine();
        m_Daemon.BeginErrorReadLine();

        var wait = Stopwatch.StartNew();
        while (!File.Exists(SocketPath))
        {
            if (m_Daemon.HasExited || wait.Elapsed > TimeSpan.FromSeconds(15))
            {
                Dispose();
                throw new InvalidOperationException("pulseaudio did not open its socket within 15 s.");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>Why sound tests cannot run here, or null when they can.</summary>
    public static string? MissingReason =>
        OperatingSystem.IsLinux() && ToolSearch.Find("pulseaudio") is not null && ToolSearch.Find("parec") is not null && ToolSearch.Find("sox") is not null
            ? null
            : "pulseaudio, parec and sox are not all installed (apt-get install pulseaudio pulseaudio-utils sox, as .ci/run does): sound test skipped.";

    public string SinkName { get; }

    public string RuntimePath { get; }

    public string SocketPath => Path.Combine(RuntimePath, "native");

    /// <summary>What clients put in PULSE_SERVER to reach this server.</summary>
    public string ServerAddress => "unix:" + SocketPath;

    public static PulseAudioServer Start(string sinkName = "zeka_test") => new(sinkName);

    /// <summary>Points this process's sound clients at this server (until disposed), for libraries that read the native environment.</summary>
    public void UseInThisProcess()
    {
        m_UsedHere = true;
        Environment.SetEnvironmentVariable("PULSE_SERVER", ServerAddress);
        Environment.SetEnvironmentVariable("PULSE_SINK", SinkName);
        _ = SetNativeEnvironment("PULSE_SERVER", ServerAddress, 1);
        _ = SetNativeEnvironment("PULSE_SINK", SinkName, 1);
    }

    /// <summary>Starts recording the sink's monitor as 16-bit samples, one or two channels (interleaved).</summary>
    public PulseRecording Record(int sampleRate = 44100, int channels = 1)
    {
        var start = new ProcessStartInfo(ToolSearch.Find("parec")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "-d", SinkName + ".monitor", "--raw", "--format=s16le", "--rate=" + sampleRate, "--channels=" + channels, "--latency-msec=20" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["PULSE_SERVER"] = ServerAddress;
        var recording = new PulseRecording(Process.Start(start) ?? throw new InvalidOperationException("parec did not start."), sampleRate, channels);
        m_Recordings.Add(recording);
        return recording;
    }

    public void Dispose()
    {
        foreach (PulseRecording recording in m_Recordings)
        {
            recording.Dispose();
        }

        if (m_UsedHere)
        {
            Environment.SetEnvironmentVariable("PULSE_SERVER", null);
            Environment.SetEnvironmentVariable("PULSE_SINK", null);
            _ = UnsetNativeEnvironment("PULSE_SERVER");
            _ = UnsetNativeEnvironment("PULSE_SINK");
        }

        try
        {
            if (!m_Daemon.HasExited)
            {
                m_Daemon.Kill();
                m_Daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        m_Daemon.Dispose();
        m_Folder.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNativeEnvironment(string name);
}
