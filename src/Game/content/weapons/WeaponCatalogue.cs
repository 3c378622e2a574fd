/*
 * Turns a JSON list of weapons into scene objects carrying configured weapon components, and lets
 * callers look them up by name or item id. Parse checks the document, creates the shared root and
 * passes each array element to Read. Read picks the component class from "kind", copies the
 * remaining keys into public fields by reflection, then has WeaponModels and ProjectileModels
 * build the parts the weapon needs. Read depends on the root existing and compares item ids with
 * the entries already added, so list order decides which of two equal ids survives. The bullet
 * marker and the projectile templates are cached per catalogue and shared between its weapons.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine;
using Game.Character.CharacterController;
using Game.Items;
using Game.Weapons;

/// <summary>
/// Our hand weapons, read from <c>resources/Combat/Weapons.json</c>: one inactive template per weapon with
/// its primitive model, ready for the object pool. A bad value is named with the weapon and field and the
/// field keeps its default; an entry whose item id is already taken is refused.
/// </summary>
public sealed class WeaponCatalogue
{
    public const string ResourcePath = "Combat/Weapons";
    public const string TemplatesName = "WeaponTemplates";

    /// <summary>One weapon of the catalogue: its shop item id, its name and its template.</summary>
    public sealed record Entry(int ItemId, WeaponNameList Name, SceneObject Template, Weapon Weapon);

    /// <summary>
    /// Lets the hand-edited JSON carry comments and a comma after the last element, both of which
    /// System.Text.Json rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Keys of an entry that are not fields of the weapon.
    private static readonly HashSet<string> OwnKeys = new() { "itemId", "kind", "model", "tracer", "volumeRadius", "MeleeAnimations", "WeaponNameInList", "projectile" };

    // Fields a negative value makes no sense for: a negative damage would heal, a negative delay or
    // capacity would shoot without end.
    private static readonly HashSet<string> NonNegative = new()
    {
        "Damage", "AttackDelay", "RechargeDelay", "AmmoCartridgeCapacity", "AmmoOutOfCartridgeCount", "ShotgunBulletsCount",
        "AttackDistance", "EnergyCost", "EnergyPerShot", "ShootAlarmRange", "RotateToShooting", "CrankingCounter",
    };

    private readonly List<Entry> entries = new();

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The object the templates hang under; inactive, so no template wakes.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>
    /// Returns null when no entry matches. Names are not checked for uniqueness, so the earliest
    /// entry wins; in particular, asking for None gives the first weapon whose name was missing or
    /// unknown.
    /// </summary>
    public Entry? Find(WeaponNameList name) => entries.Find(e => e.Name == name);

    /// <summary>
    /// At most one entry can match, because Read refuses an item id that is already present; null
    /// means the id is not in the catalogue.
    /// </summary>
    public Entry? FindByItem(int itemId) => entries.Find(e => e.ItemId == itemId);

    /// <summary>The shipped catalogue; an empty one (reported) when the file is missing or unreadable.</summary>
    public static WeaponCatalogue Load(string path = ResourcePath) => Parse(Resources.TryLoadText(path), path);

    /// <summary>
    /// Failures of the text as a whole return the catalogue with no entries and Root still null, so
    /// callers must allow for a null Root.
    /// </summary>
    public static WeaponCatalogue Parse(string? text, string source)
    {
        var catalogue = new WeaponCatalogue();
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogError($"{source}: no weapon catalogue");
            return catalogue;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ReadOptions); }
        catch (JsonException e)
        {
            Debug.LogError($"{source}: unreadable weapon catalogue: {e.Message}");
            return catalogue;
        }
        // The elements read below are views into the document and become invalid once it is
        // disposed, so Read has to copy out what it keeps.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("weapons", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError($"{source}: no \"weapons\" list");
                return catalogue;
            }
            // Created only after the "weapons" array is confirmed, and switched off before the
            // first template is hung under it.
            catalogue.Root = new SceneObject(TemplatesName);
            catalogue.Root.SetActive(false);
            // Counts skipped and refused entries too, so the number in a warning is the element's
            // zero-based position in the file.
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                catalogue.Read(item, index, source);
                index++;
            }
        }
        return catalogue;
    }

    /// <summary>
    /// The checks that reject an entry all come before its template is created, so a rejected entry
    /// leaves no stray object under Root.
    /// </summary>
    private void Read(JsonElement item, int index, string source)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            Debug.LogWarning($"{source}: weapon {index} is not an object; skipped");
            return;
        }
        var name = WeaponNameList.None;
        // Messages use the position until a valid name is known, then the name: "weapon 3" becomes
        // the enum name for the rest of the entry.
        string label = $"weapon {index}";
        if (item.TryGetProperty("WeaponNameInList", out var n))
        {
            // Enum.TryParse also accepts numeric text such as "9999", so IsDefined is needed to
            // refuse numbers that match no member. A bad name does not reject the entry; it goes
            // on as None.
            if (n.ValueKind == JsonValueKind.String && Enum.TryParse(n.GetString(), false, out WeaponNameList parsed) && Enum.IsDefined(parsed))
            {
                name = parsed;
                label = parsed.ToString();
            }
            else
            {
                Debug.LogWarning($"{source}: {label} WeaponNameInList: unknown weapon name {n}; kept None");
            }
        }
        if (!item.TryGetProperty("itemId", out var idValue) || !idValue.TryGetInt32(out int itemId))
        {
            Debug.LogWarning($"{source}: {label} itemId: missing or not a whole number; skipped");
            return;
        }
        if (FindByItem(itemId) is { } taken)
        {
            Debug.LogError($"{source}: {label} itemId: {itemId} is already {taken.Name}'s; refused");
            return;
        }
        // A missing or non-string kind becomes Ranged without a message; only an unrecognised
        // string reaches Unknown and is reported.
        string kind = item.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString()! : "Ranged";
        // The template itself is never switched off here; it is inactive through Root. It is
        // therefore parented before any component is added, and swapping those steps would add
        // components to an active object.
        var template = new SceneObject(name == WeaponNameList.None ? $"Weapon{index}" : name.ToString());
        template.Transform.SetParent(Root!.Transform, false);
        Weapon weapon = kind switch
        {
            "Melee" => template.AddComponent<MeleeWeapon>(),
            "Ranged" => template.AddComponent<RangedWeapon>(),
            "EnergyAmmo" => template.AddComponent<EnergyAmmoRangedWeapon>(),
            "Minigun" => template.AddComponent<MinigunRangedWeapon>(),
            "FireEyes" => template.AddComponent<FireEyes>(),
            "Projectile" => template.AddComponent<RangeWeaponProjectile>(),
            _ => Unknown(template, source, label, kind),
        };
        // Must precede WeaponModels.Build, which uses this name for the model's material.
        weapon.WeaponNameInList = name;
        // What a weapon starts from: a blade's unset reach is arm's length, a gun's the view's depth.
        weapon.Archetype = weapon is MeleeWeapon ? WeaponArchetype.Melee : WeaponArchetype.Ranged;
        // Keys are applied in file order, so if a key is repeated, the last acceptable value
        // stays.
        foreach (var p in item.EnumerateObject())
        {
            if (OwnKeys.Contains(p.Name)) continue;
            SetField(weapon, p, source, label);
        }
        // A zero size means "no model": Build then skips the box, and BuildVolumes treats a melee
        // weapon as fists.
        var size = ModelSize(item, source, label);
        var color = ModelColor(item);
        WeaponModels.Build(weapon, size, color);
        if (weapon is MeleeWeapon melee)
            WeaponModels.BuildVolumes(melee, ReadMoves(item, source, label), VolumeRadius(item, source, label), size);
        if (weapon is RangeWeaponProjectile launcher) launcher.Projectile = ReadProjectile(item, source, label);
        // A tracer that is not a string is passed as null, which AddTracer reports as unknown
        // while leaving the gun without one.
        if (weapon is RangedWeapon ranged && item.TryGetProperty("tracer", out var tracer))
            WeaponModels.AddTracer(ranged, tracer.ValueKind == JsonValueKind.String ? tracer.GetString() : null, BulletTracer(), source, label);
        entries.Add(new Entry(itemId, name, template, weapon));
    }

    private SceneObject? bulletTracer;
    /// <summary>
    /// Null results are stored as well, so an unknown projectile name is looked up and reported
    /// once, however many launchers ask for it.
    /// </summary>
    private readonly Dictionary<string, Projectile?> projectiles = new();

    /// <summary>The launcher's ammunition by name, one template per name however many launchers fire it.</summary>
    private Projectile? ReadProjectile(JsonElement item, string source, string label)
    {
        string? name = item.TryGetProperty("projectile", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
        if (name == null)
        {
            Debug.LogWarning($"{source}: {label} projectile: missing; the launcher fires nothing");
            return null;
        }
        if (!projectiles.TryGetValue(name, out var projectile))
        {
            projectile = projectiles[name] = ProjectileModels.Build(name, Root!);
            if (projectile == null) Debug.LogWarning($"{source}: {label} projectile: unknown projectile \"{name}\"; the launcher fires nothing");
        }
        return projectile;
    }

    /// <summary>The marker that tells a bullet gun to leave a trail; the trail's look is the weapon manager's.</summary>
    private SceneObject BulletTracer()
    {
        // Made on first request, so a catalogue in which no ranged weapon has a tracer key gets no
        // marker object.
        if (bulletTracer == null)
        {
            bulletTracer = new SceneObject("BulletTracer");
            bulletTracer.Transform.SetParent(Root!.Transform, false);
        }
        return bulletTracer;
    }

    private static Weapon Unknown(SceneObject template, string source, string label, string kind)
    {
        Debug.LogWarning($"{source}: {label} kind: unknown weapon class \"{kind}\"; kept Ranged");
        return template.AddComponent<RangedWeapon>();
    }

    /// <summary>Writes one value into the weapon's field of that name; anything unknown or out of range is reported and left.</summary>
    private static void SetField(Weapon weapon, JsonProperty p, string source, string label)
    {
        // Looks on the runtime class, so fields declared by the chosen kind and public ones it
        // inherits both match. The name must match in case, and properties are not found.
        var field = weapon.GetType().GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
        if (field == null)
        {
            Debug.LogWarning($"{source}: {label} {p.Name}: no such field on {weapon.GetType().Name}; ignored");
            return;
        }
        var v = p.Value;
        var t = field.FieldType;
        object? value = null;
        if (t == typeof(float))
        {
            // A number too large for a float can parse as infinity, which IsFinite turns away;
            // value then stays null and the check at the end reports it.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
            {
                if (NonNegative.Contains(p.Name) && f < 0f) { Bad(source, label, p, "must not be negative"); return; }
                // The upper bound is exclusive: 0 and 89.9 are accepted, 90 is refused.
                if (p.Name == "ScatterAngle" && (f < 0f || f >= 90f)) { Bad(source, label, p, "must lie in [0, 90)"); return; }
                value = f;
            }
        }
        else if (t == typeof(int))
        {
            // A fraction such as 2.5 fails TryGetInt32 and is reported rather than rounded.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
            {
                if (NonNegative.Contains(p.Name) && i < 0) { Bad(source, label, p, "must not be negative"); return; }
                value = i;
            }
        }
        else if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) value = v.GetBoolean();
        }
        else if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) value = v.GetString();
        }
        else if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var e) && Enum.IsDefined(t, e!))
                value = e;
            else
            {
                Bad(source, label, p, $"unknown {t.Name} value");
                return;
            }
        }
        else
        {
            Debug.LogWarning($"{source}: {label} {p.Name}: not settable from the catalogue; ignored");
            return;
        }
        // Reached with null when the field's type is supported but the JSON value does not fit it,
        // for example a quoted number for a float.
        if (value == null)
        {
            Bad(source, label, p, $"not a {t.Name}");
            return;
        }
        field.SetValue(weapon, value);
    }

    private static void Bad(string source, string label, JsonProperty p, string why) =>
        Debug.LogWarning($"{source}: {label} {p.Name}: {p.Value.GetRawText()} {why}; kept the default");

    /// <summary>
    /// Each array element yields one move, even with a bad state or length, because BuildVolumes
    /// goes by position: for fists, moves 0 and 2 share the left volume and move 1 gets the right,
    /// so dropping one would swap hands.
    /// </summary>
    private static List<(MeleeAttackState State, float Length)> ReadMoves(JsonElement item, string source, string label)
    {
        var moves = new List<(MeleeAttackState, float)>();
        // A missing list gives no moves and no message; the weapon ends up with an empty
        // MeleeAnimations array.
        if (!item.TryGetProperty("MeleeAnimations", out var list) || list.ValueKind != JsonValueKind.Array) return moves;
        int i = 0;
        foreach (var m in list.EnumerateArray())
        {
            var state = MeleeAttackState.None;
            float length = 1f;
            if (m.TryGetProperty("AnimationState", out var s) && s.ValueKind == JsonValueKind.String
                && Enum.TryParse(s.GetString(), false, out MeleeAttackState parsed) && Enum.IsDefined(parsed))
                state = parsed;
            else
                Debug.LogWarning($"{source}: {label} MeleeAnimations[{i}].AnimationState: unknown move; kept None");
            if (m.TryGetProperty("AnimationLength", out var l))
            {
                if (l.ValueKind == JsonValueKind.Number && l.TryGetSingle(out float f) && float.IsFinite(f) && f > 0f) length = f;
                else Debug.LogWarning($"{source}: {label} MeleeAnimations[{i}].AnimationLength: {l.GetRawText()} must be above 0; kept 1");
            }
            moves.Add((state, length));
            i++;
        }
        return moves;
    }

    /// <summary>
    /// An absent key takes the fallback silently; a present value of 0 or below takes it with a
    /// warning.
    /// </summary>
    private static float VolumeRadius(JsonElement item, string source, string label)
    {
        const float fallback = 0.2f;
        if (!item.TryGetProperty("volumeRadius", out var r)) return fallback;
        if (r.ValueKind == JsonValueKind.Number && r.TryGetSingle(out float f) && f > 0f && float.IsFinite(f)) return f;
        Debug.LogWarning($"{source}: {label} volumeRadius: {r.GetRawText()} must be above 0; kept {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>
    /// Zero is the signal for "no model". An accepted size has three components above zero, so it
    /// cannot be mistaken for that signal.
    /// </summary>
    private static Vector3 ModelSize(JsonElement item, string source, string label)
    {
        if (!item.TryGetProperty("model", out var model) || !model.TryGetProperty("size", out var s)) return Vector3.Zero;
        if (s.ValueKind == JsonValueKind.Array && s.GetArrayLength() == 3)
        {
            var a = s.EnumerateArray().Select(e => e.TryGetSingle(out float f) ? f : -1f).ToArray();
            // One bad component discards the whole size: [0.1, 0, 0.5] gives no model rather than
            // a flat one.
            if (a.All(f => f > 0f && float.IsFinite(f))) return new Vector3(a[0], a[1], a[2]);
        }
        Debug.LogWarning($"{source}: {label} model.size: {s.GetRawText()} is not three sizes above 0; no model");
        return Vector3.Zero;
    }

    /// <summary>
    /// Components are clamped to 0 to 1 and those past the third are ignored, so [2, 0.5, -1, 1]
    /// becomes (1, 0.5, 0). A missing or shorter list gives dark grey without a message.
    /// </summary>
    private static Color ModelColor(JsonElement item)
    {
        if (item.TryGetProperty("model", out var model) && model.TryGetProperty("color", out var c) && c.ValueKind == JsonValueKind.Array && c.GetArrayLength() >= 3)
        {
            var a = c.EnumerateArray().Select(e => e.TryGetSingle(out float f) ? Math.Clamp(f, 0f, 1f) : 0.5f).ToArray();
            return new Color(a[0], a[1], a[2]);
        }
        return new Color(0.3f, 0.3f, 0.3f);
    }
}
