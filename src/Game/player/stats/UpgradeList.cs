using System.Text.Json;
using Engine;

namespace Game.Character.Stats;

/// <summary>
/// The upgrade rows of every stat. The shipped rows are read from <see cref="ResourcePath"/>; a file that
/// is missing or does not parse is reported and the rows built into the game are used instead, so a
/// damaged file never leaves the hero without health or stamina.
/// </summary>
[Serializable]
public class UpgradeList
{
    public const string ResourcePath = "Stats/UpgradeList.json";

    public List<StatsMas> rows = new();

    /// <summary>The first row of that stat; none when absent.</summary>
    public StatsMas? GetStatMas(StatsList stat)
    {
        foreach (var row in rows)
            if (row.stat == stat) return row;
        return null;
    }

    public void ResetBonusValues()
    {
        foreach (var row in rows) row.bonusvalue = 0f;
    }

    /// <summary>The rows of the data file, or the built-in rows when it cannot be read.</summary>
    public static UpgradeList LoadShipped() => Load(Resources.TryLoadText(ResourcePath), ResourcePath);

    /// <summary>The rows of a text, or the built-in rows (reported) when there is none or it does not parse.</summary>
    public static UpgradeList Load(string? text, string origin)
    {
        if (text is null)
        {
            Debug.LogError($"Upgrade rows '{origin}' not found; using the built-in rows");
            return BuiltIn();
        }
        try
        {
            return Parse(text, origin);
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"{e.Message}; using the built-in rows");
            return BuiltIn();
        }
    }

    /// <summary>
    /// Reads rows of the form <c>{ "Health": [100, 125, …], … }</c>. A stat name the game does not know, or a
    /// row that is not a list of numbers, is reported and skipped; text that is not a JSON object raises
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static UpgradeList Parse(string json, string origin = "upgrade rows")
    {
        JsonDocument doc;
        try
        {
            doc = JsonText.Parse(json, JsonText.HandEdited);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{origin}: {e.Message}", e);
        }
        var list = new UpgradeList();
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{origin} must be a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Enum.TryParse<StatsList>(p.Name, false, out var stat) || stat == StatsList.none || !Enum.IsDefined(stat))
                {
                    Debug.LogError($"{origin}: unknown stat '{p.Name}'; skipped");
                    continue;
                }
                if (ReadValues(p.Value) is { } values) list.rows.Add(new StatsMas(stat, values));
                else Debug.LogError($"{origin}: the row of '{p.Name}' must be a non-empty list of finite numbers; skipped");
            }
        }
        return list;
    }

    private static float[]? ReadValues(JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() == 0) return null;
        var values = new float[el.GetArrayLength()];
        int i = 0;
        foreach (var v in el.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) return null;
            values[i++] = f;
        }
        return values;
    }

    /// <summary>The rows the game ships with, also written out as the data file.</summary>
    public static UpgradeList BuiltIn()
    {
        var list = new UpgradeList();
        foreach (var (stat, values) in BuiltInRows) list.rows.Add(new StatsMas(stat, (float[])values.Clone()));
        return list;
    }

    /// <summary>The built-in row of one stat, a fresh copy; none for a stat without one.</summary>
    public static StatsMas? BuiltInRow(StatsList stat)
    {
        foreach (var (s, values) in BuiltInRows)
            if (s == stat) return new StatsMas(s, (float[])values.Clone());
        return null;
    }

    private static readonly (StatsList Stat, float[] Values)[] BuiltInRows =
    {
        (StatsList.Health, new[] { 100f, 125f, 150f, 175f, 200f, 250f }),
        (StatsList.HealthRegeneration, new[] { 1f, 1.5f, 2f, 2.5f, 3f, 4f }),
        (StatsList.Stamina, new[] { 100f, 120f, 140f, 160f, 180f, 200f }),
        (StatsList.StaminaRegeneration, new[] { 1f, 1.2f, 1.4f, 1.6f, 1.8f, 2f }),
        (StatsList.DrivingMaxSpeed, new[] { 1f, 1.05f, 1.1f, 1.15f, 1.2f, 1.3f }),
        (StatsList.CarAcceleration, new[] { 1f, 1.05f, 1.1f, 1.15f, 1.2f, 1.3f }),
        (StatsList.MeleeWeaponDamage, new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.6f }),
        (StatsList.MeleeWeaponAttackSpeed, new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f }),
        (StatsList.ScatterBullets, new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f }),
        (StatsList.SpecialWeaponDamage, new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.6f }),
        (StatsList.SpecialWeaponStaminaCost, new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f }),
        (StatsList.SuperFlySpeedMult, new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f }),
        (StatsList.SuperFlySprintStaminaCost, new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f }),
        (StatsList.ExplosionDamageMult, new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.6f }),
        (StatsList.ExplosionForceMult, new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f, 1.6f }),
        (StatsList.BulletsDefence, new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.3f }),
        (StatsList.EnergyDefence, new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.3f }),
        (StatsList.ExplosionsDefence, new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.3f }),
        (StatsList.SpecialStat1, new[] { 0f, 1f, 2f, 3f, 4f, 5f }),
        (StatsList.SpecialStat2, new[] { 0f, 1f, 2f, 3f, 4f, 5f }),
        (StatsList.SpecialStat3, new[] { 0f, 1f, 2f, 3f, 4f, 5f }),
    };
}
