namespace Timberline.Engine.Serialization;

/// <summary>The value of an enumeration-typed member: the enumeration's type name and its 32-bit value.</summary>
/// <param name="TypeName">Full name of the enumeration type as stored, e.g. "Quality" or "Outer+Kind".</param>
/// <param name="Value">The 32-bit value.</param>
public readonly record struct NrbfEnum(string TypeName, int Value)
{
    /// <summary>Makes the value of <paramref name="value"/>'s enumeration type, named the way the record stream names it.</summary>
    public static NrbfEnum From<TEnum>(TEnum value)
        where TEnum : struct, Enum
    {
        if (Enum.GetUnderlyingType(typeof(TEnum)) != typeof(int))
            throw new ArgumentException($"{typeof(TEnum).Name} is not a 32-bit enumeration.", nameof(value));
        return new NrbfEnum(typeof(TEnum).FullName!, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
