// Opens web links and local folders with the desktop's handler through xdg-open; other schemes,
// and file links to anything but an existing folder, have none here.
// Limits: whether the handler then opens anything is not known (xdg-open is not waited for), and
// the URL is passed as one argument, never through a shell.
// Depends on xdg-open (Debian package xdg-utils); without it the log says the link cannot be opened.
using System.ComponentModel;
using System.Diagnostics;
using Easel.Engine.Core;
using Easel.Engine.Net;
using Easel.Engine.Services;

namespace Easel.Desktop.Platform;

internal sealed class XdgUrlOpener(Log log) : IUrlOpener
{
    public bool CanOpen(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (WebAddress.IsHttp(uri) || IsFolder(uri));

    public void Open(string url)
    {
        if (!CanOpen(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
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
            log.Info(WebAddress.IsHttp(uri) ? $"Opened {url} in the browser." : $"Opened the folder {uri.LocalPath}.");
        }
        catch (Win32Exception error)
        {
            log.Error($"Cannot open {url}: xdg-open could not be started ({error.Message}).");
        }
    }

    // A file itself could be a launcher that runs a program; a folder only opens a file manager.
    private static bool IsFolder(Uri uri) => uri.IsFile && uri.IsLoopback && Directory.Exists(uri.LocalPath);
}
