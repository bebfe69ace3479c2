namespace Zeka.Deploy.Serving.Game;

/// <summary>One order of the game server; <see cref="SerialId"/> and <see cref="PurchaseToken"/> are set when it is paid.</summary>
public sealed record GameOrder(string OrderId, string Account, string ProductId, GameOrderState State, string? SerialId = null, string? PurchaseToken = null);
