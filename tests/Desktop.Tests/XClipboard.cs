using System.Diagnostics;

namespace Easel.Desktop.Tests;

/// <summary>The X clipboard as another program sees it, through xclip.</summary>
internal static class XClipboard
{
    /// <summary>What the clipboard's owner hands out as text; fails the test when nobody answers.</summary>
    public static string Read(string display)
    {
        using var xclip = Start(display, "-o");
        var text = xclip.StandardOutput.ReadToEndAsync();
        if (!xclip.WaitForExit(AppProcess.Patience))
        {
            xclip.Kill();
            Assert.Fail("Nobody handed out the clipboard's text.");
        }
        return text.GetAwaiter().GetResult();
    }

    /// <summary>Offers <paramref name="text"/> as the clipboard's text until another program takes the clipboard or the returned value is disposed.</summary>
    public static IDisposable Offer(string display, string text)
    {
        var xclip = Start(display, "-i", "-quiet");
        xclip.StandardInput.Write(text);
        xclip.StandardInput.Close();
        // xclip owns the selection once it has read its input; a paste before that would find the old text.
        var clock = Stopwatch.StartNew();
        while (!xclip.HasExited && clock.Elapsed < AppProcess.Patience && Read(display) != text)
            Thread.Sleep(20);
        return new Offered(xclip);
    }

    private static Process Start(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-selection");
        start.ArgumentList.Add("clipboard");
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        return Process.Start(start)!;
    }

    private sealed class Offered(Process xclip) : IDisposable
    {
        public void Dispose()
        {
            if (!xclip.HasExited)
                xclip.Kill();
            xclip.Dispose();
        }
    }
}
