/*
 * Checks how relation tables are read from JSON: the shipped ones load with nothing reported, and
 * a bad row costs only itself and leaves a problem that names it. Parse fills the default lists
 * and LoadDefaults makes the live rows from them, so the tests call both before they count or look
 * up.
 */
namespace Game.Tests.Combat.Factions;

public sealed class RelationsFileTests : EngineTest
{
    [Fact]
    public void The_shipped_tables_load_cleanly_and_make_the_police_its_own_and_the_civilians_friend()
    {
        var rm = RelationManager.LoadShipped();

        Assert.Empty(Problems);
        Assert.Equal(Relations.Friendly, rm.GetNpcRelations(Faction.Police, Faction.Police));
        Assert.Equal(Relations.Friendly, rm.GetNpcRelations(Faction.Police, Faction.Civilian));
        Assert.All(Enumerable.Range(0, rm.CountPlayerRelations), i => Assert.Equal(0f, rm.GetPlayerRelation(i).RelationValue));
    }

    /// <summary>
    /// Each row pairs a bad entry with the text its report must contain. A quoted number is refused
    /// as a name, although .NET enum parsing would take "4"; a missing field and one of the wrong
    /// type are both reported by the field's name.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { """{ "FirstFaction": "Pirates", "SecondFaction": "Police", "TheirRelations": "Hostile" }""", "Pirates" },
        { """{ "FirstFaction": "Gang", "SecondFaction": "Police", "TheirRelations": "Allied" }""", "Allied" },
        { """{ "FirstFaction": "4", "SecondFaction": "Gang", "TheirRelations": "Hostile" }""", "'4'" },
        { """{ "FirstFaction": "Gang", "TheirRelations": "Hostile" }""", "SecondFaction" },
        { """{ "FirstFaction": "Gang", "SecondFaction": 3, "TheirRelations": "Hostile" }""", "SecondFaction" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_pair_row_with_an_unknown_name_is_reported_and_skipped(string row, string named)
    {
        // With two dollar signs single braces stay JSON and only the doubled ones insert the row.
        string json = $$"""
            { "NpcRelations": [
                { "FirstFaction": "Mafia", "SecondFaction": "Yakuza", "TheirRelations": "Hostile" },
                {{row}}
            ] }
            """;

        var rm = RelationManager.Parse(json, "relations under test");
        rm.LoadDefaults();

        Assert.Equal(1, rm.CountNPCRelations);
        // Asked in the opposite order to the authored row, which must still match.
        Assert.Equal(Relations.Hostile, rm.GetNpcRelations(Faction.Yakuza, Faction.Mafia));
        var problem = Assert.Single(Problems);
        Assert.Contains("relations under test", problem);
        // Rows are counted from zero: the good pair is row 0, the bad one row 1.
        Assert.Contains("row 1", problem);
        Assert.Contains(named, problem);
    }

    [Fact]
    public void A_standing_row_with_an_unknown_faction_is_skipped_and_the_rest_load()
    {
        var rm = RelationManager.Parse("""
            { "PlayerRelations": [
                { "NpcFaction": "Gang", "RelationValue": -4 },
                { "NpcFaction": "Aliens", "RelationValue": 5 },
                { "NpcFaction": "Mafia", "RelationValue": "lots" }
            ] }
            """);
        rm.LoadDefaults();

        Assert.Equal(1, rm.CountPlayerRelations);
        Assert.Equal(-4f, rm.GetPlayerRelations(Faction.Gang).RelationValue);
        // One report for the unknown faction and one for the value that is not a number.
        Assert.Equal(2, Problems.Count());
    }

    [Fact]
    public void Text_that_is_not_a_table_gives_empty_tables_and_says_so()
    {
        // This is valid JSON, but a list at the top where an object is expected, so Parse reports
        // it instead of throwing.
        var rm = RelationManager.Parse("[1, 2]");
        rm.LoadDefaults();

        Assert.Equal(0, rm.CountNPCRelations);
        Assert.Single(Problems);
        Assert.Equal(Relations.Neutral, rm.GetNpcRelations(Faction.Gang, Faction.Police));
    }
}
