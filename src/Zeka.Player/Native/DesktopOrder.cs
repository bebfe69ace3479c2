namespace Zeka.Player.Native;

/// <summary>A purchase the desktop store made: paid, and waiting to be consumed by the game service.</summary>
internal sealed record DesktopOrder(string SerialId, string ProductId, string OrderId, string PurchaseToken);
