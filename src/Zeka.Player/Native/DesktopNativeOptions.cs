using Zeka.Engine.Time;

namespace Zeka.Player.Native;

/// <summary>The knobs of the desktop native side: reply delay, device values and the outcomes it plays.</summary>
public sealed class DesktopNativeOptions
{
    /// <summary>How long the native side takes to answer, as a phone's SDK would; zero answers at the next frame.</summary>
    public TimeSpan ReplyDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>The clock of the reply delay; null takes the current world's real-time clock.</summary>
    public TimeProvider? RealTime { get; set; }

    /// <summary>Where answers waiting for their delay count as real work in flight; null takes the current world's.</summary>
    public RealWorkTracker? RealWork { get; set; }

    /// <summary>The notch height in pixels that the activity reports (a desktop window has none).</summary>
    public int NotchHeight { get; set; }

    /// <summary>A folder where uploaded game data is kept across runs; null keeps it in memory only.</summary>
    public string? StorageFolder { get; set; }

    /// <summary>Writes copied text to the real clipboard when the player has a window; null keeps it in memory.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    public DesktopOutcome LoginOutcome { get; set; } = DesktopOutcome.Success;

    public DesktopOutcome PaymentOutcome { get; set; } = DesktopOutcome.Success;

    public DesktopOutcome AdOutcome { get; set; } = DesktopOutcome.Success;

    /// <summary>The redeem codes the desktop game service knows, each with its reward text.</summary>
    public Dictionary<string, string> RedeemCodes { get; } = new(StringComparer.OrdinalIgnoreCase)
    {
        ["WELCOME"] = "gold:100",
        ["DESKTOP"] = "gem:10",
    };

    /// <summary>The friends that the invitation SDK recommends, by id and name.</summary>
    public List<KeyValuePair<string, string>> Recommenders { get; } =
    [
        new("10001", "Ada"),
        new("10002", "Linus"),
    ];
}
