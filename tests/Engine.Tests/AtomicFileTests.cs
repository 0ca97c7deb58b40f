/*
 * Tests AtomicFile.WriteAllBytes by stopping one write through its beforeRename callback and
 * letting another run to its end, then looks at the target's bytes and at what is left in the
 * folder.
 */
using Easel.Engine.Data;

namespace Easel.Engine.Tests;

// A replacement is all or nothing: stopped at any point before the rename, the earlier file stays whole.
public class AtomicFileTests
{
    [Fact]
    public void AWriteStoppedAfterTheTemporaryFileIsWrittenLeavesTheEarlierFileWhole()
    {
        using var folder = new TempFolder();
        var path = folder.File("playerInfo.dat");
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        string? temporary = null;

        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, [9, 9, 9, 9], beforeRename: written =>
        {
            temporary = written;
            Assert.Equal([9, 9, 9, 9], File.ReadAllBytes(written));
            throw new IOException("stopped here");
        }));

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // Sharing the target's folder keeps the rename within one file system; the next check
        // shows that the temporary file is removed after the failure.
        Assert.Equal(folder.Path, Path.GetDirectoryName(temporary));
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void AWriteReplacesTheWholeContent()
    {
        using var folder = new TempFolder();
        var path = folder.File("data.bin");
        // Going from 100 bytes to 1 would show up old bytes left behind the new one.
        AtomicFile.WriteAllBytes(path, new byte[100]);

        AtomicFile.WriteAllBytes(path, [7]);

        Assert.Equal([7], File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }
}
