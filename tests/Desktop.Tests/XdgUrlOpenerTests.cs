/*
 * Checks CanOpen's answer for fixed strings and for the file URIs of a folder and a file made for
 * the test.
 */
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
        // The file has to exist: were it missing, the refusal below could be put down to the path
        // and not to its being a file.
        File.WriteAllText(file, "");
        var opener = new XdgUrlOpener(new Log());
        Assert.True(opener.CanOpen(new Uri(folder.Path).AbsoluteUri));
        Assert.False(opener.CanOpen(new Uri(file).AbsoluteUri));
    }
}
