using System.Numerics;

namespace Engine.Skeletal;

/// <summary>
/// A rig as loaded: bones, slots, named animations and mix times. Loaded once per resource path and shared
/// by every view that shows it. See <see cref="SkeletonJson"/> for the file format.
/// </summary>
public sealed class SkeletonData
{
    private static readonly Dictionary<string, SkeletonData> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonClip> animations = new(StringComparer.Ordinal);
    private readonly Dictionary<(string From, string To), float> mixes = new();

    internal SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    /// <summary>The rig's own size, used to size a view to it.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Seconds to cross-fade between two animations without a mix of their own.</summary>
    public float DefaultMix { get; set; }

    public IEnumerable<SkeletonClip> Animations => animations.Values;

    public SkeletonClip? FindAnimation(string name) => animations.TryGetValue(name, out var a) ? a : null;

    internal void AddAnimation(SkeletonClip clip) => animations[clip.Name] = clip;

    public void SetMix(string from, string to, float duration) => mixes[(from, to)] = duration;

    /// <summary>The cross-fade time from one animation to another.</summary>
    public float GetMix(SkeletonClip from, SkeletonClip to) => mixes.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;

    public BoneData? FindBone(string name)
    {
        foreach (var b in Bones) if (b.Name == name) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in Slots) if (s.Name == name) return s;
        return null;
    }

    /// <summary>A rig from its JSON text; malformed text raises <see cref="InvalidDataException"/> naming the fault.</summary>
    public static SkeletonData FromJson(string json, string name = "Skeleton") => SkeletonJson.Read(json, name);

    /// <summary>The rig of a resource path ("Skeletons/SpinWheel"), read once; null with an error when it is missing or malformed.</summary>
    public static SkeletonData? Load(string path)
    {
        lock (cache)
            if (cache.TryGetValue(path, out var cached)) return cached;
        var text = Resources.LoadText(path);
        if (text is null) return null;
        SkeletonData data;
        try { data = FromJson(text, Path.GetFileName(path)); }
        catch (InvalidDataException e)
        {
            Debug.LogError($"Skeleton \"{path}\" could not be read: {e.Message}");
            return null;
        }
        lock (cache) cache[path] = data;
        return data;
    }
}
