namespace Easel.Engine.Data.Nrbf;

/// <summary>The kinds of member value the writer lays out.</summary>
public enum NrbfMemberKind : byte
{
    /// <summary>A 32-bit signed integer, written as 4 bytes little-endian.</summary>
    Int32,

    /// <summary>A boolean, written as one byte (1 or 0).</summary>
    Boolean,

    /// <summary>A double-precision float, written as 8 bytes IEEE 754 little-endian.</summary>
    Double,

    /// <summary>A text: a string record the first time that string object is met, a member reference after that, a null record when absent.</summary>
    String,
}

/// <summary>One member of a class record: its name, kind and value.</summary>
public readonly struct NrbfMember
{
    private readonly long integer;
    private readonly double real;

    private NrbfMember(string name, NrbfMemberKind kind, long integer = 0, double real = 0, string? text = null)
    {
        Name = name;
        Kind = kind;
        this.integer = integer;
        this.real = real;
        Text = text;
    }

    /// <summary>The member's name as the record lists it.</summary>
    public string Name { get; }

    /// <summary>The kind of value.</summary>
    public NrbfMemberKind Kind { get; }

    /// <summary>The text of a <see cref="NrbfMemberKind.String"/> member; null when absent.</summary>
    public string? Text { get; }

    internal int IntegerValue => (int)integer;

    internal bool BooleanValue => integer != 0;

    internal double DoubleValue => real;

    /// <summary>A 32-bit integer member.</summary>
    public static NrbfMember Int32(string name, int value) => new(name, NrbfMemberKind.Int32, integer: value);

    /// <summary>A boolean member.</summary>
    public static NrbfMember Boolean(string name, bool value) => new(name, NrbfMemberKind.Boolean, integer: value ? 1 : 0);

    /// <summary>A double member.</summary>
    public static NrbfMember Double(string name, double value) => new(name, NrbfMemberKind.Double, real: value);

    /// <summary>A text member. Two members given the very same string object share one string record.</summary>
    public static NrbfMember String(string name, string? value) => new(name, NrbfMemberKind.String, text: value);
}
