using System.Diagnostics;
using Nestward.Platform.Core;
using Nestward.Platform.Services;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Hands web links to the desktop's opener. Only http and https go out: a link from content must
/// never start a local program or open a file.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public void Open(Uri link)
    {
        if (!link.IsAbsoluteUri || (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"link: only http and https links are opened, not '{link}'");
            return;
        }
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { link.AbsoluteUri }, UseShellExecute = false };
        try
        {
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"link: could not open '{link}': {e.Message}");
        }
    }
}
