using System.Globalization;
using System.Text.Json.Nodes;
using Zeka.Formats;

namespace Zeka.Player.Native;

/// <summary>
/// The open purchases. A purchase stays open until the game service consumes it by its serial id;
/// repairing lists the open ones again, as a phone's store does for purchases a crash interrupted,
/// so they are kept in the storage folder ("orders.json") with the last serial number given.
/// </summary>
internal sealed class DesktopOrderBook
{
    /// <summary>Open purchases kept at most: past this a payment is refused until the game consumes one.</summary>
    public const int MaxOpen = 1000;

    private readonly object m_Lock = new();
    private readonly StoredFile m_File;
    private readonly List<DesktopOrder> m_Open = new();
    private int m_Next;

    public DesktopOrderBook(string? folder)
    {
        m_File = new StoredFile(folder, "orders.json", DesktopLog.Error);
        (int Next, List<DesktopOrder> Open)? stored = m_File.ReadJson<(int, List<DesktopOrder>)?>(state => (
            StoredJson.Integer(state, "next"),
            StoredJson.Objects(state, "open").Select(o => new DesktopOrder(
                StoredJson.Text(o, "serialId"), StoredJson.Text(o, "productId"),
                StoredJson.Text(o, "orderId"), StoredJson.Text(o, "purchaseToken"))).ToList()));
        if (stored is { } found)
        {
            m_Next = found.Next;
            m_Open.AddRange(found.Open);
        }
    }

    public DesktopOrder Open(string productId, string? orderId)
    {
        lock (m_Lock)
        {
            m_Next++;
            string serial = "DSK" + m_Next.ToString("D6", CultureInfo.InvariantCulture);
            var order = new DesktopOrder(serial, productId, orderId ?? "GPA.desktop-" + m_Next, "desktop-token-" + Guid.NewGuid().ToString("N"));
            m_Open.Add(order);
            Save();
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
                Save();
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

    private void Save()
    {
        var open = new JsonArray();
        foreach (DesktopOrder order in m_Open)
        {
            open.Add(new JsonObject
            {
                ["serialId"] = order.SerialId,
                ["productId"] = order.ProductId,
                ["orderId"] = order.OrderId,
                ["purchaseToken"] = order.PurchaseToken,
            });
        }

        m_File.WriteJson(new JsonObject { ["next"] = m_Next, ["open"] = open });
    }
}
