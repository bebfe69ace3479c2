/*
 * Keeps the orders in a list in memory, oldest first, and rewrites the stored file after each
 * change. Create appends an unpaid order under a fresh number; Check later finds it by that number
 * and swaps in a paid copy, since the records are not changed in place. One lock guards the list
 * and the counter together, so a number, its order and the saved state stay in step.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zeka.Formats;

namespace Zeka.Deploy.Serving.Game;

/// <summary>
/// The game server's orders, numbered when a purchase starts and paid when the store's purchase
/// is checked. Kept in "orders.json" of the data folder when there is one; at most
/// <see cref="MaxOrders"/>, the oldest unpaid ones going first.
/// </summary>
public sealed class GameOrderBook
{
    public const int MaxOrders = 10_000;

    private readonly Lock m_Lock = new();
    private readonly StoredFile m_File;
    private readonly List<GameOrder> m_Orders = new();
    /// <summary>
    /// The last number given out, not the next one: Create raises it before use. It is stored
    /// beside the orders, so removing an order does not free its number.
    /// </summary>
    private int m_Next;

    public GameOrderBook(string? folder, Action<string> logError)
    {
        m_File = new StoredFile(folder, "orders.json", logError);
        (int Next, List<GameOrder> Orders)? stored = m_File.ReadJson<(int, List<GameOrder>)?>(state => (
            StoredJson.Integer(state, "next"),
            StoredJson.Objects(state, "orders").Select(Read).ToList()));
        // Without stored state the book starts empty with the counter at 0.
        if (stored is { } found)
        {
            m_Next = found.Next;
            m_Orders.AddRange(found.Orders);
        }
    }

    /// <summary>The orders now kept, oldest first.</summary>
    public IReadOnlyList<GameOrder> All
    {
        get
        {
            lock (m_Lock)
            {
                // A copy, so a caller can walk it while other requests change the list.
                return m_Orders.ToArray();
            }
        }
    }

    public GameOrder Create(string account, string productId)
    {
        lock (m_Lock)
        {
            if (m_Orders.Count >= MaxOrders)
            {
                // The first unpaid order is the oldest, as new ones go to the end: with paid,
                // created, created, index 1 goes. When all are paid FindIndex gives -1 and the
                // oldest paid order goes instead. Checking a removed order answers UnknownOrder.
                int oldest = m_Orders.FindIndex(o => o.State == GameOrderState.Created);
                m_Orders.RemoveAt(oldest < 0 ? 0 : oldest);
            }

            m_Next++;
            // D8 pads to at least eight digits, so the first order of an empty book is ZK00000001.
            var order = new GameOrder("ZK" + m_Next.ToString("D8", CultureInfo.InvariantCulture), account, productId, GameOrderState.Created);
            m_Orders.Add(order);
            Save();
            return order;
        }
    }

    /// <summary>Marks <paramref name="orderId"/> paid by the store's purchase; a repeated check of the same purchase answers the same.</summary>
    public (GameOrderCheck Result, GameOrder? Order) Check(string orderId, string serialId, string purchaseToken)
    {
        lock (m_Lock)
        {
            int index = m_Orders.FindIndex(o => o.OrderId == orderId);
            if (index < 0)
            {
                return (GameOrderCheck.UnknownOrder, null);
            }

            GameOrder order = m_Orders[index];
            if (order.State == GameOrderState.Paid)
            {
                // Both the serial and the token must match; either way the stored order stays as
                // it was and nothing is written.
                return order.SerialId == serialId && order.PurchaseToken == purchaseToken
                    ? (GameOrderCheck.Paid, order)
                    : (GameOrderCheck.PaidByAnotherPurchase, order);
            }

            order = order with { State = GameOrderState.Paid, SerialId = serialId, PurchaseToken = purchaseToken };
            // Same index, so the list stays in order of age.
            m_Orders[index] = order;
            Save();
            return (GameOrderCheck.Paid, order);
        }
    }

    /// <summary>
    /// Ignoring case matters because Save writes the state in lower case. An unpaid order has null
    /// for its serial and token.
    /// </summary>
    private static GameOrder Read(JsonObject o) => new(
        StoredJson.Text(o, "orderId"),
        StoredJson.Text(o, "account"),
        StoredJson.Text(o, "productId"),
        Enum.Parse<GameOrderState>(StoredJson.Text(o, "state"), ignoreCase: true),
        o["serialId"]?.GetValue<string>(),
        o["purchaseToken"]?.GetValue<string>());

    /// <summary>
    /// Call with m_Lock held: it walks the list and writes all of it.
    /// </summary>
    private void Save()
    {
        var orders = new JsonArray();
        foreach (GameOrder order in m_Orders)
        {
            orders.Add(new JsonObject
            {
                ["orderId"] = order.OrderId,
                ["account"] = order.Account,
                ["productId"] = order.ProductId,
                ["state"] = order.State.ToString().ToLowerInvariant(),
                ["serialId"] = order.SerialId,
                ["purchaseToken"] = order.PurchaseToken,
            });
        }

        m_File.WriteJson(new JsonObject { ["next"] = m_Next, ["orders"] = orders });
    }
}
