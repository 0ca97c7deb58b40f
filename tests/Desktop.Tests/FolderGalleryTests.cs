using Easel.Desktop.Platform;
using Easel.Engine.Services;
using Easel.Engine.Settings;

namespace Easel.Desktop.Tests;

// The desktop gallery on real files in a temporary home.
public sealed class FolderGalleryTests : IDisposable
{
    private static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
    private readonly TempFolder home = new();

    private EnvironmentVariables Environment(string? configHome = null)
    {
        var values = new Dictionary<string, string> { ["HOME"] = home.Path };
        if (configHome is not null)
            values["XDG_CONFIG_HOME"] = configHome;
        return new EnvironmentVariables(values);
    }

    private (bool Success, string Path) Save(FolderGallery gallery, string album = "My Images", string fileName = "generated_image.png", byte[]? bytes = null)
    {
        (bool, string)? answer = null;
        using var answered = new ManualResetEventSlim();
        Assert.Equal(GalleryPermission.Granted, gallery.Save(bytes ?? Picture, album, fileName, (success, path) =>
        {
            answer = (success, path);
            answered.Set();
        }));
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)), "The gallery did not call back.");
        return answer!.Value;
    }

    [Theory]
    [InlineData(null, "Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData("# written by a tool\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Media/Photos\"\n", "Media/Photos")]
    [InlineData("XDG_PICTURES_DIR=\"${HOME}/Fotos\"", "Fotos")]
    [InlineData("XDG_PICTURES_DIR=\"relative/place\"", "Pictures")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Docs\"", "Pictures")]
    public void ThePicturesFolderComesFromUserDirsUnderTheHome(string? userDirs, string expectedUnderHome)
    {
        if (userDirs is not null)
        {
            Directory.CreateDirectory(home.File(".config"));
            File.WriteAllText(Path.Combine(home.Path, ".config", "user-dirs.dirs"), userDirs);
        }

        Assert.Equal(Path.Combine(home.Path, expectedUnderHome), new FolderGallery(Environment()).PicturesFolder);
    }

    [Fact]
    public void UserDirsAreReadFromXdgConfigHomeAndMayNameAnAbsoluteFolder()
    {
        var config = home.File("elsewhere");
        Directory.CreateDirectory(config);
        var absolute = home.File("shared-photos");
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{absolute}\"\n");

        Assert.Equal(absolute, new FolderGallery(Environment(config)).PicturesFolder);
    }

    [Fact]
    public void APictureIsWrittenIntoTheAlbumFolderAndItsPathReported()
    {
        var gallery = new FolderGallery(Environment());

        var (success, path) = Save(gallery);

        Assert.True(success);
        Assert.Equal(Path.Combine(home.Path, "Pictures", "My Images", "generated_image.png"), path);
        Assert.Equal(Picture, File.ReadAllBytes(path));
    }

    [Fact]
    public void ASecondPictureOfTheSameNameIsKeptBesideTheFirstUnderTheNextNumber()
    {
        var gallery = new FolderGallery(Environment());
        var first = Save(gallery, bytes: [1]).Path;

        var second = Save(gallery, bytes: [2]).Path;
        var third = Save(gallery, bytes: [3]).Path;

        var album = Path.Combine(home.Path, "Pictures", "My Images");
        Assert.Equal(Path.Combine(album, "generated_image (2).png"), second);
        Assert.Equal(Path.Combine(album, "generated_image (3).png"), third);
        Assert.Equal([[1], [2], [3]], new[] { first, second, third }.Select(File.ReadAllBytes));
    }

    [Fact]
    public void AnAlbumThatCannotBeMadeReportsFailure()
    {
        var gallery = new FolderGallery(Environment());
        Directory.CreateDirectory(gallery.PicturesFolder);
        File.WriteAllText(Path.Combine(gallery.PicturesFolder, "My Images"), "a file in the album's place");

        var (success, reason) = Save(gallery);

        Assert.False(success);
        Assert.StartsWith(Path.Combine(gallery.PicturesFolder, "My Images") + " cannot be written: ", reason, StringComparison.Ordinal);
        Assert.True(reason.Length > (Path.Combine(gallery.PicturesFolder, "My Images") + " cannot be written: ").Length);
    }

    [Fact]
    public void APictureAppearsUnderItsNameOnlyWhenWholeAndNothingElseIsLeftInTheAlbum()
    {
        var gallery = new FolderGallery(Environment());
        var big = new byte[96 << 20];
        new Random(7).NextBytes(big);
        var final = Path.Combine(gallery.PicturesFolder, "My Images", "generated_image.png");
        var done = false;

        gallery.Save(big, "My Images", "generated_image.png", (_, _) => done = true);
        var looks = 0;
        while (!Volatile.Read(ref done))
        {
            // Whenever the real name is there, the whole picture is behind it.
            if (File.Exists(final))
                Assert.Equal(big.Length, new FileInfo(final).Length);
            looks++;
        }
        Assert.True(gallery.WaitForSaves(TimeSpan.FromSeconds(10)));

        Assert.True(looks > 0);
        Assert.Equal([final], Directory.GetFileSystemEntries(Path.GetDirectoryName(final)!));
        Assert.Equal(big, File.ReadAllBytes(final));
    }

    [Theory]
    [InlineData("..", "generated_image.png")]
    [InlineData("../Escaped", "generated_image.png")]
    [InlineData("", "generated_image.png")]
    [InlineData("My Images", "../generated_image.png")]
    [InlineData("My Images", "sub/generated_image.png")]
    [InlineData("My Images", "..")]
    [InlineData("My Images", "")]
    [InlineData("My\\Images", "generated_image.png")]
    public void NamesThatAreNotPlainFileNamesAreRefusedAndNothingIsWritten(string album, string fileName)
    {
        var gallery = new FolderGallery(Environment());

        var (success, reason) = Save(gallery, album, fileName);

        Assert.False(success);
        Assert.Contains("not an album and a plain file name", reason, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(home.Path, "*", SearchOption.AllDirectories));
    }

    public void Dispose() => home.Dispose();
}
