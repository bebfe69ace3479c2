namespace Zeka.Deploy.Serving.Game;

/// <summary>A product the game server sells: what an order for it grants once paid.</summary>
public sealed record GameProduct(string Id, int Coins, string Price);
