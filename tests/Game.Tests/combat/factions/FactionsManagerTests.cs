/*
 * Checks how the factions manager turns two factions into a relation, moves the player's standing
 * on crimes, calms the police over time, and stores and reloads standings. The tests build small
 * tables through the fixture, which sets them on an inactive object and then activates it, so the
 * manager wakes and loads with its tables in place. Whatever a test wants loaded, default rows or
 * stored arrays, must therefore exist before Manager is called. One crime costs half a point with
 * the police, and -10 and 10 are the marks for hostile and friendly.
 */
using Corvel.Framework;
using Engine;
using Engine.Services;
using Game.GlobalComponent;

namespace Game.Tests.Combat.Factions;

public sealed class FactionsManagerTests : EngineTest
{
    /// <summary>A small table: police with civilians and soldiers, gangs against the police.</summary>
    private static RelationManager Tables()
    {
        // The fixture adds the friendly pair of civilians and police itself, so it is not repeated
        // here.
        var rm = FactionsFixture.Tables(
            new NpcRelations(Faction.Police, Faction.Police, Relations.Friendly),
            new NpcRelations(Faction.Police, Faction.Military, Relations.Friendly),
            new NpcRelations(Faction.Gang, Faction.Police, Relations.Hostile));
        rm.m_DefaultPlayerRaltions.Add(new PlayerRelations(Faction.Gang, 0f));
        // The fixture loaded the defaults before the gang's standing was in the list, so a second
        // load is needed to bring that row into the live tables.
        rm.LoadDefaults();
        return rm;
    }

    private static FactionsManager Manager(RelationManager? tables = null) => FactionsFixture.Manager(tables ?? Tables());

