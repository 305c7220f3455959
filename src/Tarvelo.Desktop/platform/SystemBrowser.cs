/*
 * Hands a web address to the platform's own opener: the shell on Windows, open on macOS, xdg-open
 * elsewhere. An address that does not parse as an absolute http or https URI is logged and
 * dropped, and the expected start failures are logged rather than thrown.
 */
using System.Diagnostics;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Platform;

/// <summary>Opens an address in the user's browser.</summary>
internal static class SystemBrowser
{
    /// <summary>Only web addresses are handed to the system: anything else could start a program.</summary>
    public static void Open(string address, ILog log)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            log.Error("not a web address, not opened: " + address);
            return;
        }

        try
        {
            // Windows gets the address itself as the file name, which works only through the
            // shell; elsewhere a real program is started with the address as its argument.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", uri.AbsoluteUri) { UseShellExecute = false };
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error("the browser could not be opened: " + ex.Message);
        }
    }
}
