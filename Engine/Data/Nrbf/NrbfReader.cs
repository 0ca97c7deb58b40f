using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Easel.Engine.Data.Nrbf;

/// <summary>
/// Reads MS-NRBF streams without loading any type: the root record must be a class record of the
/// expected class name (whatever library it names), and its members are then read by name through
/// <see cref="NrbfObject"/>. Every way a stream can be wrong ends as a <see cref="FormatException"/>.
/// </summary>
public static class NrbfReader
{
    /// <summary>The largest stream read, in bytes (64 KiB); the app's records are a few hundred.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// Reads the file at <paramref name="path"/>; its root must be a record of class
    /// <paramref name="className"/>. Throws <see cref="FormatException"/> for a stream that is not of
    /// that shape or is over <see cref="MaxBytes"/>, and the usual I/O exceptions when the file cannot be
    /// read or is not a regular file (see <see cref="RegularFile"/>).
    /// </summary>
    public static NrbfObject ReadFile(string path, string className)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxBytes);
        }
        catch (RegularFile.TooLargeException error)
        {
            var size = error.Length is { } length ? $"is {length} bytes, over" : "holds more than";
            throw new FormatException($"'{Path.GetFileName(path)}' {size} the {MaxBytes} bytes a saved record may have.", error);
        }
        return Read(bytes ?? throw new FileNotFoundException($"There is no file {path}.", path), className);
    }

    /// <summary>Reads a stream held in memory; see <see cref="ReadFile"/>.</summary>
    public static NrbfObject Read(byte[] bytes, string className)
    {
        if (bytes.Length > MaxBytes)
            throw new FormatException($"The stream is {bytes.Length} bytes, over the {MaxBytes} bytes a saved record may have.");
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new FormatException(bytes.Length == 0 ? "The file is empty." : "The file is not an MS-NRBF stream.");
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        // The decoder's own failures take many types; every one means a stream we cannot use.
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            var what = error is EndOfStreamException ? "The stream ends early" : "The stream is not valid MS-NRBF";
            throw new FormatException($"{what}: {error.Message}", error);
        }
        if (root is not ClassRecord record)
            throw new FormatException($"The stream holds a {root.RecordType} record, not a {className}.");
        if (record.TypeName.FullName != className)
            throw new FormatException($"The stream holds a {record.TypeName.FullName}, not a {className}.");
        return new NrbfObject(record, className);
    }
}
