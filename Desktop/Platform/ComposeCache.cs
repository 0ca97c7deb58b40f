// Xlib reads the compose table (half a megabyte of text for a UTF-8 locale: the dead keys and compose
// sequences of text input) each time a window opens its input method, some 20 ms of the start,
// unless it may keep a parsed copy: it does so only in a folder the user names (XCOMPOSECACHE) or in
// ~/.compose-cache when that exists. Where the user has neither, the app names a folder of its own in
// the user's cache, before the window library starts, so that every start after the first reads the
// copy. The table itself, and the user's own compose file, are used as before.
// Limits: Xlib keeps no copy for root, and rebuilds one older than a day or older than the table.
// Depends on libc.so.6 (setenv: the window library reads the native environment, not .NET's).
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Easel.Engine.Settings;

namespace Easel.Desktop.Platform;

internal static partial class ComposeCache
{
    public const string Variable = "XCOMPOSECACHE";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The folder to name, or null where Xlib already has one, keeps none (root), or the user chose.
    /// <paramref name="homeHasCache"/> tells whether ~/.compose-cache exists.
    /// </summary>
    public static string? FolderFor(EnvironmentVariables environment, bool root, bool homeHasCache) =>
        root || homeHasCache || environment[Variable] is not null
            ? null
            : Path.Combine(environment.XdgFolder("XDG_CACHE_HOME", ".cache"), "easel", "compose");

    /// <summary>
    /// Names the app's folder for the window library to keep its copy in, made private to the user as
    /// Xlib asks (a folder others may write to is ignored). Call before any other thread starts: the
    /// native environment is not safe to change while another thread reads it. A folder that cannot
    /// be made leaves things as they were, at the old speed.
    /// </summary>
    public static void Use(EnvironmentVariables environment)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            var home = Path.Combine(environment.Home, ".compose-cache");
            if (FolderFor(environment, GetEffectiveUserId() == 0, Directory.Exists(home)) is not { } folder)
                return;
            MakePrivate(folder);
            SetEnvironment(Variable, folder, 0);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException)
        {
            // Only the speed of the start depends on it.
        }
    }

    /// <summary>Makes <paramref name="folder"/> (and what leads to it) where missing, open to its owner alone.</summary>
    [UnsupportedOSPlatform("windows")]
    public static void MakePrivate(string folder)
    {
        Directory.CreateDirectory(folder, OwnerOnly);
        // An existing folder keeps its mode; Xlib uses it only when others cannot write to it.
        File.SetUnixFileMode(folder, OwnerOnly);
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
