using Easel.Desktop.Platform;
using Easel.Engine.Core;

namespace Easel.Desktop.Tests;

// Which links the desktop can hand on: the menu tells the person when it has no handler.
public sealed class XdgUrlOpenerTests
{
    [Theory]
    [InlineData("market://details?id=com.Vantrel.KelmCompanion", false)]
    [InlineData("https://example.org/", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("not a link", false)]
    [InlineData("mailto:someone@example.org", false)]
    public void OnlyWebLinksAndFoldersCanBeOpened(string url, bool opens) =>
        Assert.Equal(opens, new XdgUrlOpener(new Log()).CanOpen(url));

    [Fact]
    public void AFolderLinkOpensAndAFileLinkDoesNot()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "launcher.desktop");
        File.WriteAllText(file, "");
        // The file exists on disk, so the refusal below turns on its being a file and not on a
        // missing path.
        var opener = new XdgUrlOpener(new Log());
        Assert.True(opener.CanOpen(new Uri(folder.Path).AbsoluteUri));
        Assert.False(opener.CanOpen(new Uri(file).AbsoluteUri));
    }

    // Without xdg-open, or with it but nothing that opens folders, the person reads the folder's path and what to install.
    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    [InlineData(4)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFolderNothingOpensIsToldInPlainWords(int? exitCode)
    {
        using var folder = new TempFolder();
        // The space in the name becomes %20 in the link, which lets the test tell a readable path
        // from an escaped one.
        var pictures = Path.Combine(folder.Path, "My Pictures");
        Directory.CreateDirectory(pictures);
        var program = folder.File("no-such-opener");
        // With null nothing is written at that path, so starting the program fails; otherwise a
        // script starts and ends with the given code.
        if (exitCode is { } code)
        {
            File.WriteAllText(program, $"#!/bin/sh\nexit {code}\n");
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var log = new Log();

        new XdgUrlOpener(log, program).Open(new Uri(pictures).AbsoluteUri);

        // The error may be logged after Open returns, so the log is polled for up to ten seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!log.Lines.Any(l => l.Level == LogLevel.Error) && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(10);
        var told = Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Plain;
        Assert.NotNull(told);
        Assert.StartsWith("No program opens folders", told, StringComparison.Ordinal);
        Assert.Contains(pictures, told, StringComparison.Ordinal);
        Assert.DoesNotContain("%20", told, StringComparison.Ordinal);
        Assert.Contains("xdg-utils and a file manager", told, StringComparison.Ordinal);
    }
}
