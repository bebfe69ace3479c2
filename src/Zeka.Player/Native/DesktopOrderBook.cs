namespace Zeka.Player.Native;

/// <summary>
/// The purchases of this run. A purchase stays open until the game service consumes it by its serial
/// id; repairing lists the open ones again, as a phone's store does for purchases a crash interrupted.
/// </summary>
internal sealed class DesktopOrderBook
{
    private readonly object m_Lock = new();
    private readonly List<DesktopOrder> m_Open = new();
    private int m_Next;

    public DesktopOrder Open(string productId, string? orderId)
    {
        lock (m_Lock)
        {
            m_Next++;
            string serial = "DSK" + m_Next.ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
            var order = new DesktopOrder(serial, productId, orderId ?? "GPA.desktop-" + m_Next, "desktop-token-" + Guid.NewGuid().ToString("N"));
            m_Open.Add(order);
            return order;
        }
    }

    /// <summary>Takes the open order <paramref name="serialId"/>; null if it is unknown or already consumed.</summary>
    public DesktopOrder? Consume(string? serialId)
    {
        lock (m_Lock)
        {
            DesktopOrder? order = m_Open.Find(o => o.SerialId == serialId);
            if (order is not null)
            {
                m_Open.Remove(order);
            }

            return order;
        }
    }

    public IReadOnlyList<DesktopOrder> OpenOrders
    {
        get
        {
            lock (m_Lock)
            {
                return m_Open.ToArray();
            }
        }
    }
}
