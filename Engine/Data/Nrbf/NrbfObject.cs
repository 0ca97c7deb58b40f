using System.Formats.Nrbf;

namespace Easel.Engine.Data.Nrbf;

/// <summary>
/// A class record read by <see cref="NrbfReader"/>: its members by name. Asking for a member that
/// is missing or holds another kind of value throws <see cref="FormatException"/>.
/// </summary>
public sealed class NrbfObject
{
    private readonly ClassRecord record;
    private readonly string className;

    internal NrbfObject(ClassRecord record, string className)
    {
        this.record = record;
        this.className = className;
    }

    /// <summary>The member names, in the stream's order.</summary>
    public IEnumerable<string> MemberNames => record.MemberNames;

    /// <summary>The 32-bit integer member <paramref name="name"/>.</summary>
    public int Int32(string name) => Get(name, "a 32-bit integer", record.GetInt32);

    /// <summary>The boolean member <paramref name="name"/>.</summary>
    public bool Boolean(string name) => Get(name, "a boolean", record.GetBoolean);

    /// <summary>The double member <paramref name="name"/>.</summary>
    public double Double(string name) => Get(name, "a double", record.GetDouble);

    /// <summary>The text member <paramref name="name"/>; null when the stream holds none.</summary>
    public string? String(string name) => Get(name, "a text", record.GetString);

    private T Get<T>(string name, string kind, Func<string, T> read)
    {
        if (!record.HasMember(name))
            throw new FormatException($"The {className} record has no member '{name}'.");
        try
        {
            return read(name);
        }
        catch (InvalidOperationException)
        {
            throw new FormatException($"The member '{name}' of the {className} record is not {kind}.");
        }
        // A reference to a record the stream does not hold, among others, shows only when the member is read.
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            throw new FormatException($"The member '{name}' of the {className} record cannot be read: {error.Message}", error);
        }
    }
}
