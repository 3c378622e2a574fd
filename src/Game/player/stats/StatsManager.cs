using Corvel.Framework;
using Engine;

namespace Game.Character.Stats;

/// <summary>
/// The player's upgradable stats: the upgrade rows with the points spent on each, and the stamina they
/// size. Points spent live in the profile store under each stat's name.
/// </summary>
[Serializable]
public class StatsManager
{
    private static StatsManager? instance;

    static StatsManager() => RuntimeResetHooks.Register(() => instance = null);

    /// <summary>The first manager initialised.</summary>
    public static StatsManager? Instance => instance;

    /// <summary>Seconds a full refill of stamina takes, whatever its maximum.</summary>
    public int TimeForFullStaminaRegeneration = 60;

    public CharacterStat stamina = new("Stamina", 100f, 0f) { Current = 100f };

    public UpgradeList? upgradeValues;

    /// <summary>
    /// The stats the hero's body reads: without a row, reading 0 would leave it alive at no health or unable
    /// to move, so these fall back to the built-in row.
    /// </summary>
    public static readonly StatsList[] RequiredStats =
    {
        StatsList.Health, StatsList.HealthRegeneration, StatsList.Stamina, StatsList.MeleeWeaponAttackSpeed,
        StatsList.SuperFlySpeedMult, StatsList.BulletsDefence, StatsList.EnergyDefence, StatsList.ExplosionsDefence,
    };

    public void Init()
    {
        instance ??= this;
        upgradeValues ??= UpgradeList.LoadShipped();
        FillRequiredRows(upgradeValues);
        UpdateSpentPoints();
        UpdateStats(true);
    }

    /// <summary>Every row takes the points spent on its stat, kept within the row's values.</summary>
    public void UpdateSpentPoints()
    {
        if (upgradeValues == null) return;
        foreach (var row in upgradeValues.rows)
        {
            int points = GetStat(row.stat);
            int most = Math.Max(0, row.values.Length - 1);
            if (points < 0 || points > most)
            {
                Debug.LogError($"Stats: the points spent under '{row.stat}' ({points}) lie outside its {row.values.Length} values; taken as {Math.Clamp(points, 0, most)}");
                points = Math.Clamp(points, 0, most);
            }
            row.SpentPoints = points;
        }
    }

    public void UpdateStats(bool resetCurrent)
    {
        float s = GetPlayerStat(StatsList.Stamina);
        stamina.Setup(resetCurrent ? s : stamina.Current, s);
        stamina.RegenPerSecond = s / TimeForFullStaminaRegeneration;
    }

    /// <summary>The stat's current value: its first row's, 0 when there is no row.</summary>
    public float GetPlayerStat(StatsList stat) => upgradeValues?.GetStatMas(stat)?.ActualValue ?? 0f;

    /// <summary>Points spent on the stat, 0 when none are stored (and nothing is written then).</summary>
    public static int GetStat(StatsList stat)
    {
        string key = stat.ToString();
        return BaseProfile.HasKey(key) ? BaseProfile.ResolveValue(key, 0) : 0;
    }

    public static void SaveStat(StatsList stat, int value)
    {
        BaseProfile.StoreValue(value, stat.ToString());
        instance?.Init();
    }

    private static void FillRequiredRows(UpgradeList list)
    {
        foreach (var stat in RequiredStats)
        {
            if (list.GetStatMas(stat) != null) continue;
            Debug.LogError($"Stats: no upgrade row for '{stat}'; using the built-in row");
            if (UpgradeList.BuiltInRow(stat) is { } row) list.rows.Add(row);
        }
    }
}