    /// <summary>
    /// Each row holds the asking faction, the target, the player's standing toward the gang, and
    /// the expected relation. A standing of 3 lies between the marks -10 and 10, so the gang reads
    /// as Neutral toward the player.
    /// </summary>
    public static TheoryData<Faction, Faction, float, Relations> RuleCases => new()
    {
        // No side on either end.
        { Faction.NoneFaction, Faction.Player, 0f, Relations.Neutral },
        { Faction.Police, Faction.NoneFaction, 0f, Relations.Neutral },
        { Faction.NoneFaction, Faction.NoneFaction, 0f, Relations.Neutral },
        // The same side, before any table or standing: the player is its own friend, gangs are friends without a row.
        { Faction.Player, Faction.Player, -20f, Relations.Friendly },
        { Faction.Gang, Faction.Gang, -20f, Relations.Friendly },
        // The player's standing toward the gang, asked either way round.
        { Faction.Player, Faction.Gang, -10f, Relations.Hostile },
        { Faction.Gang, Faction.Player, -10f, Relations.Hostile },
        { Faction.Player, Faction.Gang, 10f, Relations.Friendly },
        { Faction.Gang, Faction.Player, 3f, Relations.Neutral },
        // The table, in either order, whatever the player's standing.
        { Faction.Police, Faction.Gang, 10f, Relations.Hostile },
        { Faction.Police, Faction.Civilian, 10f, Relations.Friendly },
        { Faction.Yakuza, Faction.Civilian, 0f, Relations.Neutral },
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void Relations_follow_the_first_rule_that_applies(Faction entity, Faction target, float gangStanding, Relations expected)
    {
        var m = Manager();
        // The live row is written through directly, so no crime or friend rule takes part. It is
        // set for every case, which lets the pair of police and gang show that a standing of 10
        // does not override the table's Hostile.
        m.RelationManager.GetPlayerRelations(Faction.Gang).RelationValue = gangStanding;

        Assert.Equal(expected, m.GetRelations(entity, target));
    }

    [Fact]
    public void An_unknown_pair_is_kept_as_Neutral_and_a_faction_with_itself_only_when_authored()
    {
        var m = Manager();
        // Counted once the manager is awake, so that the difference below comes from the lookups
        // alone.
        int rows = m.RelationManager.CountNPCRelations;

        Assert.Equal(Relations.Neutral, m.GetNPCRelations(Faction.Yakuza, Faction.Mafia));
        Assert.Equal(Relations.Neutral, m.GetNPCRelations(Faction.Mafia, Faction.Yakuza));
        // Two lookups in opposite order add one row: the first keeps the unknown pair, the second
        // finds it again.
        Assert.Equal(rows + 1, m.RelationManager.CountNPCRelations);
        Assert.Equal(Relations.Friendly, m.GetNPCRelations(Faction.Police, Faction.Police));
        // GetNPCRelations goes by the table, unlike GetRelations, which makes a gang its own
        // friend without a row. The police have an authored row with themselves, the civilians
        // have none.
        Assert.Equal(Relations.Neutral, m.GetNPCRelations(Faction.Civilian, Faction.Civilian));
    }

    /// <summary>
    /// Both marks belong to the outer relation: -10 is already Hostile and 10 already Friendly,
    /// while 9.99 to either side is still Neutral.
    /// </summary>
    public static TheoryData<float, Relations> StandingCases => new()
    {
        { -10.5f, Relations.Hostile },
        { -10f, Relations.Hostile },
        { -9.99f, Relations.Neutral },
        { 0f, Relations.Neutral },
        { 9.99f, Relations.Neutral },
        { 10f, Relations.Friendly },
        { 14f, Relations.Friendly },
    };

    [Theory]
    [MemberData(nameof(StandingCases))]
    public void A_standing_reads_as_a_relation_at_its_thresholds(float value, Relations expected) =>
        Assert.Equal(expected, new PlayerRelations(Faction.Gang, value).CurrentRelations);

    /// <summary>
    /// The last row sets a number that names no relation, so the expected value is the 3.5 the
    /// standing starts with.
    /// </summary>
    public static TheoryData<Relations, float> SetCases => new()
    {
        { Relations.Friendly, 10f },
        { Relations.Neutral, 0f },
        { Relations.Hostile, -10f },
        { (Relations)7, 3.5f },
    };

    [Theory]
    [MemberData(nameof(SetCases))]
    public void Setting_a_relation_puts_the_standing_on_its_mark_and_ignores_other_numbers(Relations set, float expected)
    {
        // The initializer runs after the constructor, so the setter meets a standing of 3.5 and
        // either moves it to a mark or leaves it.
        var row = new PlayerRelations(Faction.Gang, 3.5f) { CurrentRelations = set };
        Assert.Equal(expected, row.RelationValue);
    }

    [Fact]
    public void Twenty_crimes_make_the_police_hostile_and_a_twenty_first_only_moves_the_crime_time()
    {
        var m = Manager();
        // Twenty crimes at half a point each come to exactly -10, the first value that reads as
        // Hostile.
        for (int i = 0; i < 20; i++) m.CommitedACrime();

        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Police), 3);
        Assert.Equal(Relations.Hostile, m.GetPlayerRelations(Faction.Police));
        // The police's friends follow every crime; a pair of the police with itself changes nobody twice.
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Civilian), 3);
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Military), 3);
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Gang));

        // Time has to move on before the next crime, or its time could not be told from that of
        // the first twenty.
        Frames(10);
        m.CommitedACrime();
        Assert.Equal(-10f, m.GetPlayerRelationsValue(Faction.Police), 3);
        Assert.Equal(Time.ElapsedTime, m.LastCrimeTime);
    }

    [Fact]
    public void The_police_and_its_friends_start_neutral_whatever_the_tables_say()
    {
        // Tables() has already put the gang's standing at index 0, so the police row added next is
        // the one read at index 1 below.
        var tables = Tables();
        tables.m_DefaultPlayerRaltions.Add(new PlayerRelations(Faction.Police, -7f));
        tables.m_DefaultPlayerRaltions.Add(new PlayerRelations(Faction.Civilian, -3f));
        tables.LoadDefaults();

        // Waking resets the police and its friends to 0, over the -7 and -3 just loaded.
        var m = Manager(tables);

        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Police));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Civilian));
        // The live rows are copies: the defaults keep what was authored.
        Assert.Equal(-7f, tables.m_DefaultPlayerRaltions[1].RelationValue);
    }

    [Fact]
    public void A_victim_counts_once_per_life_and_only_when_the_police_protects_it()
    {
        var m = Manager();
        // The pool defines a life here: it runs from being taken out to being returned.
        var pool = new SceneObject("Pool").AddComponent<PoolManager>();
        var template = new SceneObject("Walker");
        template.AddComponent<HitEntity>().Faction = Faction.Civilian;
        template.SetActive(false);
        var walker = pool.GetFromPool(template).GetComponent<HitEntity>()!;
        var thug = new SceneObject("Thug").AddComponent<HitEntity>();
        thug.Faction = Faction.Gang;

        m.PlayerAttackHuman(walker);
        m.PlayerAttackHuman(walker);
        m.PlayerAttackHuman(thug);
        // Of three attacks one counts: the second on the walker falls in the same life, and the
        // gang is the police's foe, so the thug is not protected.
        Assert.Equal(-0.5f, m.GetPlayerRelationsValue(Faction.Police));

        pool.ReturnToPool(walker.SceneObject);
        var again = pool.GetFromPool(template).GetComponent<HitEntity>()!;
        // The pool hands out the very same object, so the second crime below can only come from
        // the mark being cleared between lives, not from a new victim.
        Assert.Same(walker, again);
        m.PlayerAttackHuman(again);
        Assert.Equal(-1f, m.GetPlayerRelationsValue(Faction.Police));
    }

    [Fact]
    public void A_quiet_minute_after_the_last_crime_the_police_calms_half_a_point_a_second_until_not_negative()
    {
        var m = Manager();
        // At 0.02 seconds a frame, 50 frames make a second, which is how the frame counts below
        // are built.
        host.FrameDelta = 0.02f;
        for (int i = 0; i < 5; i++) m.CommitedACrime();
        // Five crimes give -2.5, and 0.3 more makes -2.2. The odd amount keeps the police from
        // landing exactly on zero, which shows where the calming stops.
        m.ChangePlayerRelations(Faction.Police, 0.3f);
        Assert.Equal(-2.2f, m.GetPlayerRelationsValue(Faction.Police), 3);

        Frames(59 * 50);
        // After 59 seconds the quiet minute is not over, so nothing has moved.
        Assert.Equal(-2.2f, m.GetPlayerRelationsValue(Faction.Police), 3);
        Frames(2 * 50);
        float early = m.GetPlayerRelationsValue(Faction.Police);
        // At 61 seconds one or two steps have been taken, giving -1.7 or -1.2; the range allows
        // for either.
        Assert.InRange(early, -1.71f, -1.19f);
        Frames(6 * 50);

        // Five steps back up, ending a little above zero, and no further; the civilians rise with the police.
        Assert.Equal(0.3f, m.GetPlayerRelationsValue(Faction.Police), 3);
        // The civilians took the five crimes but not the direct change of 0.3, so the same five
        // steps bring them from -2.5 to exactly 0.
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Civilian), 3);
    }

    [Fact]
    public void Stored_standings_come_back_but_never_the_police_or_civilians()
    {
        var first = Manager();
        first.ChangePlayerRelations(Faction.Gang, -6f);
        // Changed only to show that a civilian standing other than zero is still left out of the
        // stored arrays.
        first.ChangePlayerRelations(Faction.Civilian, -4f);
        first.SavePlayerRelations();
        // The police's friend the army is stored too; the police and the civilians never are.
        Assert.Equal([(int)Faction.Gang, (int)Faction.Military], BaseProfile.ResolveArray<int>(FactionsManager.PlayerRelationsFactionsArrayName)!);
        // Removed at once, so that the second manager wakes with the first gone and has its
        // standings from the store.
        EngineObject.DestroyImmediate(first.SceneObject);

        var second = Manager();

        Assert.Equal(-6f, second.GetPlayerRelationsValue(Faction.Gang));
        Assert.Equal(0f, second.GetPlayerRelationsValue(Faction.Civilian));
    }

    /// <summary>
    /// Each row holds the stored factions, the stored values, the expected gang and mafia
    /// standings, and the number of warnings. A skipped faction still uses up its value: after 99
    /// takes the 7, the mafia gets -3. Skipping the police and civilians is normal and gives no
    /// warning.
    /// </summary>
    public static TheoryData<int[], float[], float, float, int> StoredArrayCases => new()
    {
        // Fewer values than factions: the factions past the last value keep their default.
        { new[] { (int)Faction.Gang, (int)Faction.Rednecks, (int)Faction.Mafia }, new[] { 5f, -4f }, 5f, 0f, 1 },
        // More values than factions: the extra values are left alone.
        { new[] { (int)Faction.Gang }, new[] { 5f, -4f, 3f }, 5f, 0f, 1 },
        // A number that names no faction is skipped, the rest load.
        { new[] { 99, (int)Faction.Mafia }, new[] { 7f, -3f }, 0f, -3f, 1 },
        // Stored police and civilian standings change nothing.
        { new[] { (int)Faction.Police, (int)Faction.Civilian, (int)Faction.Mafia }, new[] { -8f, -8f, 2f }, 0f, 2f, 0 },
    };

    [Theory]
    [MemberData(nameof(StoredArrayCases))]
    public void Stored_arrays_that_do_not_match_load_their_common_part_and_say_so(int[] factions, float[] values, float gang, float mafia, int warnings)
    {
        // Both arrays are stored first, because the manager reads them as it wakes.
        BaseProfile.StoreArray(factions, FactionsManager.PlayerRelationsFactionsArrayName);
        BaseProfile.StoreArray(values, FactionsManager.PlayerRelationsValuesArrayName);

        var m = Manager();

        Assert.Equal(gang, m.GetPlayerRelationsValue(Faction.Gang));
        Assert.Equal(mafia, m.GetPlayerRelationsValue(Faction.Mafia));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Police));
        Assert.Equal(0f, m.GetPlayerRelationsValue(Faction.Civilian));
        // The creation ran to its end: nothing but the warnings naming the key was reported.
        Assert.Same(m, FactionsManager.Instance);
        Assert.Equal(warnings, Problems.Count());
        Assert.All(Problems, p => Assert.Contains(FactionsManager.PlayerRelationsFactionsArrayName, p));
    }

    [Fact]
    public void Clearing_deletes_both_stored_arrays()
    {
        BaseProfile.StoreArray(new[] { 3, 6 }, FactionsManager.PlayerRelationsFactionsArrayName);
        BaseProfile.StoreArray(new[] { 5f, -2f }, FactionsManager.PlayerRelationsValuesArrayName);

        FactionsManager.ClearPlayerRelations();

        Assert.Null(BaseProfile.ResolveArray<int>(FactionsManager.PlayerRelationsFactionsArrayName));
        Assert.Null(BaseProfile.ResolveArray<float>(FactionsManager.PlayerRelationsValuesArrayName));
        // The element key, the array's name followed by its index, is checked too, so that
        // clearing the array leaves no single value behind.
        Assert.False(BaseProfile.HasKey(FactionsManager.PlayerRelationsValuesArrayName + "0"));
    }

    [Fact]
    public void Without_a_manager_asking_for_it_fails_with_its_message()
    {
        // No manager is made in this test, so the getter has to throw instead of returning null.
        var e = Assert.Throws<InvalidOperationException>(() => FactionsManager.Instance);
        Assert.Equal("FactionsManager is not initialized", e.Message);
    }

    [Fact]
    public void Every_change_of_a_standing_raises_the_channel()
    {
        var m = Manager();
        var channel = DataAssets.Create<Game.Events.GameEvent>("changed");
        // The fixture's channel is replaced by one the listener can share, and only after waking,
        // so that nothing raised while loading is counted.
        m.m_RelationChangeEvent = channel;
        int raised = 0;
        var listener = new SceneObject("Listener").AddComponent<Game.Events.GameEventListener>();
        listener.Response.AddListener(() => raised++);
        listener.Event = channel;

        m.CommitedACrime();

        // The police and its two friends.
        Assert.Equal(3, raised);
    }
}
