using System.Globalization;
using Easel.Desktop.Platform;
using Easel.Engine.Settings;

namespace Easel.Desktop.Tests;

// The desktop trash on real files in a temporary home.
public sealed class FreedesktopTrashTests : IDisposable
{
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    private FreedesktopTrash Trash(string? dataHome = null)
    {
        var values = new Dictionary<string, string> { ["HOME"] = home.Path };
        if (dataHome is not null)
            values["XDG_DATA_HOME"] = dataHome;
        return new FreedesktopTrash(new EnvironmentVariables(values));
    }

    private string Picture(string name, string folder = "My Images")
    {
        var path = Path.Combine(home.Path, "Pictures", folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1, 2, 3]);
        return path;
    }

    [Fact]
    public void AMovedFileIsUnderFilesWithAnInfoNamingItsPathAndDate()
    {
        var trash = Trash();
        var picture = Picture("a fox?#%.png", "Mé Images");
        var before = DateTime.Now.AddSeconds(-1);

        Assert.Null(trash.MoveToTrash(picture));

        var folder = Path.Combine(home.Path, ".local", "share", "Trash");
        Assert.Equal(folder, trash.Folder);
        Assert.False(File.Exists(picture));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(folder, "files", "a fox?#%.png")));
        var lines = File.ReadAllLines(Path.Combine(folder, "info", "a fox?#%.png.trashinfo"));
        Assert.Equal("[Trash Info]", lines[0]);
        var encodedFolder = home.Path.Replace(" ", "%20", StringComparison.Ordinal);
        Assert.Equal($"Path={encodedFolder}/Pictures/M%C3%A9%20Images/a%20fox%3F%23%25.png", lines[1]);
        Assert.StartsWith("DeletionDate=", lines[2], StringComparison.Ordinal);
        var deleted = DateTime.ParseExact(lines[2]["DeletionDate=".Length..], "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.InRange(deleted, before, DateTime.Now.AddSeconds(1));
        Assert.Equal(3, lines.Length);
    }

    // /dev/shm is a file system of its own (tmpfs) beside the temporary home's.
    [Fact]
    public void AFileOnAnotherFileSystemIsCopiedUnderATemporaryNameThenRenamedAndOnlyThenRemoved()
    {
        if (!Directory.Exists("/dev/shm"))
            return;
        var elsewhere = Directory.CreateDirectory(Path.Combine("/dev/shm", "easel-trash-" + Guid.NewGuid().ToString("N")));
        try
        {
            var trash = Trash();
            var picture = Path.Combine(elsewhere.FullName, "big.png");
            File.WriteAllBytes(picture, [.. Enumerable.Range(0, 300_000).Select(i => (byte)i)]);

            Directory.CreateDirectory(Path.Combine(trash.Folder, "files"));
            Assert.False(FreedesktopTrash.SameFileSystem(picture, Path.Combine(trash.Folder, "files")));
            Assert.True(FreedesktopTrash.SameFileSystem(Picture("here.png"), Path.Combine(trash.Folder, "files")));

            Assert.Null(trash.MoveToTrash(picture));

            Assert.False(File.Exists(picture));
            var files = Path.Combine(trash.Folder, "files");
            Assert.Equal(["big.png"], Directory.GetFiles(files).Select(Path.GetFileName));
            Assert.Equal(300_000, new FileInfo(Path.Combine(files, "big.png")).Length);
            Assert.True(File.Exists(Path.Combine(trash.Folder, "info", "big.png.trashinfo")));
        }
        finally
        {
            elsewhere.Delete(recursive: true);
        }
    }

    [Fact]
    public void ACopyThatAKilledMoveLeftIsSweptOnceAMinuteOldAndNothingElse()
    {
        var trash = Trash();
        Assert.Null(trash.MoveToTrash(Picture("kept.png")));
        var files = Path.Combine(trash.Folder, "files");
        var left = Path.Combine(files, $".big.png.{Guid.NewGuid():N}.tmp");
        var fresh = Path.Combine(files, $".other.png.{Guid.NewGuid():N}.tmp");
        File.WriteAllBytes(left, [1]);
        File.WriteAllBytes(fresh, [2]);
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow.AddMinutes(-5));

        Assert.Equal(1, trash.SweepLeftovers());

        Assert.False(File.Exists(left));
        Assert.True(File.Exists(fresh) && File.Exists(Path.Combine(files, "kept.png")));
    }

    [Fact]
    public void ATakenNameGetsANumberAndTheDataHomeIsHonoured()
    {
        var dataHome = Path.Combine(home.Path, "data");
        var trash = Trash(dataHome);
        Assert.Null(trash.MoveToTrash(Picture("same.png")));
        Assert.Null(trash.MoveToTrash(Picture("same.png")));
        // Only an info file left by another program still claims its name.
        File.WriteAllText(Path.Combine(dataHome, "Trash", "info", "same.3.png.trashinfo"), "[Trash Info]\n");
        Assert.Null(trash.MoveToTrash(Picture("same.png")));

        Assert.Equal(["same.2.png", "same.4.png", "same.png"], Directory.GetFiles(Path.Combine(dataHome, "Trash", "files")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("Pictures/My%20Images/same.png", File.ReadAllText(Path.Combine(dataHome, "Trash", "info", "same.4.png.trashinfo")), StringComparison.Ordinal);
    }

    [Fact]
    public void AFailureSaysWhyAndLeavesTheFileWhereItWas()
    {
        var gone = Path.Combine(home.Path, "Pictures", "gone.png");
        Assert.Contains("is not there any more", Trash().MoveToTrash(gone), StringComparison.Ordinal);

        // A data home that is a file cannot hold a trash.
        var blocked = Path.Combine(home.Path, "blocked");
        File.WriteAllText(blocked, "");
        var picture = Picture("kept.png");
        var problem = Trash(blocked).MoveToTrash(picture);
        Assert.StartsWith($"The trash {Path.Combine(blocked, "Trash")} cannot be written", problem, StringComparison.Ordinal);
        Assert.True(File.Exists(picture));
    }

    // Undo: the file goes back to the path its info names (a second file of that name trashed
    // meanwhile stays), and a file standing at that path now keeps the trashed one in the trash.
    [Fact]
    public void APutBackFileIsWhereItWasAndItsInfoIsGone()
    {
        var trash = Trash();
        var picture = Picture("back.png");
        Assert.Null(trash.MoveToTrash(picture));
        File.WriteAllBytes(picture, [9]);
        Assert.Null(trash.MoveToTrash(picture));
        var info = Path.Combine(trash.Folder, "info");

        Assert.Null(trash.PutBack(picture));

        Assert.Equal([9], File.ReadAllBytes(picture));
        Assert.Equal(["back.png.trashinfo"], Directory.GetFiles(info).Select(Path.GetFileName));
        Assert.Equal(["back.png"], Directory.GetFiles(Path.Combine(trash.Folder, "files")).Select(Path.GetFileName));
    }

    [Fact]
    public void PuttingBackOverAFileThatNowStandsThereIsRefusedInPlainWords()
    {
        var trash = Trash();
        var picture = Picture("taken.png");
        Assert.Null(trash.MoveToTrash(picture));
        File.WriteAllBytes(picture, [7]);

        var refusal = trash.PutBack(picture);

        Assert.Equal($"Something else is at {picture} now, so the picture stays in the trash.", refusal);
        Assert.Equal([7], File.ReadAllBytes(picture));
        Assert.True(File.Exists(Path.Combine(trash.Folder, "files", "taken.png")));
        Assert.True(File.Exists(Path.Combine(trash.Folder, "info", "taken.png.trashinfo")));
    }
}
