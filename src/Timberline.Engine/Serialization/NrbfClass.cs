using System.Globalization;

namespace Timberline.Engine.Serialization;

/// <summary>A named member of a <see cref="NrbfClass"/> and its value.</summary>
/// <param name="Name">The member's name as stored.</param>
/// <param name="Value">
/// An <see cref="int"/>, <see cref="long"/>, <see cref="bool"/>, <see cref="float"/>, <see cref="double"/>,
/// <see cref="string"/>, <see cref="NrbfEnum"/>, an array of <see cref="bool"/>, <see cref="int"/>, <see cref="float"/>
/// or <see cref="double"/>, or null (a null string; the reader also gives null for any other null member).
/// </param>
public readonly record struct NrbfMember(string Name, object? Value);

/// <summary>
/// One class record of the binary record format: its class name (outer and nested type names joined by "+",
/// e.g. "UserData+Player_Data"), the library it belongs to, and its members in their stored order.
/// Built with the <c>Add</c> methods and written by <see cref="NrbfWriter"/>; returned by <see cref="NrbfReader"/>
/// and read with the typed <c>Get</c> methods, which throw <see cref="SaveFormatException"/> when a member is
/// missing or of another type.
/// </summary>
public sealed class NrbfClass
{
    private readonly List<NrbfMember> _members = new();
    // Looking a member up by name is constant time, so building or reading a record is linear in its members.
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>Creates an empty record of class <paramref name="className"/> in library <paramref name="libraryName"/>.</summary>
    public NrbfClass(string className, string libraryName)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ClassName = className;
        LibraryName = libraryName;
    }

    /// <summary>Full class name, outer and nested type names joined by "+".</summary>
    public string ClassName { get; }

    /// <summary>Name of the library (assembly) the class belongs to.</summary>
    public string LibraryName { get; }

    /// <summary>The members in stored order.</summary>
    public IReadOnlyList<NrbfMember> Members => _members;

    /// <summary>Appends a 32-bit integer member.</summary>
    public NrbfClass Add(string name, int value) => AddMember(name, value);

    /// <summary>Appends a 64-bit integer member.</summary>
    public NrbfClass Add(string name, long value) => AddMember(name, value);

    /// <summary>Appends a boolean member.</summary>
    public NrbfClass Add(string name, bool value) => AddMember(name, value);

    /// <summary>Appends a single-precision float member.</summary>
    public NrbfClass Add(string name, float value) => AddMember(name, value);

    /// <summary>Appends a double-precision float member.</summary>
    public NrbfClass Add(string name, double value) => AddMember(name, value);

    /// <summary>Appends a string member (null allowed).</summary>
    public NrbfClass Add(string name, string? value) => AddMember(name, value);

    /// <summary>Appends an enumeration-typed member.</summary>
    public NrbfClass Add(string name, NrbfEnum value)
    {
        ArgumentException.ThrowIfNullOrEmpty(value.TypeName);
        return AddMember(name, value);
    }

    /// <summary>Appends a boolean array member; the array is kept by reference.</summary>
    public NrbfClass Add(string name, bool[] value) => AddMember(name, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>Appends a 32-bit integer array member; the array is kept by reference.</summary>
    public NrbfClass Add(string name, int[] value) => AddMember(name, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>Appends a single-precision float array member; the array is kept by reference.</summary>
    public NrbfClass Add(string name, float[] value) => AddMember(name, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>Appends a double-precision float array member; the array is kept by reference.</summary>
    public NrbfClass Add(string name, double[] value) => AddMember(name, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>Whether a member of that name is present.</summary>
    public bool HasMember(string name) => IndexOf(name) >= 0;

    /// <summary>The raw value of member <paramref name="name"/> (see <see cref="NrbfMember.Value"/>).</summary>
    /// <exception cref="SaveFormatException">There is no such member.</exception>
    public object? GetValue(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new SaveFormatException($"{ClassName} has no member '{name}'.");
        return _members[i].Value;
    }

    /// <summary>The 32-bit integer member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing or of another type.</exception>
    public int GetInt32(string name) => Get<int>(name, "a 32-bit integer");

    /// <summary>The 64-bit integer member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing or of another type.</exception>
    public long GetInt64(string name) => Get<long>(name, "a 64-bit integer");

    /// <summary>The boolean member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing or of another type.</exception>
    public bool GetBoolean(string name) => Get<bool>(name, "a boolean");

    /// <summary>The single-precision float member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing or of another type.</exception>
    public float GetSingle(string name) => Get<float>(name, "a float");

    /// <summary>The double-precision float member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing or of another type.</exception>
    public double GetDouble(string name) => Get<double>(name, "a double");

    /// <summary>The string member <paramref name="name"/> (null when a null string was stored).</summary>
    /// <exception cref="SaveFormatException">The member is missing or of another type.</exception>
    public string? GetString(string name) => GetNullable<string>(name, "a string");

    /// <summary>The enumeration-typed member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing or not an enumeration value.</exception>
    public NrbfEnum GetEnum(string name) => Get<NrbfEnum>(name, "an enumeration value");

    /// <summary>
    /// The enumeration-typed member <paramref name="name"/> as <typeparamref name="TEnum"/>; the stored type name must
    /// end with the enumeration's own name (the namespace and outer types may differ).
    /// </summary>
    /// <exception cref="SaveFormatException">The member is missing, not an enumeration value, or of another enumeration.</exception>
    public TEnum GetEnum<TEnum>(string name)
        where TEnum : struct, Enum
    {
        var value = GetEnum(name);
        var own = typeof(TEnum).Name;
        int cut = value.TypeName.AsSpan().LastIndexOfAny('.', '+');
        if (!value.TypeName.AsSpan(cut + 1).SequenceEqual(own))
            throw new SaveFormatException($"{ClassName}.{name} holds a {value.TypeName}, not a {own}.");
        return (TEnum)Enum.ToObject(typeof(TEnum), value.Value);
    }

    /// <summary>The boolean array member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing, null or of another type.</exception>
    public bool[] GetBooleanArray(string name) => GetNullable<bool[]>(name, "a boolean array") ?? throw WrongType(name, "a boolean array");

    /// <summary>The 32-bit integer array member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing, null or of another type.</exception>
    public int[] GetInt32Array(string name) => GetNullable<int[]>(name, "a 32-bit integer array") ?? throw WrongType(name, "a 32-bit integer array");

    /// <summary>The float array member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing, null or of another type.</exception>
    public float[] GetSingleArray(string name) => GetNullable<float[]>(name, "a float array") ?? throw WrongType(name, "a float array");

    /// <summary>The double array member <paramref name="name"/>.</summary>
    /// <exception cref="SaveFormatException">The member is missing, null or of another type.</exception>
    public double[] GetDoubleArray(string name) => GetNullable<double[]>(name, "a double array") ?? throw WrongType(name, "a double array");

    /// <summary>The class name and its members, for logs and test failures.</summary>
    public override string ToString()
        => $"{ClassName} {{ {string.Join(", ", _members.Select(m => $"{m.Name} = {Show(m.Value)}"))} }}";

    internal static bool IsSupported(object? value) => value is null or int or long or bool or float or double or string
        or NrbfEnum or bool[] or int[] or float[] or double[];

    internal NrbfClass AddMember(string name, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (HasMember(name)) throw new ArgumentException($"{ClassName} already has a member '{name}'.", nameof(name));
        _index.Add(name, _members.Count);
        _members.Add(new NrbfMember(name, value));
        return this;
    }

    private int IndexOf(string name) => name is not null && _index.TryGetValue(name, out int i) ? i : -1;

    private T Get<T>(string name, string what)
        where T : struct
        => GetValue(name) is T v ? v : throw WrongType(name, what);

    private T? GetNullable<T>(string name, string what)
        where T : class
        => GetValue(name) switch
        {
            null => null,
            T v => v,
            _ => throw WrongType(name, what),
        };

    private SaveFormatException WrongType(string name, string what)
        => new($"{ClassName}.{name} is not {what} (it holds {Describe(GetValue(name))}).");

    private static string Describe(object? value) => value switch
    {
        null => "null",
        NrbfEnum e => $"a {e.TypeName}",
        Array a => $"a {a.GetType().GetElementType()!.Name} array",
        _ => $"a {value.GetType().Name}",
    };

    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        NrbfEnum e => $"{e.TypeName}({e.Value})",
        Array a => $"[{string.Join(", ", a.Cast<object>().Select(x => Convert.ToString(x, CultureInfo.InvariantCulture)))}]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}
