/*
 * Turns a .NET type into tag text and tag text back into a type. TagOf builds the text from the
 * outside in, calling itself for element and argument types, and caches each result. TryResolve
 * goes the other way with a recursive parser that looks up leaf names in the built-in table, then
 * the registered types, then a scan of two assemblies, and assembles lists, dictionaries and
 * arrays around them. Both directions must agree on spelling, so a change to BuildTag or LeafName
 * needs its match in TryParse. Types outside the scan must be registered before a tag naming them
 * is read.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Corvel.Framework;

/// <summary>
/// The allow-list behind the "$type" tags: which .NET types a tag read from outside the program may
/// name, and the tag text of each. Only the program's own value types are ever built from a tag —
/// primitives, dates, enumerations and records of the game and engine assemblies, vectors, and lists,
/// arrays and dictionaries of those — so a tampered file cannot make the reader construct anything else.
/// </summary>
internal static class SerializableTypes
{
    /// <summary>
    /// Looked up first, so a registered or scanned type cannot displace these names. System.Object
    /// has to be here for tags such as a list of System.Object, whose element type is resolved like
    /// any other leaf.
    /// </summary>
    private static readonly Dictionary<string, Type> builtIns = new(StringComparer.Ordinal)
    {
        ["System.Object"] = typeof(object),
        ["System.Boolean"] = typeof(bool),
        ["System.Byte"] = typeof(byte),
        ["System.SByte"] = typeof(sbyte),
        ["System.Int16"] = typeof(short),
        ["System.UInt16"] = typeof(ushort),
        ["System.Int32"] = typeof(int),
        ["System.UInt32"] = typeof(uint),
        ["System.Int64"] = typeof(long),
        ["System.UInt64"] = typeof(ulong),
        ["System.Single"] = typeof(float),
        ["System.Double"] = typeof(double),
        ["System.Decimal"] = typeof(decimal),
        ["System.Char"] = typeof(char),
        ["System.String"] = typeof(string),
        ["System.DateTime"] = typeof(DateTime),
        ["System.Numerics.Vector2"] = typeof(Vector2),
        ["System.Numerics.Vector3"] = typeof(Vector3),
        ["System.Numerics.Vector4"] = typeof(Vector4),
        ["System.Numerics.Quaternion"] = typeof(Quaternion),
    };

    private static readonly ConcurrentDictionary<string, Type> registered = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, string> tagCache = new();
    /// <summary>
    /// Reflection over whole assemblies is slow, so the scan waits for the first name that neither
    /// other table knows, and then runs once.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Type>> ownTypes = new(ScanOwnAssemblies);

    private const string ListName = "System.Collections.Generic.List";
    private const string DictionaryName = "System.Collections.Generic.Dictionary";
    /// <summary>
    /// Bounds the parser's recursion, since the tag text decides how deep it goes.
    /// </summary>
    private const int MaxTagDepth = 16;

    /// <summary>Adds a record or enumeration type that lives outside the scanned assemblies.</summary>
    public static void Register(Type type)
    {
        // Registering a type by hand stands in for the Serializable attribute; the other
        // conditions still apply.
        if (!IsTaggableLeaf(type, requireMarker: false))
            throw new ArgumentException($"Type {type} cannot be serialised with a type tag.", nameof(type));
        registered[LeafName(type)] = type;
    }

    /// <summary>The tag text of a type: its full name, with readable forms for arrays and generic collections.</summary>
    public static string TagOf(Type type) => tagCache.GetOrAdd(type, BuildTag);

    /// <summary>Resolves a tag against the allow-list; false for anything the program does not own.</summary>
    public static bool TryResolve(string tag, out Type type)
    {
        // The whole tag must be consumed. "System.Int32>" parses as a leaf up to position 12 of 13
        // and is therefore refused.
        int pos = 0;
        if (TryParse(tag, ref pos, 0, out type!) && pos == tag.Length)
            return true;
        type = null!;
        return false;
    }

    public static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime);

    public static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    public static bool IsDictionary(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>);

    /// <summary>
    /// Only one-dimensional arrays count. The leaf name of an int[,] ends in "[,]", which TryParse
    /// does not accept as a suffix.
    /// </summary>
    public static bool IsArray(Type t) => t.IsArray && t.GetArrayRank() == 1;

    /// <summary>
    /// A dictionary from string to int[] becomes
    /// "System.Collections.Generic.Dictionary&lt;System.String,System.Int32[]&gt;". No spaces are
    /// written, and the parser skips none.
    /// </summary>
    private static string BuildTag(Type type)
    {
        if (IsArray(type))
            return TagOf(type.GetElementType()!) + "[]";
        if (IsList(type))
            return ListName + "<" + TagOf(type.GetGenericArguments()[0]) + ">";
        if (IsDictionary(type))
        {
            var args = type.GetGenericArguments();
            return DictionaryName + "<" + TagOf(args[0]) + "," + TagOf(args[1]) + ">";
        }
        return LeafName(type);
    }

    /// <summary>
    /// Serves as key in both lookup tables and as tag text, which is what lets a written leaf be
    /// found again. Nested types carry their outer type's name, joined by "+".
    /// </summary>
    private static string LeafName(Type type) => type.FullName ?? type.Name;

    /// <summary>
    /// Reads one type starting at pos and leaves pos just after it, so the caller can check the
    /// delimiter that follows. After a failure neither pos nor type is meaningful.
    /// </summary>
    private static bool TryParse(string tag, ref int pos, int depth, out Type type)
    {
        type = null!;
        if (depth > MaxTagDepth)
            return false;
        int start = pos;
        while (pos < tag.Length && tag[pos] != '<' && tag[pos] != '>' && tag[pos] != ',' && tag[pos] != '[')
            pos++;
        string name = tag.Substring(start, pos - start);
        if (name.Length == 0)
            return false;

        if (pos < tag.Length && tag[pos] == '<')
        {
            pos++;
            var args = new List<Type>();
            while (true)
            {
                // Each argument is a full type of its own, so generics and arrays may nest here.
                if (!TryParse(tag, ref pos, depth + 1, out var arg))
                    return false;
                args.Add(arg);
                if (pos >= tag.Length)
                    return false;
                if (tag[pos] == ',') { pos++; continue; }
                if (tag[pos] == '>') { pos++; break; }
                return false;
            }
            // Only these two generic names with the right number of arguments are built, so a
            // generic tag with another name fails even if its arguments resolve.
            if (name == ListName && args.Count == 1)
                type = typeof(List<>).MakeGenericType(args[0]);
            else if (name == DictionaryName && args.Count == 2 && IsDictionaryKey(args[0]))
                type = typeof(Dictionary<,>).MakeGenericType(args[0], args[1]);
            else
                return false;
        }
        else if (!TryResolveLeaf(name, out type))
        {
            return false;
        }

        // Suffixes apply from left to right, mirroring BuildTag: "System.Int32[][]" becomes an
        // array of int arrays.
        while (pos + 1 < tag.Length && tag[pos] == '[' && tag[pos + 1] == ']')
        {
            // Suffixes count towards the same limit as nesting. At the top level 16 pairs of
            // brackets pass and the 17th fails.
            if (++depth > MaxTagDepth)
                return false;
            type = type.MakeArrayType();
            pos += 2;
        }
        return true;
    }

    /// <summary>
    /// Keys must be plain values, so a tag with a list or record as its key is refused.
    /// </summary>
    private static bool IsDictionaryKey(Type t) => IsPlain(t) && t != typeof(object);

    private static bool TryResolveLeaf(string name, out Type type)
    {
        if (builtIns.TryGetValue(name, out type!))
            return true;
        if (registered.TryGetValue(name, out type!))
            return true;
        return ownTypes.Value.TryGetValue(name, out type!);
    }

    /// <summary>Enumerations of the program, and its classes and structs marked serialisable.</summary>
    private static Dictionary<string, Type> ScanOwnAssemblies()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        // Distinct avoids scanning twice when both types live in the same assembly.
        var assemblies = new[] { typeof(SerializableTypes).Assembly, typeof(Engine.Prefs).Assembly }.Distinct();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            // If some types fail to load, the exception still carries the others, with null in
            // place of the failures.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (IsTaggableLeaf(t, requireMarker: true))
                    map[LeafName(t)] = t;
            }
        }
        return map;
    }

    /// <summary>
    /// Enumerations are accepted before the marker is examined, so they need no attribute. A class
    /// needs a parameterless constructor, public or not, because the reader creates it without
    /// arguments; a struct can be created without declaring one.
    /// </summary>
    private static bool IsTaggableLeaf(Type t, bool requireMarker)
    {
        if (t.IsGenericTypeDefinition || t.ContainsGenericParameters || t.IsArray || t.IsPointer || t.IsByRef)
            return false;
        if (t.IsEnum)
            return true;
        if (t.IsAbstract || t.IsInterface || typeof(Delegate).IsAssignableFrom(t))
            return false;
        if (typeof(Engine.EngineObject).IsAssignableFrom(t))
            return false;
        if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            return false;
        return !requireMarker || t.IsDefined(typeof(SerializableAttribute), inherit: false);
    }
}
