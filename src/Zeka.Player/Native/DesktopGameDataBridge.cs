/*
 * Serves the game service's native calls from the stores that Side owns: GameData for the save,
 * Orders for purchases and RedeemCodes for codes. Each handler runs its store operation first,
 * turns the result into an Ok or Fail reply, and sends it through the local Reply to the one
 * server callback object. The event name in the reply tells the answers apart, since they share
 * that object.
 */
using System.Text.Json.Nodes;
using Zeka.Engine.Platform;

namespace Zeka.Player.Native;

/// <summary>
/// The game service: the saved game, consuming and repairing purchases, consuming redeem codes.
/// Every answer goes to "CTavrinServerSDK".
/// </summary>
internal sealed class DesktopGameDataBridge : DesktopNativeClass
{
    public DesktopGameDataBridge(DesktopNativeSide side)
        : base(side)
    {
    }

    public override NativeClass Build() => new NativeClass(DesktopClassPaths.GameData)
        .AddMethod("RequestGameData", RequestGameData)
        .AddMethod("UploadGameData", UploadGameData)
        .AddMethod("RequestDeleteData", DeleteGameData)
        .AddMethod("Pay", ConsumeOrder)
        .AddMethod("RepairPayOrder", RepairOrders)
        .AddMethod("CostCode", ConsumeCode);

    private static JsonObject Saved(string eventName, bool saved) =>
        saved ? DesktopReply.Ok(eventName) : DesktopReply.Fail(eventName, "storage failed");

    private void RequestGameData()
    {
        JsonObject reply = DesktopReply.Ok("requestGameData");
        // With nothing saved this is an empty text and the reply is still Ok, so the game must
        // recognise a new player by the empty data.
        reply["data"] = Side.GameData.Read();
        Reply(reply);
    }

    private void UploadGameData(string? text)
    {
        // Only null is refused; an empty text is written and leaves the same state as
        // DeleteGameData.
        if (text is null)
        {
            Reply(DesktopReply.Fail("uploadGameData", "no data"));
            return;
        }

        EngineLog.Info($"Desktop native: game data uploaded ({text.Length} characters)");
        Reply(Saved("uploadGameData", Side.GameData.Write(text)));
    }

    private void DeleteGameData() => Reply(Saved("deleteGameData", Side.GameData.Delete()));

    private void ConsumeOrder(string? serialId)
    {
        // Consume returns null when it finds no order to consume, which becomes the "unknown
        // order" failure without a productId.
        DesktopOrder? order = Side.Orders.Consume(DesktopRequestText.Value(serialId, "serialId"));
        JsonObject reply = order is null ? DesktopReply.Fail("costPayOrder", "unknown order") : DesktopReply.Ok("costPayOrder");
        reply["serialId"] = serialId ?? string.Empty;
        if (order is not null)
        {
            reply["productId"] = order.ProductId;
        }

        Reply(reply);
    }

    private void RepairOrders()
    {
        var orders = new JsonArray();
        // Only lists the open orders and consumes none; the game finishes each through Pay with
        // its serialId. With no open orders the reply is Ok with an empty array.
        foreach (DesktopOrder order in Side.Orders.OpenOrders)
        {
            orders.Add(new JsonObject
            {
                ["serialId"] = order.SerialId,
                ["productId"] = order.ProductId,
                ["orderId"] = order.OrderId,
                ["purchaseToken"] = order.PurchaseToken,
            });
        }

        JsonObject reply = DesktopReply.Ok("repairPayOrder");
        reply["orders"] = orders;
        Reply(reply);
    }

    private void ConsumeCode(string? text)
    {
        string? code = DesktopRequestText.Value(text, "redeemCode");
        // A text without a code reaches Consume as null, and the reply then names an empty
        // redeemCode.
        JsonObject reply = Side.RedeemCodes.Consume(code) ? DesktopReply.Ok("costCode") : DesktopReply.Fail("costCode", "code not claimed");
        reply["redeemCode"] = code ?? string.Empty;
        Reply(reply);
    }

    private void Reply(JsonObject reply) => Side.Reply(DesktopCallbackObjects.Server, reply);
}
