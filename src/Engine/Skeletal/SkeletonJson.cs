/*
 * Turns a rig's JSON text into a SkeletonData in one pass: bones first, then slots, mixes and
 * animations. The order matters because each section resolves names through dictionaries filled by
 * the earlier ones, and animations also need the final bone and slot counts. Names become list
 * indexes on the way, so the resulting timelines address bones and slots by number. Broken
 * references and unknown keywords raise InvalidDataException, the type SkeletonData.Load catches
 * and logs, while most missing values quietly take a default.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Skeletal;

/// <summary>
/// Reads a rig's JSON text:
/// <code>
/// { "width": 400, "height": 400, "defaultMix": 0.2,
///   "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 0, "y": 40, "rotation": 0, "scaleX": 1, "scaleY": 1 } ],
///   "slots": [ { "name": "arm", "bone": "arm", "shape": "rect|rounded|ellipse|triangle|none", "width": 20, "height": 80,
///                "x": 0, "y": 40, "rotation": 0, "radius": 8, "color": "#RRGGBBAA" } ],
///   "mixes": [ { "from": "idle", "to": "spin", "duration": 0.1 } ],
///   "animations": { "spin": { "duration": 2,
///       "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0, "curve": "linear|stepped|smooth|easeOut|easeIn" } ],
///                           "translate": [ { "time": 0, "x": 0, "y": 0 } ], "scale": [ { "time": 0, "x": 1, "y": 1 } ] } },
///       "slots": { "arm": { "color": [ { "time": 0, "color": "#ffffffff" } ] } },
///       "events": [ { "time": 1, "name": "hit", "int": 0, "float": 0, "string": "" } ] } } }
/// </code>
/// Bones come parents first; slots draw in their listed order. Keyed turns and moves add to the setup pose,
/// keyed scales multiply it, keyed colours replace it. An animation without a duration lasts until its last key.
/// </summary>
internal static class SkeletonJson
{
    /// <summary>
    /// The parsed document is disposed on return, so the rig must be built completely inside the
    /// using scope and hold plain values, not JsonElements.
    /// </summary>
    public static SkeletonData Read(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Read(doc.RootElement, name);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // JsonElement raises this when a value is walked as the wrong kind, such as "bones": 5
            // being enumerated as an array. Scalars read through Str and Num don't get here, since
            // those check the kind first.
            throw new InvalidDataException($"a value has the wrong kind: {e.Message}", e);
        }
    }

    private static SkeletonData Read(JsonElement root, string name)
    {
        var bones = new List<BoneData>();
        var byName = new Dictionary<string, BoneData>(StringComparer.Ordinal);
        if (root.TryGetProperty("bones", out var jb))
        {
            foreach (var e in jb.EnumerateArray())
            {
                var boneName = Str(e, "name") ?? throw new InvalidDataException($"bone {bones.Count} has no name");
                if (byName.ContainsKey(boneName)) throw new InvalidDataException($"bone \"{boneName}\" is listed twice");
                // The lookup runs before this bone is registered, so a bone naming itself or a
                // later one is rejected. A parent's index is therefore lower than its child's,
                // which also rules out cycles. A bone without a parent keeps null, and several
                // such roots are accepted.
                BoneData? parent = null;
                if (Str(e, "parent") is { } p && !byName.TryGetValue(p, out parent))
                    throw new InvalidDataException($"bone \"{boneName}\" names parent \"{p}\" before it is listed");
                // The index is the position in the list. Timelines later use it to pick from
                // Skeleton.Bones, so the list must not be reordered afterwards.
                var bd = new BoneData(bones.Count, boneName, parent)
                {
                    X = Num(e, "x", 0f),
                    Y = Num(e, "y", 0f),
                    Rotation = Num(e, "rotation", 0f),
                    ScaleX = Num(e, "scaleX", 1f),
                    ScaleY = Num(e, "scaleY", 1f),
                };
                bones.Add(bd);
                byName[boneName] = bd;
            }
        }
        // This also makes bones[0] valid below, where a slot that names no bone falls back to the
        // first one.
        if (bones.Count == 0) throw new InvalidDataException("the rig has no bones");

        var slots = new List<SlotData>();
        var slotByName = new Dictionary<string, SlotData>(StringComparer.Ordinal);
        if (root.TryGetProperty("slots", out var js))
        {
            foreach (var e in js.EnumerateArray())
            {
                var slotName = Str(e, "name") ?? throw new InvalidDataException($"slot {slots.Count} has no name");
                var boneName = Str(e, "bone") ?? bones[0].Name;
                if (!byName.TryGetValue(boneName, out var bone)) throw new InvalidDataException($"slot \"{slotName}\" names unknown bone \"{boneName}\"");
                if (slotByName.ContainsKey(slotName)) throw new InvalidDataException($"slot \"{slotName}\" is listed twice");
                var sd = new SlotData(slots.Count, slotName, bone)
                {
                    Shape = Shape(Str(e, "shape"), slotName),
                    Width = Num(e, "width", 10f),
                    Height = Num(e, "height", 10f),
                    Offset = new Vector2(Num(e, "x", 0f), Num(e, "y", 0f)),
                    Rotation = Num(e, "rotation", 0f),
                    Radius = Num(e, "radius", 8f),
                    Color = ColorOf(e, "color", Color.White),
                };
                slots.Add(sd);
                slotByName[slotName] = sd;
            }
        }

        var data = new SkeletonData(name, bones, slots)
        {
            Size = new Vector2(Num(root, "width", 100f), Num(root, "height", 100f)),
            DefaultMix = Num(root, "defaultMix", 0f),
        };
        // Names are not checked against the animations here, so a mix for an absent one is stored
        // without error. A pair listed twice keeps the later duration.
        if (root.TryGetProperty("mixes", out var jm))
            foreach (var e in jm.EnumerateArray())
                data.SetMix(Str(e, "from") ?? "", Str(e, "to") ?? "", Num(e, "duration", 0f));

        if (root.TryGetProperty("animations", out var ja))
            foreach (var a in ja.EnumerateObject())
                data.AddAnimation(ReadAnimation(a.Name, a.Value, byName, slotByName, bones.Count, slots.Count));
        return data;
    }

    /// <summary>
    /// Builds one timeline per keyed property, with bone and slot names already resolved to
    /// indexes. The two counts size the clip's tables of which properties it keys.
    /// </summary>
    private static SkeletonClip ReadAnimation(string name, JsonElement e, Dictionary<string, BoneData> bones, Dictionary<string, SlotData> slots, int boneCount, int slotCount)
    {
        var timelines = new List<KeyTimeline>();
        // Latest key or event time so far, raised by bones, slots and events in turn. It starts at
        // 0, so an animation with no keys and no stated duration lasts 0 seconds.
        float last = 0f;
        if (e.TryGetProperty("bones", out var jb))
        {
            foreach (var b in jb.EnumerateObject())
            {
                if (!bones.TryGetValue(b.Name, out var bone)) throw new InvalidDataException($"animation \"{name}\" keys unknown bone \"{b.Name}\"");
                foreach (var prop in b.Value.EnumerateObject())
                {
                    // The number of fields is also the stride: how many floats each key takes in
                    // the timeline's value array.
                    var (target, fields) = prop.Name switch
                    {
                        "rotate" => (KeyTarget.BoneRotate, new[] { "angle" }),
                        "translate" => (KeyTarget.BoneTranslate, new[] { "x", "y" }),
                        "scale" => (KeyTarget.BoneScale, new[] { "x", "y" }),
                        _ => throw new InvalidDataException($"animation \"{name}\" keys unknown bone property \"{prop.Name}\""),
                    };
                    // A field left out of a key must leave the setup pose alone: scales multiply
                    // it, so 1, while turns and moves add to it, so 0.
                    float fallback = target == KeyTarget.BoneScale ? 1f : 0f;
                    // The reader writes one key's fields from position at. For "translate", the
                    // third key gets at = 2 * 2 = 4 and fills values[4] and values[5].
                    timelines.Add(ReadKeys(name, prop.Value, target, bone.Index, fields.Length, (k, values, at) =>
                    {
                        for (int i = 0; i < fields.Length; i++) values[at + i] = Num(k, fields[i], fallback);
                    }, ref last));
                }
            }
        }
        if (e.TryGetProperty("slots", out var js))
        {
            foreach (var s in js.EnumerateObject())
            {
                if (!slots.TryGetValue(s.Name, out var slot)) throw new InvalidDataException($"animation \"{name}\" keys unknown slot \"{s.Name}\"");
                foreach (var prop in s.Value.EnumerateObject())
                {
                    if (prop.Name != "color") throw new InvalidDataException($"animation \"{name}\" keys unknown slot property \"{prop.Name}\"");
                    timelines.Add(ReadKeys(name, prop.Value, KeyTarget.SlotColor, slot.Index, 4, (k, values, at) =>
                    {
                        // A key without a colour holds the slot's own setup colour.
                        var c = ColorOf(k, "color", slot.Color);
                        values[at] = c.R; values[at + 1] = c.G; values[at + 2] = c.B; values[at + 3] = c.A;
                    }, ref last));
                }
            }
        }
        var events = new List<SkeletonEvent>();
        if (e.TryGetProperty("events", out var je))
        {
            foreach (var ev in je.EnumerateArray())
            {
                float t = Num(ev, "time", 0f);
                // The cast drops any fraction, so an "int" of 2.9 is stored as 2.
                events.Add(new SkeletonEvent(t, Str(ev, "name") ?? throw new InvalidDataException($"animation \"{name}\" has an event without a name"),
                    (int)Num(ev, "int", 0f), Num(ev, "float", 0f), Str(ev, "string")));
                last = MathF.Max(last, t);
            }
            // Events may be listed in any order, unlike keys, and the clip exposes them sorted.
            // List.Sort is not stable, so events sharing a time may swap places.
            events.Sort((x, y) => x.Time.CompareTo(y.Time));
        }
        // A stated duration wins even when keys lie beyond it. Otherwise keys ending at 1.5 and an
        // event at 2 give 2. GetSingle throws on a non-number, so a wrongly typed duration is an
        // error rather than a fallback.
        float duration = e.TryGetProperty("duration", out var d) ? d.GetSingle() : last;
        if (duration < 0f || float.IsNaN(duration)) throw new InvalidDataException($"animation \"{name}\" has a negative duration");
        return new SkeletonClip(name, duration, timelines.ToArray(), events.ToArray(), boneCount, slotCount);
    }

    private delegate void KeyReader(JsonElement key, float[] values, int at);

    /// <summary>
    /// Flattens a key array into parallel arrays: one time and one curve per key, and stride values
    /// per key laid end to end.
    /// </summary>
    private static KeyTimeline ReadKeys(string anim, JsonElement keys, KeyTarget target, int index, int stride, KeyReader read, ref float last)
    {
        int n = keys.GetArrayLength();
        var times = new float[n];
        var values = new float[n * stride];
        var curves = new KeyCurve[n];
        int i = 0;
        // Lets the first key have any time. Later keys may repeat the previous time but not go
        // below it.
        float prev = float.NegativeInfinity;
        foreach (var k in keys.EnumerateArray())
        {
            float t = Num(k, "time", 0f);
            if (t < prev) throw new InvalidDataException($"animation \"{anim}\" has keys out of time order");
            prev = t;
            times[i] = t;
            read(k, values, i * stride);
            curves[i] = Curve(Str(k, "curve"), anim);
            i++;
        }
        // Times are in order, so the final key is the latest. The check keeps an empty array from
        // indexing at -1.
        if (n > 0) last = MathF.Max(last, times[n - 1]);
        return new KeyTimeline(target, index, times, values, curves);
    }

    /// <summary>
    /// A value of another kind counts as absent, so callers apply their default or their own "no
    /// name" error.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Num(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    /// <summary>
    /// A missing colour takes the fallback, but text that doesn't parse is an error.
    /// </summary>
    private static Color ColorOf(JsonElement e, string name, Color fallback)
    {
        var text = Str(e, name);
        if (text is null) return fallback;
        return Color.TryParseHtml(text, out var c) ? c : throw new InvalidDataException($"\"{text}\" is not a colour");
    }

    /// <summary>
    /// Case is ignored here, while the curve names below must match exactly.
    /// </summary>
    private static SlotShape Shape(string? text, string slot) => text?.ToLowerInvariant() switch
    {
        null or "rect" => SlotShape.Rect,
        "rounded" => SlotShape.Rounded,
        "ellipse" or "circle" => SlotShape.Ellipse,
        "triangle" => SlotShape.Triangle,
        "none" => SlotShape.None,
        _ => throw new InvalidDataException($"slot \"{slot}\" has unknown shape \"{text}\""),
    };

    private static KeyCurve Curve(string? text, string anim) => text switch
    {
        null or "linear" => KeyCurve.Linear,
        "stepped" => KeyCurve.Stepped,
        "smooth" => KeyCurve.Smooth,
        "easeOut" => KeyCurve.EaseOut,
        "easeIn" => KeyCurve.EaseIn,
        _ => throw new InvalidDataException($"animation \"{anim}\" has unknown curve \"{text}\""),
    };
}
