using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Easel.Engine.Data;

/// <summary>
/// Reads the app's own small files only when they are regular files, within a size. A FIFO, a device
/// or a folder where such a file belongs is refused at once instead of blocking the reader.
/// Native code: on Linux the file is opened through libc's <c>open</c> with O_NONBLOCK and its kind
/// read from that very descriptor with <c>statx</c> (glibc 2.28 or later; the structure's layout is
/// the same on every architecture), so nothing can swap the file between the check and the read.
/// Elsewhere (and with an older C library) only a folder is recognised. Symbolic links are followed: a link to a regular file is
/// such a file. Safe on any thread.
/// </summary>
public static partial class RegularFile
{
    private const int ReadOnlyNonBlocking = 0x800 | 0x100 | 0x80000; // O_NONBLOCK | O_NOCTTY | O_CLOEXEC
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
    private const uint TypeWanted = 0x1; // STATX_TYPE
    private const int KindMask = 0xF000;
    private const int RegularKind = 0x8000;
    private const int NoSuchFile = 2; // ENOENT
    private const int NoSuchFolder = 20; // ENOTDIR
    private const int AccessDenied = 13; // EACCES

    /// <summary>
    /// The whole content of <paramref name="path"/>; null when there is no such file.
    /// </summary>
    /// <exception cref="IOException">It is not a regular file, is larger than <paramref name="maxBytes"/>, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[]? ReadAll(string path, long maxBytes)
    {
        using var stream = Open(path);
        if (stream is null)
            return null;
        if (stream.Length > maxBytes)
            throw new TooLargeException(path, stream.Length, maxBytes);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// True when <paramref name="path"/> is a regular file (or one that may not be read, whose kind
    /// the reader learns when it tries); false when it is missing or anything else.
    /// </summary>
    public static bool IsRegular(string path) => Kind(path) == true;

    /// <summary>True when <paramref name="path"/> is missing or a regular file, so that it may be replaced.</summary>
    public static bool MayReplace(string path) => Kind(path) != false;

    // Null when missing; true for a regular file or one that may not be read; false for anything else.
    private static bool? Kind(string path)
    {
        try
        {
            using var stream = Open(path);
            return stream is null ? null : true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return error is UnauthorizedAccessException;
        }
    }

    // Null when missing; throws when the entry is anything but a regular file.
    private static FileStream? Open(string path)
    {
        if (Directory.Exists(path))
            throw NotRegular(path);
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete) : null;
        var descriptor = OpenNative(path, ReadOnlyNonBlocking);
        if (descriptor < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is NoSuchFile or NoSuchFolder)
                return null;
            if (errno == AccessDenied)
                throw new UnauthorizedAccessException($"Access to {path} is denied.");
            throw new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        if (!IsRegular(handle))
        {
            handle.Dispose();
            throw NotRegular(path);
        }
        var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // A pipe or a terminal cannot seek, whatever the C library could tell.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw NotRegular(path);
        }
        return stream;
    }

    private static unsafe bool IsRegular(SafeFileHandle handle)
    {
        var buffer = stackalloc byte[256];
        try
        {
            if (StatX((int)handle.DangerousGetHandle(), "", EmptyPath, TypeWanted, buffer) != 0)
                return false;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx: the file was opened without blocking, which is the part that matters.
            return true;
        }
        // stx_mode is the 16-bit field at offset 0x1C.
        var mode = *(ushort*)(buffer + 0x1C);
        return (mode & KindMask) == RegularKind;
    }

    /// <summary>The file is larger than the reader allows; nothing of it was read.</summary>
    public sealed class TooLargeException(string path, long length, long maxBytes)
        : IOException(string.Create(CultureInfo.InvariantCulture, $"{path} is {length} bytes, over the {maxBytes} bytes allowed"))
    {
        /// <summary>The file's length, in bytes.</summary>
        public long Length { get; } = length;
    }

    private static IOException NotRegular(string path) => new($"{path} is not a regular file");

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatX(int folder, string path, int flags, uint mask, byte* buffer);
}
