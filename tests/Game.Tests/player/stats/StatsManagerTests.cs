/*
 * Follows an upgrade value from the rows and the stored points to the number the hero plays with.
 * A StatsManager is created, optionally given rows, and then Init reads the points from
 * BaseProfile and sets up stamina. Anything to be tested at start, such as damaged rows or stored
 * points, must therefore be in place before Init. Bad data is expected to be logged as an error
 * and replaced or clamped, leaving the stats readable.
 */
using Corvel.Framework;
using Engine;
using Game.Character.Stats;

namespace Game.Tests.Player.Stats;

/// <summary>The upgrade rows: the shipped file, the points spent on each stat, and what a damaged file or store gives.</summary>
public sealed class StatsManagerTests : EngineTest
{
    /// <summary>
    /// Errors only, so a fault merely logged at a lower level does not satisfy the tests that use
    /// it.
    /// </summary>
    private IEnumerable<string> Errors => log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>
    /// With no points stored, each stat reads the first value of its row.
    /// </summary>
    public static TheoryData<StatsList, float> AtNoPoints => new()
    {
        { StatsList.Health, 100f },
        { StatsList.HealthRegeneration, 1f },
        { StatsList.Stamina, 100f },
        { StatsList.MeleeWeaponAttackSpeed, 1f },
        { StatsList.SuperFlySpeedMult, 1f },
        { StatsList.BulletsDefence, 0f },
        { StatsList.EnergyDefence, 0f },
        { StatsList.ExplosionsDefence, 0f },
    };

    [Theory]
    [MemberData(nameof(AtNoPoints))]
    public void The_shipped_rows_start_the_hero_whole(StatsList stat, float value)
    {
        var stats = new StatsManager();
        stats.Init();
        Assert.Equal(value, stats.GetPlayerStat(stat));
        Assert.Empty(Problems);
    }

    [Fact]
    public void The_shipped_file_holds_six_values_for_each_of_the_21_stats_as_built_in()
    {
        var file = UpgradeList.Parse(Resources.LoadText(UpgradeList.ResourcePath)!);
        var builtIn = UpgradeList.BuiltIn();
        var stats = Enum.GetValues<StatsList>().Where(s => s != StatsList.none).ToArray();
        Assert.Equal(21, stats.Length);
        // Compares the sequence, so the file must list its rows in the order of the enum, without
        // gaps or extras; none is not a row.
        Assert.Equal(stats, file.rows.Select(r => r.stat).ToArray());
        foreach (var row in file.rows)
        {
            // Six values serve 0 to 5 points spent, the count being the index.
            Assert.Equal(6, row.values.Length);
            Assert.Equal(builtIn.GetStatMas(row.stat)!.values, row.values);
        }
    }

    [Fact]
    public void Points_spent_pick_the_value_and_saving_one_re_reads_every_row_and_refills_stamina()
    {
        var stats = new StatsManager();
        stats.Init();
        // SaveStat is static and reaches this manager through Instance, so the later assertions
        // depend on it being the same object.
        Assert.Same(stats, StatsManager.Instance);
        // Drained first, so that reading 140 afterwards proves a refill and not just a raised
        // maximum.
        stats.stamina.Set(10f);
        StatsManager.SaveStat(StatsList.Stamina, 2);
        StatsManager.SaveStat(StatsList.Health, 5);
        Assert.Equal(2, StatsManager.GetStat(StatsList.Stamina));
        Assert.Equal(140f, stats.stamina.Max);
        Assert.Equal(140f, stats.stamina.Current);
        // A full refill takes a minute whatever the maximum.
        Assert.Equal(140f / 60f, stats.stamina.RegenPerSecond, 4);
        Assert.Equal(250f, stats.GetPlayerStat(StatsList.Health));
        // The bonus is added on top of the row's value, 250 + 20, and resetting it leaves the
        // spent points alone.
        stats.upgradeValues!.GetStatMas(StatsList.Health)!.bonusvalue = 20f;
        Assert.Equal(270f, stats.GetPlayerStat(StatsList.Health));
        stats.upgradeValues.ResetBonusValues();
        Assert.Equal(250f, stats.GetPlayerStat(StatsList.Health));
    }

    /// <summary>
    /// A missing row costs only that stat: Health keeps the file's 300 while the absent Stamina is
    /// reported. Text that does not parse, or is not an object, brings in the built-in rows as a
    /// whole. An unknown name is reported and does not disturb the others.
    /// </summary>
    public static TheoryData<string, string, StatsList, float, string> DamagedFiles => new()
    {
        // the file, the stat read → its value, and the error that names the fault
        { "no Health row", """{ "Stamina": [80, 90, 100, 110, 120, 130] }""", StatsList.Health, 100f, "'Health'" },
        { "no defence row", """{ "Health": [300, 1, 1, 1, 1, 1] }""", StatsList.BulletsDefence, 0f, "'BulletsDefence'" },
        { "the file's own row", """{ "Health": [300, 1, 1, 1, 1, 1] }""", StatsList.Health, 300f, "'Stamina'" },
        { "not JSON", "{ Health: [100", StatsList.Stamina, 100f, "using the built-in rows" },
        { "not an object", "[1, 2]", StatsList.Health, 100f, "using the built-in rows" },
        { "a row of text", """{ "Health": ["lots"] }""", StatsList.Health, 100f, "'Health'" },
        { "an unknown stat", """{ "Luck": [1, 2, 3, 4, 5, 6] }""", StatsList.Health, 100f, "'Luck'" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_and_a_stat_the_hero_needs_takes_its_built_in_row(string fault, string text, StatsList stat, float value, string named)
    {
        // Rows assigned before Init are the ones it works with.
        var stats = new StatsManager { upgradeValues = UpgradeList.Load(text, "test rows") };
        stats.Init();
        Assert.Equal(value, stats.GetPlayerStat(stat));
        Assert.Contains(Errors, e => e.Contains(named));
        // The label only names the case in the test results.
        _ = fault;
    }

    [Fact]
    public void A_stat_the_hero_does_not_need_reads_0_without_a_row()
    {
        // An empty object has no rows: Health falls back to its built-in 100, while SpecialStat1
        // has no fallback and reads 0.
        var stats = new StatsManager { upgradeValues = UpgradeList.Load("{}", "test rows") };
        stats.Init();
        Assert.Equal(0f, stats.GetPlayerStat(StatsList.SpecialStat1));
        Assert.Equal(100f, stats.GetPlayerStat(StatsList.Health));
    }

    /// <summary>
    /// Points index a row of six, so 9 is brought down to 5 and -3 up to 0.
    /// </summary>
    [Theory]
    [InlineData(9, 5)]
    [InlineData(-3, 0)]
    public void Stored_points_outside_a_row_are_clamped_with_an_error_naming_the_key(int stored, int taken)
    {
        // Stored under the stat's enum name, the key that Init reads.
        BaseProfile.StoreValue(stored, nameof(StatsList.Stamina));
        var stats = new StatsManager();
        stats.Init();
        Assert.Equal(taken, stats.upgradeValues!.GetStatMas(StatsList.Stamina)!.SpentPoints);
        Assert.Equal(UpgradeList.BuiltInRow(StatsList.Stamina)!.values[taken], stats.stamina.Max);
        Assert.Contains(Errors, e => e.Contains("'Stamina'"));
    }

    [Fact]
    public void Reading_points_spent_writes_nothing_to_the_store()
    {
        Assert.Equal(0, StatsManager.GetStat(StatsList.Health));
        // A missing key reads as 0 without that default being saved.
        Assert.False(BaseProfile.HasKey(nameof(StatsList.Health)));
    }
}
