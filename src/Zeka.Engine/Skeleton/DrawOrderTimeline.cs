namespace Zeka.Engine.Skeleton;

/// <summary>Keys that reorder the slots: each key lists every slot index once, first drawn first.</summary>
public sealed class DrawOrderTimeline
{
    private readonly float[] m_Times;
    private readonly int[][] m_Orders;

    internal DrawOrderTimeline(float[] times, int[][] orders)
    {
        m_Times = times;
        m_Orders = orders;
    }

    public float LastTime => m_Times[^1];

    internal void Apply(SkeletonPose pose, float time)
    {
        int key = KeyTimes.LastAtOrBefore(m_Times, time);
        if (key >= 0)
        {
            pose.SetDrawOrder(m_Orders[key]);
        }
    }
}
