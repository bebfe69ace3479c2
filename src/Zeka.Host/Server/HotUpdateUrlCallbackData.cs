namespace Zeka.Host.Server;

/// <summary>The first-stage reply of the interstitial configuration fetch: where the configuration itself lies.</summary>
public sealed class HotUpdateUrlCallbackData
{
    /// <summary>The reply's status code; not examined.</summary>
    public string? code;

    /// <summary>The address of the configuration.</summary>
    public string? data;

    /// <summary>A description; not examined.</summary>
    public string? message;
}
