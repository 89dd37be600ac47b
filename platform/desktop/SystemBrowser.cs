using System.Diagnostics;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// Opens a web address the game asked for in the desktop's own browser. Only http and https addresses reach here (the
/// phone refuses the rest), and the address is handed over as one argument, never through a shell.
/// </summary>
internal static class SystemBrowser
{
    /// <summary>Starts the browser on <paramref name="url"/>; a failure is reported in the log, not thrown.</summary>
    public static void Open(string url, IDebugLog log)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"the browser is not asked to open \"{url}\": only http and https addresses are opened");
            return;
        }
        try
        {
            ProcessStartInfo info;
            if (OperatingSystem.IsWindows()) info = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                info.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var p = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"could not open a browser for {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
