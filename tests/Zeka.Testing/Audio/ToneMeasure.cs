namespace Zeka.Testing.Audio;

/// <summary>Measures recorded sound: loudness and the frequency of its strongest tone.</summary>
public static class ToneMeasure
{
    /// <summary>Root mean square of 16-bit samples, 0..1.</summary>
    public static double Rms(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty)
        {
            return 0;
        }

        double sum = 0;
        foreach (short v in samples)
        {
            double x = v / 32768.0;
            sum += x * x;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// Frequency from the mean spacing of rising zero crossings (with a small dead band against
    /// noise), over the periods near the median: a dropout of a busy machine's sound server makes
    /// one long period, not a lower tone.
    /// </summary>
    public static double ZeroCrossingFrequency(ReadOnlySpan<short> samples, int sampleRate)
    {
        const int Band = 200;
        var periods = new List<int>();
        int last = -1;
        bool below = false;
        for (int i = 0; i < samples.Length; i++)
        {
            if (samples[i] < -Band)
            {
                below = true;
            }
            else if (below && samples[i] > Band)
            {
                below = false;
                if (last >= 0)
                {
                    periods.Add(i - last);
                }

                last = i;
            }
        }

        if (periods.Count == 0)
        {
            return 0;
        }

        int[] sorted = [.. periods];
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double sum = 0;
        int count = 0;
        foreach (int period in periods)
        {
            if (period > median * 0.5 && period < median * 1.5)
            {
                sum += period;
                count++;
            }
        }

        return sampleRate * count / sum;
    }

    /// <summary>The magnitude of one frequency in the samples (a single DFT bin, Goertzel), relative to the loudness.</summary>
    public static double Magnitude(ReadOnlySpan<short> samples, int sampleRate, double frequency)
    {
        double w = 2 * Math.PI * frequency / sampleRate;
        double coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (short v in samples)
        {
            double s0 = (v / 32768.0) + (coeff * s1) - s2;
            s2 = s1;
            s1 = s0;
        }

        double power = (s1 * s1) + (s2 * s2) - (coeff * s1 * s2);
        return samples.IsEmpty ? 0 : 2 * Math.Sqrt(Math.Max(power, 0)) / samples.Length;
    }
}
