using Zeka.Testing.Audio;

namespace Zeka.Player.Tests.Game;

/// <summary>
/// Places in a recording where a sound should begin, marked as the game acts (a click, a catch), each
/// with a pitch of that sound that the music lacks; afterwards, how strongly that pitch rises there
/// above its level in the second before.
/// </summary>
internal sealed class SoundMarks(PulseRecording recording)
{
    // A 20 ms window stepped by 5 ms: a click's 40 ms still fills one.
    private const double WindowSeconds = 0.02;
    private const double StepSeconds = 0.005;

    // The sink's and the recorder's latency together stay well within this.
    private const double AfterSeconds = 0.6;
    private const double BeforeSeconds = 1.0;

    // Marks are taken just after the frame that started the sound; it may be this much older than
    // the recording's end then, which the sink's latency more than makes up for.
    private const double EarlySeconds = 0.1;

    private readonly List<Marked> m_Marks = [];

    public IReadOnlyList<Marked> Marks => m_Marks;

    private int Rate => recording.SampleRate;

    /// <summary>Marks the start of a sound with that pitch, which the last frame played.</summary>
    public void Mark(string what, double frequency) => m_Marks.Add(new Marked(what, Math.Max(0, recording.Count - (int)(EarlySeconds * Rate)), frequency));

    /// <summary>Each mark's strongest window of its pitch after it, and the median window of the second before.</summary>
    public IReadOnlyList<Heard> Measure()
    {
        int last = m_Marks.Count == 0 ? 0 : m_Marks.Max(m => m.At);
        recording.WaitForCount(last + (int)(AfterSeconds * Rate), TimeSpan.FromSeconds(10));
        short[] all = recording.Samples();
        return m_Marks.Select(m => new Heard(
            m,
            Windows(all, m.At, m.At + (int)(AfterSeconds * Rate), m.Frequency).DefaultIfEmpty(0).Max(),
            Median(Windows(all, m.At - (int)(BeforeSeconds * Rate), m.At, m.Frequency)))).ToArray();
    }

    private IEnumerable<double> Windows(short[] samples, int from, int to, double frequency)
    {
        int window = (int)(WindowSeconds * Rate);
        int step = (int)(StepSeconds * Rate);
        for (int at = Math.Max(0, from); at + window <= Math.Min(samples.Length, to + window); at += step)
        {
            yield return ToneMeasure.Magnitude(samples.AsSpan(at, window), Rate, frequency);
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    public sealed record Marked(string What, int At, double Frequency);

    public sealed record Heard(Marked Mark, double Peak, double Before)
    {
        public override string ToString() => $"{Mark.What} at {Mark.At}: {Peak:0.0000} against {Before:0.0000}";
    }
}
