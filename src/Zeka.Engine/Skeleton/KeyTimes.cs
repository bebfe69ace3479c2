namespace Zeka.Engine.Skeleton;

/// <summary>Lookups in ascending key times.</summary>
internal static class KeyTimes
{
    /// <summary>The index of the last key at or before <paramref name="time"/>, or -1 before the first.</summary>
    public static int LastAtOrBefore(float[] times, float time)
    {
        int i = Array.BinarySearch(times, time);
        if (i >= 0)
        {
            // Equal times: the last of them wins.
            while (i + 1 < times.Length && times[i + 1] == time)
            {
                i++;
            }

            return i;
        }

        return ~i - 1;
    }
}
