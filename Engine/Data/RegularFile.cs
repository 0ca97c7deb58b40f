using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Easel.Engine.Data;

/// <summary>
/// The one way the app reads its own files (the data folder, the settings folder, the album): only
/// regular files, and never more than a size. A FIFO, a device or a folder where such a file belongs
/// (or a symbolic link to one) is refused at once instead of blocking the reader.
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
    /// The whole content of <paramref name="path"/>; null when there is no such file. At most
    /// <paramref name="maxBytes"/> + 1 bytes are ever read: the length the file claims is only where
    /// reading starts (a file of the kernel's claims none, a growing one less than it holds).
    /// </summary>
    /// <exception cref="IOException">It is not a regular file, holds more than <paramref name="maxBytes"/>, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[]? ReadAll(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength - 1L);
        using var stream = Open(path);
        if (stream is null)
            return null;
        var claimed = stream.Length;
        if (claimed > maxBytes)
            throw new TooLargeException(path, claimed, maxBytes);
        var bytes = new byte[claimed];
        var filled = Fill(stream, bytes, 0);
        if (filled < bytes.Length)
            return bytes[..filled];
        // The usual end: nothing past the claimed length, and no copy made.
        var probe = new byte[1];
        if (stream.Read(probe) == 0)
            return bytes;
        var grown = new byte[Math.Min(maxBytes + 1, Math.Max(4096, 2L * (filled + 1)))];
        bytes.CopyTo(grown, 0);
        grown[filled++] = probe[0];
        while (true)
        {
            filled = Fill(stream, grown, filled);
            if (filled > maxBytes)
                throw new TooLargeException(path, null, maxBytes);
            if (filled < grown.Length)
                return grown[..filled];
            Array.Resize(ref grown, (int)Math.Min(maxBytes + 1, 2L * grown.Length));
        }
    }

    /// <summary>
    /// <paramref name="path"/> opened for reading, for a reader that keeps its own bound on what it
    /// reads; null when there is no such file.
    /// </summary>
    /// <exception cref="IOException">It is not a regular file or cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static Stream? OpenRead(string path) => Open(path);

    // Reads into buffer from offset until it is full or the file ends; how far it is filled.
    private static int Fill(FileStream stream, byte[] buffer, int offset)
    {
        int read;
        while (offset < buffer.Length && (read = stream.Read(buffer, offset, buffer.Length - offset)) > 0)
            offset += read;
        return offset;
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

    /// <summary>The file holds more than the reader allows; what was read of it is let go.</summary>
    public sealed class TooLargeException(string path, long? length, long maxBytes)
        : IOException(length is { } known
            ? string.Create(CultureInfo.InvariantCulture, $"{path} is {known} bytes, over the {maxBytes} bytes allowed")
            : string.Create(CultureInfo.InvariantCulture, $"{path} holds more than the {maxBytes} bytes allowed"))
    {
        /// <summary>The length the file claims, in bytes; null when it claimed no more than allowed but held more.</summary>
        public long? Length { get; } = length;
    }

    private static IOException NotRegular(string path) => new($"{path} is not a regular file");

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatX(int folder, string path, int flags, uint mask, byte* buffer);
}
