using System.Diagnostics;
using Zeka.Engine.Platform;

namespace Zeka.Player.Startup;

/// <summary>
/// Opens web addresses in the desktop's browser. Addresses come from servers, so only http and https
/// are accepted, and the address is passed as one argument, never through a shell.
/// </summary>
public static class DesktopUrlOpener
{
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static void Open(string url)
    {
        if (!IsOpenable(url))
        {
            EngineLog.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }

        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(url) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(url);
            }

            using Process? process = Process.Start(start);
            EngineLog.Info("Open URL: " + url);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"Could not open '{url}' in a browser: {ex.Message}");
        }
    }
}
