namespace Zeka.Player.Inspector;

/// <summary>
/// The last frames' time and the bytes the main thread allocated in each, in a ring. One sample is
/// recorded per frame whether or not the inspector shows them, so its graph has a history when it opens.
/// </summary>
public sealed class FrameStats
{
    public const int DefaultCapacity = 120;

    private readonly float[] m_Seconds;
    private readonly long[] m_Bytes;
    private int m_Next;
    private long m_LastAllocated = -1;

    public FrameStats(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        m_Seconds = new float[capacity];
        m_Bytes = new long[capacity];
    }

    public int Capacity => m_Seconds.Length;

    /// <summary>Samples recorded, at most <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The time of the last frame, in seconds.</summary>
    public float LastSeconds => Count == 0 ? 0f : Seconds(Count - 1);

    public long LastBytes => Count == 0 ? 0 : Bytes(Count - 1);

    /// <summary>Records a frame of <paramref name="seconds"/>; the bytes are what this thread allocated since the previous call.</summary>
    public void RecordFrame(float seconds) => Record(seconds, AllocatedSinceLast(GC.GetAllocatedBytesForCurrentThread()));

    public void Record(float seconds, long bytes)
    {
        m_Seconds[m_Next] = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0f;
        m_Bytes[m_Next] = Math.Max(bytes, 0);
        m_Next = (m_Next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>The frame time of sample <paramref name="index"/>, 0 the oldest kept.</summary>
    public float Seconds(int index) => m_Seconds[Slot(index)];

    public long Bytes(int index) => m_Bytes[Slot(index)];

    /// <summary>The longest frame time kept.</summary>
    public float MaxSeconds()
    {
        float max = 0f;
        for (int i = 0; i < Count; i++)
        {
            max = Math.Max(max, Seconds(i));
        }

        return max;
    }

    public long MaxBytes()
    {
        long max = 0;
        for (int i = 0; i < Count; i++)
        {
            max = Math.Max(max, Bytes(i));
        }

        return max;
    }

    private long AllocatedSinceLast(long allocated)
    {
        long since = m_LastAllocated < 0 ? 0 : allocated - m_LastAllocated;
        m_LastAllocated = allocated;
        return since;
    }

    private int Slot(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return (m_Next - Count + index + Capacity) % Capacity;
    }
}
