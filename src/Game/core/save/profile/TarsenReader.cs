/*
 * Rebuilds objects from parsed JSON, steered by the type expected at each place and by any "$type"
 * tag found there. TryRead is the entry point and handles null, tags and untyped places; TryReadAs
 * then builds a value of one settled type, calling TryRead again for each entry, item or field.
 * TryReadPlain ends the recursion for simple values, and ReadUntyped picks types from the JSON
 * shape where only a plain object is expected. A false result means the value does not fit its
 * place, while a FormatException rejects the whole text. Member names and field selection come
 * from TarsenWriter, so the two must change together.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Corvel.Framework;

/// <summary>
/// Rebuilds values from the type-tagged JSON form. An unknown tag, or content that does not match its
/// own tag, is malformed text; a well-formed value that merely does not fit the place it is read into
/// is left out (the place keeps its default).
/// </summary>
internal static class TarsenReader
{
    /// <summary>
    /// Equals the writer's limit. It counts nested values, not JSON brackets: a tagged list takes
    /// an object and an array but adds one level.
    /// </summary>
    private const int MaxDepth = 64;

    public static bool TryRead(JsonElement e, Type expected, int depth, out object? value)
    {
        if (depth > MaxDepth)
            throw new FormatException("JSON value nests too deeply.");
        value = null;
        var nullable = Nullable.GetUnderlyingType(expected);
        var target = nullable ?? expected;

        // Null fits references and nullable values and is returned as a successful read. For a
        // plain int it returns false, so the caller keeps its default.
        if (e.ValueKind == JsonValueKind.Null)
            return !target.IsValueType || nullable != null;

        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(TarsenWriter.TypeMember, out var tagElement))
        {
            string? tag = tagElement.ValueKind == JsonValueKind.String ? tagElement.GetString() : null;
            if (tag == null || !SerializableTypes.TryResolve(tag, out var tagged))
                throw new FormatException("Unknown type tag: " + Shorten(tagElement.GetRawText()));
            bool wrapped = e.TryGetProperty(TarsenWriter.ContentMember, out var content);
            var body = wrapped ? content : e;
            // When the place can hold the tagged type, the tag decides what is built, and a body
            // that contradicts it is malformed text.
            if (target.IsAssignableFrom(tagged))
            {
                if (!TryReadAs(body, tagged, wrapped, depth, out value))
                    throw new FormatException("Value does not match its type tag " + tag);
                return true;
            }
            // Otherwise the tag is set aside and the body is tried as the place's own type.
            // Content 5 tagged System.Int32 still reads into a long as 5, and a mismatch here is
            // only a value that does not fit.
            return TryReadAs(body, target, wrapped, depth, out value);
        }

        if (target == typeof(object))
        {
            value = ReadUntyped(e, depth);
            return true;
        }
        return TryReadAs(e, target, wrapped: false, depth, out value);
    }

    /// <summary>
    /// The wrapped flag says that body came from "$content". Text-keyed dictionaries and records
    /// are written without that wrapper, so they refuse a wrapped body.
    /// </summary>
    private static bool TryReadAs(JsonElement body, Type type, bool wrapped, int depth, out object? value)
    {
        value = null;
        if (SerializableTypes.IsPlain(type))
            return TryReadPlain(body, type, out value);

        if (SerializableTypes.IsDictionary(type))
        {
            var args = type.GetGenericArguments();
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            if (args[0] == typeof(string))
            {
                if (wrapped || body.ValueKind != JsonValueKind.Object)
                    return false;
                foreach (var p in body.EnumerateObject())
                {
                    if (IsReserved(p.Name))
                        continue;
                    // An entry whose value does not fit is left out. The indexer lets a repeated
                    // name replace the earlier one, where Add would throw.
                    if (TryRead(p.Value, args[1], depth + 1, out var v))
                        dict[p.Name] = v;
                }
                value = dict;
                return true;
            }
            if (body.ValueKind != JsonValueKind.Array)
                return false;
            foreach (var entry in body.EnumerateArray())
            {
                // Other key types are stored as an array of Key and Value pairs. An item that is
                // not an object, or has a missing, null or unfit key, is passed over without
                // failing the dictionary.
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("Key", out var k)
                    || !TryRead(k, args[0], depth + 1, out var key) || key == null)
                    continue;
                object? v = null;
                if (entry.TryGetProperty("Value", out var ve) && !TryRead(ve, args[1], depth + 1, out v))
                    continue;
                dict[key] = v;
            }
            value = dict;
            return true;
        }

        if (SerializableTypes.IsList(type) || SerializableTypes.IsArray(type))
        {
            if (body.ValueKind != JsonValueKind.Array)
                return false;
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            // An unfit item becomes the element's default instead of being dropped, so later items
            // keep their index: [1,"a",3] read as a list of int gives 1, 0, 3.
            foreach (var item in body.EnumerateArray())
                items.Add(TryRead(item, element, depth + 1, out var v) ? v : DefaultOf(element));
            if (type.IsArray)
            {
                // Items are gathered in a list first, and the array is then created at exactly
                // that length.
                var array = Array.CreateInstance(element, items.Count);
                items.CopyTo(array, 0);
                value = array;
            }
            else
            {
                value = items;
            }
            return true;
        }

        if (wrapped || body.ValueKind != JsonValueKind.Object || !IsRecord(type))
            return false;
        // Private constructors are allowed. Holding the record as object keeps a struct in one
        // box, so SetValue changes that instance and not a copy.
        object record = Activator.CreateInstance(type, nonPublic: true)!;
        var fields = TarsenWriter.FieldsOf(type);
        foreach (var p in body.EnumerateObject())
        {
            if (IsReserved(p.Name))
                continue;
            // Names match exactly, including case, and unknown members are ignored. A field that
            // is absent or unfit keeps what the constructor gave it.
            var field = Array.Find(fields, f => f.Name == p.Name);
            if (field != null && TryRead(p.Value, field.FieldType, depth + 1, out var v))
                field.SetValue(record, v);
        }
        value = record;
        return true;
    }

    /// <summary>
    /// Checks what Activator needs, so an unsuitable type returns false here and does not throw
    /// during creation.
    /// </summary>
    private static bool IsRecord(Type t) =>
        !t.IsAbstract && !t.IsInterface && (t.IsValueType
            || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    private static bool IsReserved(string name) =>
        name == TarsenWriter.TypeMember || name == TarsenWriter.ContentMember;

    /// <summary>
    /// Gives a boxed zero value for structs and numbers, and null for references and nullable
    /// types.
    /// </summary>
    private static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    private static object? ReadUntyped(JsonElement e, int depth)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                // The narrowest fit wins: 5 becomes an int, 3000000000 a long and 1.5 a double.
                // The writer puts ".0" on whole floating values, so 1.0 fails both integer reads
                // and stays a double.
                if (e.TryGetInt32(out int i)) return i;
                if (e.TryGetInt64(out long l)) return l;
                return e.GetDouble();
            case JsonValueKind.Array:
                var list = new List<object?>();
                foreach (var item in e.EnumerateArray())
                {
                    // For a plain object TryRead either succeeds or throws, so its result needs no
                    // test.
                    TryRead(item, typeof(object), depth + 1, out var v);
                    list.Add(v);
                }
                return list;
            case JsonValueKind.Object:
                var dict = new Dictionary<string, object?>();
                foreach (var p in e.EnumerateObject())
                {
                    if (IsReserved(p.Name))
                        continue;
                    TryRead(p.Value, typeof(object), depth + 1, out var v);
                    dict[p.Name] = v;
                }
                return dict;
            default:
                return null;
        }
    }

    /// <summary>
    /// The JSON kind must match the type: the text "5" is not read as an int, nor the number 5 as a
    /// string. A false result leaves the caller to choose the default.
    /// </summary>
    private static bool TryReadPlain(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return false;
            value = e.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind != JsonValueKind.True && e.ValueKind != JsonValueKind.False) return false;
            value = e.GetBoolean();
            return true;
        }
        if (type == typeof(char))
        {
            if (e.ValueKind != JsonValueKind.String) return false;
            var s = e.GetString()!;
            // Exactly one UTF-16 unit is needed, so empty text and a character outside the basic
            // plane are both refused.
            if (s.Length != 1) return false;
            value = s[0];
            return true;
        }
        if (type.IsEnum)
        {
            // Combined flags are written as names joined by commas, which Enum.TryParse also
            // accepts. Renaming a member makes older text with that name unreadable.
            if (e.ValueKind == JsonValueKind.String)
            {
                var name = e.GetString()!;
                // A member without a name is written as its number, so digits read back too.
                if (!Enum.TryParse(type, name, ignoreCase: false, out var parsed))
                    return false;
                value = parsed;
                return true;
            }
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n))
            {
                value = Enum.ToObject(type, n);
                return true;
            }
            return false;
        }
        if (type == typeof(DateTime))
        {
            if (e.ValueKind != JsonValueKind.String) return false;
            // RoundtripKind keeps the zone information of the written form, so a UTC date comes
            // back as UTC and is not converted to local time.
            if (!DateTime.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d))
                return false;
            value = d;
            return true;
        }
        if (type == typeof(double) || type == typeof(float))
        {
            double d;
            if (e.ValueKind == JsonValueKind.Number)
            {
                if (!e.TryGetDouble(out d)) return false;
            }
            else if (e.ValueKind == JsonValueKind.String)
            {
                // JSON numbers cannot express these three values, so the writer stores them as
                // text. The spellings must equal those in WriteFloating.
                switch (e.GetString())
                {
                    case "NaN": d = double.NaN; break;
                    case "Infinity": d = double.PositiveInfinity; break;
                    case "-Infinity": d = double.NegativeInfinity; break;
                    default: return false;
                }
            }
            else return false;
            if (type == typeof(float))
            {
                // A finite number too large for single precision would silently become infinity.
                if (double.IsFinite(d) && !float.IsFinite((float)d))
                    return false;
                value = (float)d;
            }
            else
                value = d;
            return true;
        }
        if (e.ValueKind != JsonValueKind.Number)
            return false;
        bool ok;
        // Enumerations must be handled before this point, because GetTypeCode reports their
        // underlying integer type. Primitives without a case, such as nint, are refused.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int32: ok = e.TryGetInt32(out int i32); value = i32; break;
            case TypeCode.Int64: ok = e.TryGetInt64(out long i64); value = i64; break;
            case TypeCode.Int16: ok = e.TryGetInt16(out short i16); value = i16; break;
            case TypeCode.Byte: ok = e.TryGetByte(out byte u8); value = u8; break;
            case TypeCode.SByte: ok = e.TryGetSByte(out sbyte i8); value = i8; break;
            case TypeCode.UInt16: ok = e.TryGetUInt16(out ushort u16); value = u16; break;
            case TypeCode.UInt32: ok = e.TryGetUInt32(out uint u32); value = u32; break;
            case TypeCode.UInt64: ok = e.TryGetUInt64(out ulong u64); value = u64; break;
            case TypeCode.Decimal: ok = e.TryGetDecimal(out decimal m); value = m; break;
            default: ok = false; break;
        }
        // A failed read has still boxed a zero into value. For 300 read as a byte, this clears
        // that 0 so a refusal returns null.
        if (!ok) value = null;
        return ok;
    }

    /// <summary>The first 80 characters for a message; a cut never falls inside a surrogate pair, so the text stays encodable.</summary>
    internal static string Shorten(string s)
    {
        const int Keep = 80;
        if (s.Length <= Keep)
            return s;
        // If the 80th character opens a surrogate pair, the cut moves back to 79 and drops the
        // whole pair.
        int cut = char.IsHighSurrogate(s[Keep - 1]) ? Keep - 1 : Keep;
        return s.Substring(0, cut) + "...";
    }
}
