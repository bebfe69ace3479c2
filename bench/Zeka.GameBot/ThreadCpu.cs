/*
 * Reads a Linux per-thread clock through libc's clock_gettime and returns it as a TimeSpan; only
 * the difference between two readings taken on the same thread tells a cost.
 */
using System.Runtime.InteropServices;

namespace Zeka.GameBot;

/// <summary>The calling thread's own CPU time: the frame loop without the rasteriser's threads.</summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    public static TimeSpan Now()
    {
        if (clock_gettime(ClockThreadCpuTime, out TimeSpec t) != 0)
        {
            throw new InvalidOperationException("clock_gettime failed");
        }

        // A tick is 100 ns, so 2 s and 150 ns give 20,000,001 ticks.
        return TimeSpan.FromTicks((t.Seconds * TimeSpan.TicksPerSecond) + (t.Nanoseconds / 100));
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
