// Opens web links and local folders with the desktop's handler through xdg-open; other schemes,
// and file links to anything but an existing folder, have none here.
// Limits: whether a web link then opens is not known (xdg-open is not waited on for it); for a
// folder, xdg-open's own "nothing opens this" and "that failed" answers are told in plain words.
// The URL is passed as one argument, never through a shell.
// Depends on xdg-open (Debian package xdg-utils) and, for folders, a file manager.
using System.ComponentModel;
using System.Diagnostics;
using Easel.Engine.Core;
using Easel.Engine.Net;
using Easel.Engine.Services;

namespace Easel.Desktop.Platform;

internal sealed class XdgUrlOpener(Log log, string program = "xdg-open") : IUrlOpener
{
    // xdg-open's exit codes for "no program handles this" and "the program failed".
    private const int NoHandler = 3;
    private const int ActionFailed = 4;

    public bool CanOpen(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (WebAddress.IsHttp(uri) || IsFolder(uri));

    public void Open(string url)
    {
        if (!CanOpen(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            log.Info($"Opening '{url}' is not supported on this platform.");
            return;
        }
        var isWeb = WebAddress.IsHttp(uri);
        // The URL is one argument of xdg-open, never a shell's input.
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Win32Exception error)
        {
            log.Error($"Cannot open {url}: {program} could not be started ({error.Message}).", isWeb ? NoBrowser : NoFileManager(uri.LocalPath));
            return;
        }
        if (isWeb)
        {
            process?.Dispose();
            log.Info($"Opened {url} in the browser.");
            return;
        }
        log.Info($"Opening the folder {uri.LocalPath}.");
        if (process is not null)
            _ = TellWhenNothingOpensAsync(process, uri.LocalPath);
    }

    private async Task TellWhenNothingOpensAsync(Process process, string folder)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode is NoHandler or ActionFailed)
                log.Error($"Cannot open the folder {folder}: {program} ended with exit code {process.ExitCode}.", NoFileManager(folder));
        }
    }

    private const string NoBrowser = "No program opens web links on this computer. To open them from here, install xdg-utils and a web browser.";

    private static string NoFileManager(string folder) =>
        $"No program opens folders on this computer, so the folder {folder} cannot be shown. To open folders from here, install xdg-utils and a file manager (on Debian: apt install xdg-utils and a file manager package).";

    // A file itself could be a launcher that runs a program; a folder only opens a file manager.
    private static bool IsFolder(Uri uri) => uri.IsFile && uri.IsLoopback && Directory.Exists(uri.LocalPath);
}
