namespace Zeka.Host.Boot;

/// <summary>
/// Which addresses from outside (launch parameters, the update-control file) the boot will use.
/// Updates come only over http or https, so that a changed address cannot make the boot read local
/// files into the data root; the store prompt opens only web and store addresses.
/// </summary>
internal static class BootAddress
{
    private static readonly string[] s_StoreSchemes = ["http", "https", "market", "itms-apps", "itms-appss"];

    public static bool IsRemote(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Whether <paramref name="url"/>, once the HTTP client has decoded and removed its dot segments
    /// (a "%2e%2e" counts as ".."), still lies below <paramref name="baseUrl"/>.
    /// </summary>
    public static bool IsBelow(string baseUrl, string url)
    {
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + "/", UriKind.Absolute, out Uri? root) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? target))
        {
            return false;
        }

        return root.IsBaseOf(target) && target.AbsolutePath.StartsWith(root.AbsolutePath, StringComparison.Ordinal);
    }

    public static bool IsStorePage(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out Uri? uri) && s_StoreSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);
}
