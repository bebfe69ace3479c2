using System.Text.Json.Nodes;
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>The store's purchases and product list, answered on "~CTavrinPaySDK".</summary>
internal sealed class DesktopPurchaseBridge : DesktopNativeClass
{
    private const long PriceMicros = 990_000;

    public DesktopPurchaseBridge(DesktopNativeSide side)
        : base(side)
    {
    }

    public override NativeClass Build() => new NativeClass(DesktopClassPaths.Purchase)
        .AddMethod("Pay", Pay)
        .AddMethod("PullPurchaseProducts", PullProducts);

    private void Pay(string? text)
    {
        string? productId = DesktopRequestText.Value(text, "productId");
        JsonObject reply;
        if (productId is null)
        {
            EngineLog.Warning("Desktop native: Pay without a product id");
            reply = DesktopReply.Fail("pay", "no product id");
        }
        else if (Side.Orders.OpenOrders.Count >= DesktopOrderBook.MaxOpen)
        {
            // A game that never consumes its purchases would grow the book (and orders.json) without end.
            EngineLog.Warning($"Desktop native: Pay for {productId} refused: {DesktopOrderBook.MaxOpen} purchases wait to be consumed");
            reply = DesktopReply.Fail("pay", "too many purchases wait to be consumed");
            reply["productId"] = productId;
        }
        else
        {
            reply = DesktopReply.For("pay", Side.Options.PaymentOutcome, "payment declined");
            reply["productId"] = productId;
            if (DesktopReply.IsSuccess(reply))
            {
                DesktopOrder order = Side.Orders.Open(productId, DesktopRequestText.Field(text, "orderId"));
                reply["orderId"] = order.OrderId;
                reply["serialId"] = order.SerialId;
                reply["purchaseToken"] = order.PurchaseToken;
            }

            EngineLog.Info($"Desktop native: payment for {productId}: {reply["msg"]}");
        }

        Side.Reply(DesktopCallbackObjects.Payment, reply);
    }

    private void PullProducts(string? text)
    {
        var products = new JsonArray();
        foreach (string id in DesktopRequestText.List(text))
        {
            products.Add(new JsonObject
            {
                ["productId"] = id,
                ["price"] = "US$0.99",
                ["priceAmountMicros"] = PriceMicros,
                ["currency"] = "USD",
            });
        }

        JsonObject reply = DesktopReply.Ok("products");
        reply["products"] = products;
        Side.Reply(DesktopCallbackObjects.Payment, reply);
    }
}
