/*
 * Demonstrates a round trip through a file: a sample object is printed, written, read back into a
 * second object and printed again. The shorter Main overloads fill in defaults and end in the
 * longest, which does the work. Gameobject turns itself into an NRBF record and back, and the two
 * printouts differ in member5, which is not stored.
 */
using System.Globalization;
using Easel.Engine.Data.Nrbf;

namespace Easel.Assets;

public sealed class Savestate : Behaviour
{
    /// <summary>
    /// The content is a binary NRBF record, whatever the extension suggests.
    /// </summary>
    private const string FILE_NAME = "data.xml";

    public static void Main() => Main(Console.Out, AppPaths.CurrentDirectory);

    public static void Main(TextWriter output, string folder) => Main(output, folder, typeof(Gameobject).Assembly.GetName().Name!);

    // The sample with its lines going to output and its file, naming libraryName, into folder; the storage screen shows the lines too.
    public static void Main(TextWriter output, string folder, string libraryName)
    {
        var path = Path.Combine(folder, FILE_NAME);
        var obj = new Gameobject();
        output.WriteLine("Before serialization the object contains: ");
        obj.Print(output);
        // The block closes the file before it is opened again for reading below. FileMode.Create
        // empties an existing file, so no bytes of a longer, older one remain after the record.
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
            file.Write(obj.ToNrbf(libraryName));
        var copy = Gameobject.FromNrbf(NrbfReader.ReadFile(path, nameof(Gameobject)));
        output.WriteLine();
        output.WriteLine("After deserialization the object contains: ");
        copy.Print(output);
    }
}

[Serializable]
public sealed class Gameobject
{
    public int member1;
    public string? member2;
    public string? member3;
    public double member4;
    public bool Bool;

    /// <summary>
    /// ToNrbf lists its members by hand, so it is the absence from that list that keeps this one
    /// out of the file.
    /// </summary>
    [NonSerialized]
    public string? member5;

    public Gameobject()
    {
        member1 = 11;
        member2 = "hello";
        member3 = member2;
        member4 = 3.14159265;
        Bool = false;
        member5 = "hello world!";
    }

    // What reading a file makes: only the serialized members, member5 absent.
    private Gameobject(int member1, string? member2, string? member3, double member4, bool flag)
    {
        this.member1 = member1;
        this.member2 = member2;
        this.member3 = member3;
        this.member4 = member4;
        Bool = flag;
    }

    public void Print() => Print(Console.Out);

    /// <summary>
    /// The invariant culture prints member4 with a decimal point in any locale. A null string
    /// prints as nothing between the quotes, as member5 does after reading.
    /// </summary>
    public void Print(TextWriter output)
    {
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "member1 = '{0}'", member1));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "member2 = '{0}'", member2));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "member3 = '{0}'", member3));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "member4 = '{0}'", member4));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "member5 = '{0}'", member5));
    }

    /// <summary>
    /// The member names become the keys in the file, so renaming a field changes the format. A new
    /// stored member has to be added here, in FromNrbf and in the private constructor.
    /// </summary>
    public byte[] ToNrbf(string libraryName) =>
        NrbfWriter.Write(libraryName, nameof(Gameobject),
        [
            NrbfMember.Int32(nameof(member1), member1),
            NrbfMember.String(nameof(member2), member2),
            NrbfMember.String(nameof(member3), member3),
            NrbfMember.Double(nameof(member4), member4),
            NrbfMember.Boolean(nameof(Bool), Bool),
        ]);

    /// <summary>
    /// Looks the values up under the names ToNrbf wrote. The public constructor would not do here,
    /// as it would set member5 to "hello world!" and hide that it was not stored.
    /// </summary>
    public static Gameobject FromNrbf(NrbfObject record) =>
        new(record.Int32(nameof(member1)), record.String(nameof(member2)), record.String(nameof(member3)), record.Double(nameof(member4)), record.Boolean(nameof(Bool)));
}
