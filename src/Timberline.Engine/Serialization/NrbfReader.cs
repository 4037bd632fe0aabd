using System.Formats.Nrbf;

namespace Timberline.Engine.Serialization;

/// <summary>
/// Reads one class record from an MS-NRBF stream through <see cref="NrbfDecoder"/> (never through the platform's
/// unsafe deserializer). The root must be a class record whose members are primitives (32/64-bit integers,
/// booleans, floats, doubles), strings, enumeration values in the form the platform's binary object serializer
/// writes them, or single-dimensional primitive arrays. The whole stream is read into memory first, up to
/// <see cref="MaxBytes"/>, so that every array length is checked against the bytes that remain before an array is
/// read. Every malformed input gives a <see cref="SaveFormatException"/>; no input can crash, hang or allocate more
/// than a small multiple of its own size.
/// </summary>
public static class NrbfReader
{
    /// <summary>Largest stream accepted, in bytes; save records are a few hundred bytes.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly PayloadOptions Options = new() { UndoTruncatedTypeNames = false };

    /// <summary>
    /// Reads the rest of <paramref name="stream"/> (left open) as one class record. When
    /// <paramref name="expectedClassName"/> is given (e.g. "UserData+Player_Data"), the root must be of that class,
    /// from any library.
    /// </summary>
    /// <exception cref="SaveFormatException">The bytes are not such a record.</exception>
    /// <exception cref="IOException">The stream itself failed.</exception>
    public static NrbfClass Read(Stream stream, string? expectedClassName = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > MaxBytes) throw new SaveFormatException($"The record stream is larger than {MaxBytes} bytes.");
            buffer.Write(chunk, 0, n);
        }

        return Read(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), expectedClassName);
    }

    /// <summary>Reads <paramref name="data"/> as one class record (see <see cref="Read(Stream, string?)"/>).</summary>
    /// <exception cref="SaveFormatException">The bytes are not such a record.</exception>
    public static NrbfClass Read(ReadOnlySpan<byte> data, string? expectedClassName = null)
    {
        if (data.Length > MaxBytes) throw new SaveFormatException($"The record stream is larger than {MaxBytes} bytes.");
        if (!NrbfDecoder.StartsWithPayloadHeader(data)) throw new SaveFormatException("The data is not a binary record stream (no stream header).");

        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            root = NrbfDecoder.Decode(stream, Options, leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage through several exception types (format, end of stream, unsupported
            // records, bad text encoding); to the game they all mean the same thing.
            throw new SaveFormatException($"The record stream is damaged: {e.Message}", e);
        }

        if (root is not ClassRecord classRecord)
            throw new SaveFormatException($"The record stream holds a {root.RecordType} record, not an object of a class.");

        string className = classRecord.TypeName.FullName;
        if (expectedClassName is not null && !string.Equals(className, expectedClassName, StringComparison.Ordinal))
            throw new SaveFormatException($"The record stream holds a {className}, not a {expectedClassName}.");

        var result = new NrbfClass(className, classRecord.TypeName.AssemblyName?.FullName ?? "?");
        foreach (var name in classRecord.MemberNames)
        {
            // The decoder accepts a member with an empty name; a record cannot hold one.
            if (string.IsNullOrEmpty(name)) throw new SaveFormatException($"{className} has a member with no name.");
            object? raw;
            try
            {
                raw = classRecord.GetRawValue(name);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new SaveFormatException($"{className}.{name} cannot be read: {e.Message}", e);
            }

            result.AddMember(name, Convert(className, name, raw, data.Length));
        }

        return result;
    }

    private static object? Convert(string className, string name, object? raw, int streamLength)
    {
        switch (raw)
        {
            case null or int or long or bool or float or double or string:
                return raw;
            case ClassRecord nested when IsEnumValue(nested, out int value):
                return new NrbfEnum(nested.TypeName.FullName, value);
            case ArrayRecord array when array.Rank == 1 && array.Lengths[0] > streamLength:
                throw new SaveFormatException($"{className}.{name} claims {array.Lengths[0]} elements in a {streamLength}-byte stream.");
            case SZArrayRecord<bool> a:
                return GetArray(className, name, a);
            case SZArrayRecord<int> a:
                return GetArray(className, name, a);
            case SZArrayRecord<float> a:
                return GetArray(className, name, a);
            case SZArrayRecord<double> a:
                return GetArray(className, name, a);
            case SerializationRecord record:
                throw new SaveFormatException($"{className}.{name} holds a {record.RecordType} record of {Safe(record)}, which save records do not use.");
            default:
                throw new SaveFormatException($"{className}.{name} holds a {raw.GetType().Name}, which save records do not use.");
        }
    }

    private static T[] GetArray<T>(string className, string name, SZArrayRecord<T> array)
    {
        try
        {
            return array.GetArray(allowNulls: false)!;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFormatException($"{className}.{name} cannot be read: {e.Message}", e);
        }
    }

    private static bool IsEnumValue(ClassRecord record, out int value)
    {
        value = 0;
        var names = record.MemberNames;
        if (names.Count() != 1 || !names.Contains("value__")) return false;
        try
        {
            if (record.GetRawValue("value__") is not int v) return false;
            value = v;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private static string Safe(SerializationRecord record)
    {
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "an unnamed type";
        }
    }
}
