namespace Zeka.Deploy.Serving.Game;

/// <summary>How the loopback game server answers: where it keeps its state, its clock, what it sells.</summary>
public sealed class GameServerOptions
{
    /// <summary>The products on sale when none are given.</summary>
    public static readonly IReadOnlyList<GameProduct> DefaultProducts =
    [
        new("coins_100", 100, "US$0.99"),
        new("coins_550", 550, "US$4.99"),
        new("coins_1200", 1200, "US$9.99"),
    ];

    /// <summary>The interstitial advertisements' online configuration when none is given.</summary>
    public const string DefaultInterstitialConfig = """{"enabled":true,"firstLevel":3,"intervalSeconds":90,"rewardCoins":50}""";

    /// <summary>The folder of orders.json and invites.json; null keeps the state in memory for the server's life.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The server time's source.</summary>
    public required TimeProvider Clock { get; init; }

    public IReadOnlyList<GameProduct> Products { get; init; } = DefaultProducts;

    /// <summary>The JSON text served as the interstitial configuration.</summary>
    public string InterstitialConfig { get; init; } = DefaultInterstitialConfig;
}
