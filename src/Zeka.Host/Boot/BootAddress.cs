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

    public static bool IsStorePage(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out Uri? uri) && s_StoreSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);
}
