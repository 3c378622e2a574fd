using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

/// <summary>Copies a live hierarchy; fields that reference objects inside it are pointed at the copies.</summary>
internal static class ObjectCloner
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private delegate void FieldCopier(Component from, Component to, Dictionary<EngineObject, EngineObject> map);

    // One clone at a time uses the shared map and pair list; a clone started while one runs (a component's
    // constructor that copies something) gets its own.
    private static readonly Dictionary<EngineObject, EngineObject> sharedMap = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(Component From, Component To)> sharedPairs = new();
    private static bool sharedInUse;

    // The plain records copied during the running clone: a record reached twice is copied once, and a
    // record that points back at itself stays a closed loop in the copy.
    private static readonly Dictionary<object, object> sharedRecords = new(ReferenceEqualityComparer.Instance);
    private static Dictionary<object, object> records = sharedRecords;

    public static SceneObject Clone(SceneObject source, Transform? parent)
    {
        bool shared = !sharedInUse;
        var map = shared ? sharedMap : new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = shared ? sharedPairs : new List<(Component From, Component To)>();
        var outerRecords = records;
        records = shared ? sharedRecords : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        sharedInUse |= shared;
        try
        {
            var root = CloneNode(source, parent, map, pairs, isRoot: true);
            foreach (var (from, to) in pairs) CopierOf(from.GetType())(from, to, map);
            return root;
        }
        finally
        {
            records = outerRecords;
            // Emptied, so the shared map holds no object alive after its clone.
            if (shared)
            {
                map.Clear();
                pairs.Clear();
                sharedRecords.Clear();
                sharedInUse = false;
            }
        }
    }

    private static SceneObject CloneNode(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var copy = new SceneObject(isRoot ? src.Name + "(Clone)" : src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        if (parent is not null) copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf) copy.SetActive(false);
        var components = src.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.destroyed) continue;
            var dst = CreateUninitialised(copy, c);
            map[c] = dst;
            pairs.Add((c, dst));
        }
        // A copy placed under the original itself joins the end of this list: only the children there were at the start are copied.
        var children = src.Transform.ChildList;
        int childCount = children.Count;
        for (int i = 0; i < childCount; i++)
            CloneNode(children[i].SceneObject, copy.Transform, map, pairs, isRoot: false);
        return copy;
    }

    private static Component CreateUninitialised(SceneObject owner, Component source)
    {
        // Added while the copy is held inactive, so Awake runs only after the fields are copied.
        var dst = owner.AddComponent(source.GetType(), addRequired: false);
        if (source is Behaviour sb && dst is Behaviour db && !sb.Enabled) db.Enabled = false;
        return dst;
    }

    // A city spawning people clones the same few types all the time: each type's copier is made once.
    private static readonly ConcurrentDictionary<Type, FieldCopier> copiers = new();

    private static FieldCopier CopierOf(Type type) => copiers.GetOrAdd(type, static type => Compile(type, CopiedFields(type)));

    private static FieldInfo[] CopiedFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(FieldFlags))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) { continue; }
                // A read-only object the component made for itself (a button's click event, a lookup
                // table) stays the copy's own; sharing it would make two components one.
                if (f.IsInitOnly && !typeof(EngineObject).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string)) continue;
                if (f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue; // runtime state (engine handles, caches) belongs to the original only
                list.Add(f);
            }
        }
        return list.ToArray();
    }

    private static readonly MethodInfo RemapAnyMethod = typeof(ObjectCloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo RemapObjectMethod = typeof(ObjectCloner).GetMethod(nameof(RemapObject), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Straight-line code that copies every field of the type: value-type and text fields as they are (no boxing),
    /// engine objects through the map, other objects through <see cref="Remap"/>. Read-only object fields are
    /// written as the reflection copy wrote them.
    /// </summary>
    private static FieldCopier Compile(Type type, FieldInfo[] fields)
    {
        var method = new DynamicMethod("Copy_" + type.Name, null,
            new[] { typeof(Component), typeof(Component), typeof(Dictionary<EngineObject, EngineObject>) }, typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            var ft = f.FieldType;
            if (!ft.IsValueType && ft != typeof(string))
            {
                il.Emit(OpCodes.Ldarg_2);
                if (typeof(EngineObject).IsAssignableFrom(ft))
                {
                    il.Emit(OpCodes.Call, RemapObjectMethod);
                }
                else
                {
                    il.Emit(OpCodes.Call, RemapAnyMethod);
                }
                il.Emit(OpCodes.Castclass, ft);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (FieldCopier)method.CreateDelegate(typeof(FieldCopier));
    }

    private static EngineObject? RemapObject(EngineObject? value, Dictionary<EngineObject, EngineObject> map) =>
        value is not null && map.TryGetValue(value, out var m) ? m : value;

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Array arr when arr.Rank == 1:
                {
                    var element = arr.GetType().GetElementType()!;
                    // Values and texts hold no engine object to point elsewhere: a plain copy of the array.
                    if (element.IsValueType || element == typeof(string)) return arr.Clone();
                    var copy = Array.CreateInstance(element, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                    return copy;
                }
            case IList when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                return ListCopierOf(value.GetType())(value, map);
            default:
                return IsPlainRecord(value.GetType()) ? CopyRecord(value, map) : value;
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> plainRecordTypes = new();

    /// <summary>
    /// A class of the game or engine marked serialisable is a value the component owns (a health stat,
    /// a defence table): each copy gets its own, as a saved scene would give it. Engine objects, data
    /// assets and the runtime library's types stay shared references.
    /// </summary>
    private static bool IsPlainRecord(Type t) => plainRecordTypes.GetOrAdd(t, static t =>
        t.IsClass
        && !typeof(EngineObject).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t)
        && t.Assembly != typeof(object).Assembly
        && t.IsDefined(typeof(SerializableAttribute), false));

    private static readonly ConcurrentDictionary<Type, (ConstructorInfo? New, FieldInfo[] Fields)> recordLayouts = new();

    private static object CopyRecord(object value, Dictionary<EngineObject, EngineObject> map)
    {
        if (records.TryGetValue(value, out var done)) return done;
        var type = value.GetType();
        var (ctor, fields) = recordLayouts.GetOrAdd(type, static t => (t.GetConstructor(FieldFlags & ~BindingFlags.DeclaredOnly, Type.EmptyTypes), RecordFields(t)));
        // The parameterless constructor, when there is one, gives fields that are not copied their made values.
        var copy = ctor is not null ? ctor.Invoke(null) : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        records[value] = copy;
        foreach (var f in fields) f.SetValue(copy, Remap(f.GetValue(value), map));
        return copy;
    }

    private static FieldInfo[] RecordFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(FieldFlags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    }

    private delegate object ListCopier(object list, Dictionary<EngineObject, EngineObject> map);

    private static readonly ConcurrentDictionary<Type, ListCopier> listCopiers = new();

    private static readonly MethodInfo CopyListMethod = typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo RemapListMethod = typeof(ObjectCloner).GetMethod(nameof(RemapList), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static ListCopier ListCopierOf(Type listType) => listCopiers.GetOrAdd(listType, static t =>
    {
        var element = t.GetGenericArguments()[0];
        // Values and texts hold no engine object to point elsewhere: a plain copy of the list.
        var method = element.IsValueType || element == typeof(string) ? CopyListMethod : RemapListMethod;
        return (ListCopier)method.MakeGenericMethod(element).CreateDelegate(typeof(ListCopier));
    });

    // A copy keeps the original's room: a list sized up front for what it will hold (a template's) is just as
    // ready in every copy, so growing it is paid when the copy is built, not when the copy first fills it.
    private static object CopyList<T>(object list, Dictionary<EngineObject, EngineObject> map)
    {
        var source = (List<T>)list;
        var copy = new List<T>(source.Capacity);
        copy.AddRange(source);
        return copy;
    }

    private static object RemapList<T>(object list, Dictionary<EngineObject, EngineObject> map)
    {
        var source = (List<T>)list;
        var copy = new List<T>(source.Capacity);
        foreach (var item in source) copy.Add((T)Remap(item, map)!);
        return copy;
    }
}
