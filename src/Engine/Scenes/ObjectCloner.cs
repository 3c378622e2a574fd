using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Copies a live hierarchy; fields that reference objects inside it are pointed at the copies.</summary>
internal static class ObjectCloner
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(SceneObject source, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneNode(source, parent, map, pairs, isRoot: true);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return root;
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
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.destroyed) continue;
            var dst = CreateUninitialised(copy, c);
            map[c] = dst;
            pairs.Add((c, dst));
        }
        foreach (var child in src.Transform.ChildList.ToArray())
            CloneNode(child.SceneObject, copy.Transform, map, pairs, isRoot: false);
        return copy;
    }

    private static Component CreateUninitialised(SceneObject owner, Component source)
    {
        // Added while the copy is held inactive, so Awake runs only after the fields are copied.
        var dst = owner.AddComponent(source.GetType(), addRequired: false);
        if (source is Behaviour sb && dst is Behaviour db && !sb.Enabled) db.Enabled = false;
        return dst;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in CopiedFields(from.GetType()))
        {
            var value = f.GetValue(from);
            try { f.SetValue(to, Remap(value, map)); }
            catch (FieldAccessException) { }
        }
    }

    // A city spawning people clones the same few types all the time: their field lists are found once.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> copiedFields = new();

    private static FieldInfo[] CopiedFields(Type type) => copiedFields.GetOrAdd(type, static type =>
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
    });

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Array arr when arr.Rank == 1:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value;
        }
    }
}
