using System.ComponentModel;
using System.Diagnostics;
using Easel.Engine.Core;
using Easel.Engine.Services;

namespace Easel.Desktop.Platform;

/// <summary>Opens web links with the desktop's handler through xdg-open; other schemes have none here.</summary>
internal sealed class XdgUrlOpener(Log log) : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Info($"Opening '{url}' is not supported on this platform.");
            return;
        }
        // The URL is one argument of xdg-open, never a shell's input.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            log.Info($"Opened {url} in the browser.");
        }
        catch (Win32Exception error)
        {
            log.Error($"Cannot open {url}: xdg-open could not be started ({error.Message}).");
        }
    }
}
