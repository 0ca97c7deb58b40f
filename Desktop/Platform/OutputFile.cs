// Opens a file that an option names for the app's output without ever waiting on it. A plain open
// for writing waits until a FIFO has a reader, for ever when nobody reads it; here the file is
// opened non-blocking (a FIFO nobody reads then fails at once), its kind is read from the opened
// file itself (no race with a file swapped in between), and only a regular file or a character
// device (/dev/null, a terminal) is kept. A FIFO with a reader is refused too: a reader that stops
// reading would stall the window's thread once the pipe is full.
// Limits: Linux only (the flag values are Linux's on x86-64 and arm64); elsewhere .NET opens the
// file as it always did, with no check of its kind.
// Depends on libc.so.6 (open, fcntl, ftruncate; statx, glibc 2.28 or later; Debian package libc6).
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Easel.Desktop.Platform;

internal static unsafe partial class OutputFile
{
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int NoTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int EmptyPath = 0x1000;
    private const int CurrentFolder = -100;
    // rw-rw-rw-, less the umask, as any program makes a file.
    private const int NewFileMode = 0x1B6;
    private const uint TypeWanted = 0x1;
    private const int TypeBits = 0xF000;
    private const int RegularFile = 0x8000;
    private const int CharacterDevice = 0x2000;
    // struct statx is the same on every Linux: 256 bytes, stx_mode a 16-bit value at byte 28.
    private const int StatxSize = 256;
    private const int ModeOffset = 28;

    /// <summary>
    /// <paramref name="path"/> open for writing, made when <paramref name="create"/> and missing, emptied
    /// when <paramref name="truncate"/>. Throws <see cref="IOException"/> with the reason when it cannot
    /// be opened or is not a regular file or a character device.
    /// </summary>
    public static SafeFileHandle Open(string path, bool create, bool truncate)
    {
        if (!OperatingSystem.IsLinux())
        {
            var mode = (create, truncate) switch
            {
                (true, true) => FileMode.Create,
                (true, false) => FileMode.OpenOrCreate,
                (false, true) => FileMode.Truncate,
                _ => FileMode.Open,
            };
            return File.OpenHandle(path, mode, FileAccess.Write, FileShare.ReadWrite);
        }
        // Read by name first, for the reason a FIFO nobody reads fails to open (ENXIO says no more).
        if (Statx(CurrentFolder, path, 0, TypeWanted, out var named) == 0)
            Refuse(named);
        var fd = OpenFile(path, WriteOnly | NonBlocking | NoTerminal | CloseOnExec | (create ? Create : 0), NewFileMode);
        if (fd < 0)
            throw new IOException(Marshal.GetLastPInvokeErrorMessage());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Statx(fd, "", EmptyPath, TypeWanted, out var kind) < 0)
                throw new IOException(Marshal.GetLastPInvokeErrorMessage());
            Refuse(kind);
            // Opened without waiting; written as any file is, each write done when it returns.
            var flags = Control(fd, GetFlags, 0);
            if (flags < 0 || Control(fd, SetFlags, flags & ~NonBlocking) < 0)
                throw new IOException(Marshal.GetLastPInvokeErrorMessage());
            if (truncate && kind == RegularFile && Truncate(fd, 0) < 0)
                throw new IOException(Marshal.GetLastPInvokeErrorMessage());
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static void Refuse(int kind)
    {
        if (kind != RegularFile && kind != CharacterDevice)
            throw new IOException($"that is {KindName(kind)}, not a regular file");
    }

    // What statx answers (below 0 with errno set), and the kind of file (its S_IFMT bits) it found.
    private static int Statx(int folder, string path, int flags, uint mask, out int kind)
    {
        var buffer = stackalloc byte[StatxSize];
        var result = Statx(folder, path, flags, mask, buffer);
        kind = result < 0 ? 0 : *(ushort*)(buffer + ModeOffset) & TypeBits;
        return result;
    }

    private static string KindName(int kind) => kind switch
    {
        0x1000 => "a FIFO (a named pipe)",
        0xC000 => "a socket",
        0x6000 => "a block device",
        0x4000 => "a folder",
        _ => "a file of another kind",
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Control(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int Truncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directoryFd, string path, int flags, uint mask, byte* buffer);
}
