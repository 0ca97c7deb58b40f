using Easel.Desktop.Platform;
using Easel.Engine.Settings;

namespace Easel.Desktop.Tests;

// Where the window library may keep its parsed compose table, and that the folder is one it accepts.
public sealed class ComposeCacheTests : IDisposable
{
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    public static TheoryData<string?, string?, bool, bool, string?> Cases => new()
    {
        // XDG_CACHE_HOME, XCOMPOSECACHE, root, ~/.compose-cache exists -> folder under home (null: none named)
        { null, null, false, false, ".cache/easel/compose" },
        { "/elsewhere/cache", null, false, false, "/elsewhere/cache/easel/compose" },
        { "relative/cache", null, false, false, ".cache/easel/compose" },
        { null, "/the/users/choice", false, false, null },
        { null, null, false, true, null },
        { null, null, true, false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheAppNamesItsOwnFolderOnlyWhereXlibWouldKeepNone(string? cacheHome, string? userChoice, bool root, bool homeHasCache, string? expected)
    {
        var values = new Dictionary<string, string> { ["HOME"] = home.Path };
        if (cacheHome is not null)
            values["XDG_CACHE_HOME"] = cacheHome;
        if (userChoice is not null)
            values[ComposeCache.Variable] = userChoice;

        var folder = ComposeCache.FolderFor(new EnvironmentVariables(values), root, homeHasCache);

        Assert.Equal(expected is null ? null : Path.Combine(home.Path, expected), folder);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheFolderIsMadeOpenToItsOwnerAloneEvenWhenItWasThere()
    {
        var fresh = Path.Combine(home.Path, "cache", "easel", "compose");
        var loose = Path.Combine(home.Path, "loose");
        Directory.CreateDirectory(loose);
        File.SetUnixFileMode(loose, (UnixFileMode)0b111_111_111);

        ComposeCache.MakePrivate(fresh);
        ComposeCache.MakePrivate(loose);

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(fresh));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(loose));
    }
}
