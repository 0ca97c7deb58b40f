using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Easel.App.Tests;

// The platform's own binary serializer, test-only: what it writes for a record filed under a class
// name and library of our choosing, and what it reads back from our bytes.
internal static class ReferenceSerializer
{
    public static string LibraryFullName(string simpleName) => simpleName + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Write(object record, string library, string className)
    {
        var formatter = new BinaryFormatter { Binder = new Naming(LibraryFullName(library), className, record.GetType()) };
        using var stream = new MemoryStream();
        formatter.Serialize(stream, record);
        return stream.ToArray();
    }

    public static T Read<T>(byte[] bytes)
    {
        var formatter = new BinaryFormatter { Binder = new Naming("", "", typeof(T)) };
        using var stream = new MemoryStream(bytes);
        return (T)formatter.Deserialize(stream);
    }

    private sealed class Naming(string library, string className, Type type) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = library;
            typeName = className;
        }

        public override Type BindToType(string assemblyName, string typeName) => type;
    }
}
