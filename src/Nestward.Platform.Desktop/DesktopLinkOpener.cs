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
    public LinkOpening Open(Uri link)
    {
        if (!link.IsAbsoluteUri || (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"link: only http and https links are opened, not '{link}'");
            return LinkOpening.FailedWith("not a web link");
        }
        var opening = new LinkOpening();
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(link.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { link.AbsoluteUri }, UseShellExecute = false };
        try
        {
            var process = Process.Start(start);
            if (process == null) return opening;
            // The opener itself starts at once; with no browser to hand over to it exits with an error.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0)
                {
                    Log.Warning($"link: the desktop could not open '{link}' (exit code {process.ExitCode})");
                    opening.Fail($"exit code {process.ExitCode}");
                }
                process.Dispose();
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"link: could not open '{link}': {e.Message}");
            opening.Fail(e.Message);
        }
        return opening;
    }
}
