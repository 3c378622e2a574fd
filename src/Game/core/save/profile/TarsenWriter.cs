using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Corvel.Framework;

/// <summary>
/// Writes the type-tagged JSON form. A value whose runtime type differs from the type its place
/// declares (always so at the top, where the place is a plain object) carries its tag, so it reads
/// back as the type that was written.
/// </summary>
internal static class TarsenWriter
{
    internal const string ContentMember = "$content";
    internal const string TypeMember = "$type";
    private const int MaxDepth = 64;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> checkedTags = new();

    public static void Write(Utf8JsonWriter w, object? value, Type declared, int depth)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        if (depth > MaxDepth)
            throw new InvalidOperationException("Value nests too deeply to serialise (a cycle?).");

        var type = value.GetType();
        var declaredCore = Nullable.GetUnderlyingType(declared) ?? declared;
        bool tagged = type != declaredCore;

        if (SerializableTypes.IsPlain(type))
        {
            if (!tagged) { WritePlain(w, value); return; }
            w.WriteStartObject();
            w.WritePropertyName(ContentMember);
            WritePlain(w, value);
            w.WriteString(TypeMember, TagOf(type));
            w.WriteEndObject();
            return;
        }

        if (SerializableTypes.IsDictionary(type))
        {
            var args = type.GetGenericArguments();
            var dict = (IDictionary)value;
            if (args[0] == typeof(string))
            {
                w.WriteStartObject();
                foreach (DictionaryEntry e in dict)
                {
                    w.WritePropertyName((string)e.Key);
                    Write(w, e.Value, args[1], depth + 1);
                }
                if (tagged)
                    w.WriteString(TypeMember, TagOf(type));
                w.WriteEndObject();
                return;
            }
            WrapStart(w, tagged);
            w.WriteStartArray();
            foreach (DictionaryEntry e in dict)
            {
                w.WriteStartObject();
                w.WritePropertyName("Key");
                Write(w, e.Key, args[0], depth + 1);
                w.WritePropertyName("Value");
                Write(w, e.Value, args[1], depth + 1);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            WrapEnd(w, tagged, type);
            return;
        }

        if (SerializableTypes.IsList(type) || SerializableTypes.IsArray(type))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            WrapStart(w, tagged);
            w.WriteStartArray();
            foreach (var item in (IEnumerable)value)
                Write(w, item, element, depth + 1);
            w.WriteEndArray();
            WrapEnd(w, tagged, type);
            return;
        }

        w.WriteStartObject();
        foreach (var field in FieldsOf(type))
        {
            w.WritePropertyName(field.Name);
            Write(w, field.GetValue(value), field.FieldType, depth + 1);
        }
        if (tagged)
            w.WriteString(TypeMember, TagOf(type));
        w.WriteEndObject();
    }

    /// <summary>
    /// The tag of a type, with a loud complaint the first time a type is written that its tag will not
    /// read back (a record not marked serialisable), so the mistake shows at once and not as a lost value.
    /// </summary>
    private static string TagOf(Type type)
    {
        string tag = SerializableTypes.TagOf(type);
        if (checkedTags.TryAdd(type, true) && !SerializableTypes.TryResolve(tag, out _))
            Engine.Debug.LogError($"TarsenSerializier: {type.FullName} is not one of the game's serialisable types "
                + "(mark it [Serializable] or register it); its text will not read back");
        return tag;
    }

    /// <summary>The public instance fields of a record, in declaration order, without the non-serialised ones.</summary>
    public static FieldInfo[] FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            .OrderBy(f => f.MetadataToken)
            .ToArray();

    private static void WrapStart(Utf8JsonWriter w, bool tagged)
    {
        if (!tagged)
            return;
        w.WriteStartObject();
        w.WritePropertyName(ContentMember);
    }

    private static void WrapEnd(Utf8JsonWriter w, bool tagged, Type type)
    {
        if (!tagged)
            return;
        w.WriteString(TypeMember, TagOf(type));
        w.WriteEndObject();
    }

    private static void WritePlain(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case DateTime d: w.WriteStringValue(FormatDate(d)); return;
            case float f: WriteFloating(w, f); return;
            case double d: WriteFloating(w, d); return;
            case decimal m: w.WriteRawValue(WithPoint(m.ToString(CultureInfo.InvariantCulture))); return;
            default: w.WriteRawValue(Convert.ToString(value, CultureInfo.InvariantCulture)!); return;
        }
    }

    /// <summary>ISO 8601 with seven fraction digits and a zone; a date of no stated zone is taken as local.</summary>
    public static string FormatDate(DateTime d)
    {
        if (d.Kind == DateTimeKind.Unspecified)
            d = DateTime.SpecifyKind(d, DateTimeKind.Local);
        return d.ToString("o", CultureInfo.InvariantCulture);
    }

    private static void WriteFloating(Utf8JsonWriter w, double d)
    {
        if (double.IsNaN(d)) { w.WriteStringValue("NaN"); return; }
        if (double.IsPositiveInfinity(d)) { w.WriteStringValue("Infinity"); return; }
        if (double.IsNegativeInfinity(d)) { w.WriteStringValue("-Infinity"); return; }
        w.WriteRawValue(WithPoint(d.ToString("R", CultureInfo.InvariantCulture)));
    }

    // A floating value always shows a point or an exponent, so it never reads back as an integer.
    private static string WithPoint(string number) =>
        number.IndexOfAny(['.', 'E', 'e']) >= 0 ? number : number + ".0";
}
