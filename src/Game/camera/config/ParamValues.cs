using System.Collections;
using System.Globalization;

namespace Game.Character;

/// <summary>
/// Conversions of the general values read from a configuration text into parameter fields:
/// any number where a number is wanted, a non-zero number as true, a missing text as empty.
/// Always in the invariant culture, so a file reads the same on every machine.
/// </summary>
internal static class ParamValues
{
    public static float ToFloat(object?[] record, int index) =>
        Convert.ToSingle(Element(record, index), CultureInfo.InvariantCulture);

    public static int ToInt(object?[] record, int index) =>
        Convert.ToInt32(Element(record, index), CultureInfo.InvariantCulture);

    public static bool ToBool(object?[] record, int index)
    {
        var value = Element(record, index);
        return value switch
        {
            bool b => b,
            string s => bool.Parse(s),
            _ => Convert.ToDouble(value, CultureInfo.InvariantCulture) != 0d,
        };
    }

    public static string ToText(object?[] record, int index) =>
        Convert.ToString(Element(record, index), CultureInfo.InvariantCulture) ?? string.Empty;

    /// <summary>A general value as an array of general values, or null when it is not a list.</summary>
    public static object?[]? AsRecord(object? value) => value switch
    {
        object?[] array => array,
        IList list => list.Cast<object?>().ToArray(),
        _ => null,
    };

    private static object? Element(object?[] record, int index)
    {
        if (index >= record.Length)
            throw new InvalidDataException($"Parameter record of kind {record[0]} needs {index + 1} elements, has {record.Length}.");
        return record[index];
    }
}
