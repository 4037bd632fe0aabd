using System.Text;

namespace Timberline.Engine.Serialization;

/// <summary>
/// Writes one <see cref="NrbfClass"/> as a complete MS-NRBF stream, in the same shape the platform's binary
/// object serializer gives such a record: the header, one library record, the root as a class record with
/// member type information, enumeration members as nested class records with the single member "value__"
/// (a repeated enumeration type refers to the first one's metadata), strings as string records, arrays as
/// member references followed by one single-primitive array record each, and the end record.
/// </summary>
public static class NrbfWriter
{
    private const int RootId = 1, LibraryId = 2;

    private enum Record : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySinglePrimitive = 15,
    }

    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        Class = 4,
        PrimitiveArray = 7,
    }

    private enum PrimitiveType : byte
    {
        Boolean = 1,
        Double = 6,
        Int32 = 8,
        Int64 = 9,
        Single = 11,
    }

    /// <summary>Writes <paramref name="record"/> to <paramref name="stream"/> (left open).</summary>
    /// <exception cref="ArgumentException">A member holds a value of a type the format does not carry here.</exception>
    public static void Write(Stream stream, NrbfClass record)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(record);
        foreach (var m in record.Members)
        {
            if (!NrbfClass.IsSupported(m.Value))
                throw new ArgumentException($"{record.ClassName}.{m.Name} holds a {m.Value!.GetType().Name}, which is not written.", nameof(record));
        }

        using var w = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        w.Write((byte)Record.SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1); // major version
        w.Write(0); // minor version

        w.Write((byte)Record.BinaryLibrary);
        w.Write(LibraryId);
        w.Write(record.LibraryName);

        w.Write((byte)Record.ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(record.ClassName);
        w.Write(record.Members.Count);
        foreach (var m in record.Members) w.Write(m.Name);
        foreach (var m in record.Members) w.Write((byte)BinaryTypeOf(m.Value));
        foreach (var m in record.Members)
        {
            switch (m.Value)
            {
                case NrbfEnum e:
                    w.Write(e.TypeName);
                    w.Write(LibraryId);
                    break;
                case Array a:
                    w.Write((byte)PrimitiveOf(a.GetType().GetElementType()!));
                    break;
                case null or string:
                    break;
                default:
                    w.Write((byte)PrimitiveOf(m.Value.GetType()));
                    break;
            }
        }

        w.Write(LibraryId);

        // Values. Ids count on from the library's, as the platform serializer counts them: an enumeration value is
        // written inline under the negated id, an array after the root under its id and referenced from the member.
        int nextId = LibraryId + 1;
        var enumMetadata = new Dictionary<string, int>(StringComparer.Ordinal);
        var arrays = new List<(int Id, Array Items)>();
        foreach (var m in record.Members)
        {
            switch (m.Value)
            {
                case null:
                    w.Write((byte)Record.ObjectNull);
                    break;
                case string s:
                    w.Write((byte)Record.BinaryObjectString);
                    w.Write(nextId++);
                    w.Write(s);
                    break;
                case NrbfEnum e:
                    int id = -nextId++;
                    if (enumMetadata.TryGetValue(e.TypeName, out int metadataId))
                    {
                        w.Write((byte)Record.ClassWithId);
                        w.Write(id);
                        w.Write(metadataId);
                    }
                    else
                    {
                        enumMetadata.Add(e.TypeName, id);
                        w.Write((byte)Record.ClassWithMembersAndTypes);
                        w.Write(id);
                        w.Write(e.TypeName);
                        w.Write(1);
                        w.Write("value__");
                        w.Write((byte)BinaryType.Primitive);
                        w.Write((byte)PrimitiveType.Int32);
                        w.Write(LibraryId);
                    }

                    w.Write(e.Value);
                    break;
                case Array a:
                    int arrayId = nextId++;
                    arrays.Add((arrayId, a));
                    w.Write((byte)Record.MemberReference);
                    w.Write(arrayId);
                    break;
                default:
                    WritePrimitive(w, m.Value);
                    break;
            }
        }

        foreach (var (id, items) in arrays)
        {
            w.Write((byte)Record.ArraySinglePrimitive);
            w.Write(id);
            w.Write(items.Length);
            w.Write((byte)PrimitiveOf(items.GetType().GetElementType()!));
            switch (items)
            {
                case bool[] b: foreach (var x in b) w.Write(x); break;
                case int[] i: foreach (var x in i) w.Write(x); break;
                case float[] f: foreach (var x in f) w.Write(x); break;
                case double[] d: foreach (var x in d) w.Write(x); break;
            }
        }

        w.Write((byte)Record.MessageEnd);
        w.Flush();
    }

    /// <summary>The complete stream for <paramref name="record"/> as bytes.</summary>
    public static byte[] ToBytes(NrbfClass record)
    {
        using var stream = new MemoryStream();
        Write(stream, record);
        return stream.ToArray();
    }

    private static BinaryType BinaryTypeOf(object? value) => value switch
    {
        null or string => BinaryType.String, // only a string member can be null: arrays are never added as null
        NrbfEnum => BinaryType.Class,
        Array => BinaryType.PrimitiveArray,
        _ => BinaryType.Primitive,
    };

    private static PrimitiveType PrimitiveOf(Type type) =>
        type == typeof(bool) ? PrimitiveType.Boolean :
        type == typeof(int) ? PrimitiveType.Int32 :
        type == typeof(long) ? PrimitiveType.Int64 :
        type == typeof(float) ? PrimitiveType.Single :
        type == typeof(double) ? PrimitiveType.Double :
        throw new ArgumentException($"{type.Name} is not written.", nameof(type));

    private static void WritePrimitive(BinaryWriter w, object value)
    {
        switch (value)
        {
            case bool b: w.Write(b); break;
            case int i: w.Write(i); break;
            case long l: w.Write(l); break;
            case float f: w.Write(f); break;
            case double d: w.Write(d); break;
        }
    }
}
