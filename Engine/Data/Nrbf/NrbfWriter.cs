using System.Buffers.Binary;
using System.Text;

namespace Easel.Engine.Data.Nrbf;

/// <summary>
/// Writes one class record with primitive and text members as an MS-NRBF stream, laid out as the
/// platform's binary serializer lays it out: header (root 1), library 2, the class with its member
/// names and types, the values in member order, message end. Text values are string records with
/// object ids from 3 on; a string object met a second time is a member reference to its record.
/// </summary>
public static class NrbfWriter
{
    private const byte HeaderRecord = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;

    private const byte PrimitiveType = 0;
    private const byte StringType = 1;

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstStringId = 3;

    private static ReadOnlySpan<byte> LibrarySuffix => ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"u8;

    /// <summary>
    /// The stream for a record of class <paramref name="className"/> from the library whose simple
    /// name is <paramref name="librarySimpleName"/> (written with version 0.0.0.0, neutral culture,
    /// no public key), holding <paramref name="members"/> in the order given.
    /// </summary>
    public static byte[] Write(string librarySimpleName, string className, ReadOnlySpan<NrbfMember> members)
    {
        var libraryBytes = Encoding.UTF8.GetByteCount(librarySimpleName) + LibrarySuffix.Length;
        var bytes = new byte[LengthOf(libraryBytes, className, members)];
        var span = bytes.AsSpan();
        var at = 0;
        PutHeader(span, ref at);
        PutLibrary(span, ref at, librarySimpleName, libraryBytes);
        PutClass(span, ref at, className, members);
        PutValues(span, ref at, members);
        span[at++] = MessageEnd;
        return bytes;
    }

    // The stream is measured first so that it is written into one array of its exact size.
    private static int LengthOf(int libraryBytes, string className, ReadOnlySpan<NrbfMember> members)
    {
        var length = 17 + 1 + 4 + PrefixedLength(libraryBytes)
            + 1 + 4 + PrefixedLength(Encoding.UTF8.GetByteCount(className)) + 4 + 4 + 1;
        for (var i = 0; i < members.Length; i++)
        {
            length += PrefixedLength(Encoding.UTF8.GetByteCount(members[i].Name)) + 1 + ValueLength(members, i);
            if (members[i].Kind != NrbfMemberKind.String)
                length++;
        }
        return length;
    }

    private static void PutHeader(Span<byte> span, ref int at)
    {
        span[at++] = HeaderRecord;
        PutInt32(span, ref at, RootId);
        PutInt32(span, ref at, -1);
        PutInt32(span, ref at, 1);
        PutInt32(span, ref at, 0);
    }

    private static void PutLibrary(Span<byte> span, ref int at, string librarySimpleName, int libraryBytes)
    {
        span[at++] = BinaryLibrary;
        PutInt32(span, ref at, LibraryId);
        PutLength(span, ref at, libraryBytes);
        at += Encoding.UTF8.GetBytes(librarySimpleName, span[at..]);
        LibrarySuffix.CopyTo(span[at..]);
        at += LibrarySuffix.Length;
    }

    // The class record: its name, its members' names, their kinds, the primitives' codes and its library.
    private static void PutClass(Span<byte> span, ref int at, string className, ReadOnlySpan<NrbfMember> members)
    {
        span[at++] = ClassWithMembersAndTypes;
        PutInt32(span, ref at, RootId);
        PutString(span, ref at, className);
        PutInt32(span, ref at, members.Length);
        foreach (var member in members)
            PutString(span, ref at, member.Name);
        foreach (var member in members)
            span[at++] = member.Kind == NrbfMemberKind.String ? StringType : PrimitiveType;
        foreach (var member in members)
        {
            if (member.Kind != NrbfMemberKind.String)
                span[at++] = PrimitiveCode(member.Kind);
        }
        PutInt32(span, ref at, LibraryId);
    }

    private static void PutValues(Span<byte> span, ref int at, ReadOnlySpan<NrbfMember> members)
    {
        var nextStringId = FirstStringId;
        for (var i = 0; i < members.Length; i++)
        {
            var member = members[i];
            switch (member.Kind)
            {
                case NrbfMemberKind.Int32:
                    PutInt32(span, ref at, member.IntegerValue);
                    break;
                case NrbfMemberKind.Boolean:
                    span[at++] = member.BooleanValue ? (byte)1 : (byte)0;
                    break;
                case NrbfMemberKind.Double:
                    BinaryPrimitives.WriteDoubleLittleEndian(span[at..], member.DoubleValue);
                    at += 8;
                    break;
                default:
                    PutText(span, ref at, members, i, ref nextStringId);
                    break;
            }
        }
    }

    // A text is null, a reference to the same text written earlier, or a new string record.
    private static void PutText(Span<byte> span, ref int at, ReadOnlySpan<NrbfMember> members, int index, ref int nextStringId)
    {
        var text = members[index].Text;
        if (text is null)
        {
            span[at++] = ObjectNull;
        }
        else if (EarlierStringId(members, index) is int seen)
        {
            span[at++] = MemberReference;
            PutInt32(span, ref at, seen);
        }
        else
        {
            span[at++] = BinaryObjectString;
            PutInt32(span, ref at, nextStringId++);
            PutString(span, ref at, text);
        }
    }

    private static int ValueLength(ReadOnlySpan<NrbfMember> members, int index) => members[index].Kind switch
    {
        NrbfMemberKind.Int32 => 4,
        NrbfMemberKind.Boolean => 1,
        NrbfMemberKind.Double => 8,
        _ when members[index].Text is null => 1,
        _ when EarlierStringId(members, index) is not null => 5,
        _ => 5 + PrefixedLength(Encoding.UTF8.GetByteCount(members[index].Text!)),
    };

    // The id the string record of this member's string object got, when an earlier member holds the very same object.
    private static int? EarlierStringId(ReadOnlySpan<NrbfMember> members, int index)
    {
        var id = FirstStringId;
        for (var i = 0; i < index; i++)
        {
            if (members[i].Kind != NrbfMemberKind.String || members[i].Text is null || EarlierIndex(members, i) >= 0)
                continue;
            if (ReferenceEquals(members[i].Text, members[index].Text))
                return id;
            id++;
        }
        return null;
    }

    private static int EarlierIndex(ReadOnlySpan<NrbfMember> members, int index)
    {
        for (var i = 0; i < index; i++)
        {
            if (members[i].Kind == NrbfMemberKind.String && ReferenceEquals(members[i].Text, members[index].Text))
                return i;
        }
        return -1;
    }

    private static byte PrimitiveCode(NrbfMemberKind kind) => kind switch
    {
        NrbfMemberKind.Boolean => 1,
        NrbfMemberKind.Double => 6,
        _ => 8,
    };

    private static int PrefixedLength(int byteCount)
    {
        var prefix = 1;
        for (var rest = (uint)byteCount >> 7; rest != 0; rest >>= 7)
            prefix++;
        return prefix + byteCount;
    }

    private static void PutInt32(Span<byte> span, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], value);
        at += 4;
    }

    // A length as 7 bits a byte, low bits first, the high bit set on every byte but the last.
    private static void PutLength(Span<byte> span, ref int at, int byteCount)
    {
        var rest = (uint)byteCount;
        while (rest >= 0x80)
        {
            span[at++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        span[at++] = (byte)rest;
    }

    private static void PutString(Span<byte> span, ref int at, string text)
    {
        PutLength(span, ref at, Encoding.UTF8.GetByteCount(text));
        at += Encoding.UTF8.GetBytes(text, span[at..]);
    }
}
