/*
 * Runs sox to synthesize a sine tone into a temporary folder, then returns the encoded file's
 * bytes; the folder is disposed on return, so callers get no path. A missing sox, a failed start
 * or a non-zero exit code throws InvalidOperationException.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zeka.Testing.Audio;

/// <summary>Compressed sound files made by sox, for the formats no test helper writes itself.</summary>
public static class SoxTone
{
    /// <summary>An OGG Vorbis file of a sine tone, encoded by sox.</summary>
    public static byte[] Ogg(double frequency, double seconds, int sampleRate = 44100, int channels = 2)
    {
        using var folder = new TempFolder();
        string path = folder["tone.ogg"];
        var start = new ProcessStartInfo(ToolSearch.Find("sox") ?? throw new InvalidOperationException("sox is not installed."))
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Numbers are formatted invariantly because a culture with decimal commas would pass 0.5
        // as 0,5.
        foreach (string arg in new[] { "-n", "-r", sampleRate.ToString(CultureInfo.InvariantCulture), "-c", channels.ToString(CultureInfo.InvariantCulture), path, "synth", seconds.ToString(CultureInfo.InvariantCulture), "sine", frequency.ToString(CultureInfo.InvariantCulture), "vol", "0.4" })
        {
            start.ArgumentList.Add(arg);
        }

        using Process sox = Process.Start(start) ?? throw new InvalidOperationException("sox did not start.");
        // Drained before waiting: sox could block on a full error pipe while this side waited for
        // its exit.
        string error = sox.StandardError.ReadToEnd();
        sox.WaitForExit();
        return sox.ExitCode == 0 ? File.ReadAllBytes(path) : throw new InvalidOperationException("sox failed: " + error);
    }
}
