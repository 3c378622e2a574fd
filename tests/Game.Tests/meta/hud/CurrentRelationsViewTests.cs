/*
 * Checks that the wanted stars of the HUD follow the player's standing with the police. The
 * constructor builds a factions manager, turns event logging on and creates the view over that
 * manager; the cases then move the standing, directly or through crimes, and read back the star
 * count, the badge colours and the logged events.
 */
using Engine;
using Engine.Services;

namespace Game.Tests.Meta.Hud;

public sealed class CurrentRelationsViewTests : EngineTest
{
    private readonly FactionsManager factions;
    private readonly CurrentRelationsView view;

    public CurrentRelationsViewTests()
    {
        factions = Game.Tests.Combat.Factions.FactionsFixture.Manager();
        FirebaseManager.Instance.isLogEvent = true;
        var canvas = Engine.UI.UiFactory.CreateCanvas("Hud");
        view = WantedStarsBuilder.Create(canvas.Transform, factions);
    }

    private static List<string> StarEvents() =>
        AnalyticsLog.ReadAll().Select(l => l.GetProperty("name").GetString()!).Where(n => n.StartsWith("star_changed_")).ToList();

    private bool[] Lit() => view.m_RelationViews.Select(v => v.image!.Color == WantedStarsBuilder.Lit).ToArray();

    /// <summary>
    /// The count is half the size of the standing, cut to a whole number: -3.5 gives 1.75 and so 1
    /// star, -10 gives 5.
    /// </summary>
    public static TheoryData<float, int, int> StarCases => new()
    {
        // police standing → stars counted, badges lit
        { 0f, 0, 0 },
        { -1.5f, 0, 0 },
        { -2f, 1, 1 },
        { -3f, 1, 1 },
        { -3.5f, 1, 1 },
        { -4f, 2, 2 },
        { -9.5f, 4, 4 },
        { -10f, 5, 5 },
        // A friendly standing (rewards) counts stars too, and lights none.
        { 4f, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void The_stars_follow_the_police_standing(float standing, int stars, int lit)
    {
        factions.ChangePlayerRelations(Faction.Police, standing);
        view.UpdateValues();

        Assert.Equal(stars, view.curStar);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < lit).ToArray(), Lit());
    }

    [Fact]
    public void Crimes_light_the_stars_and_each_change_of_count_is_reported_once()
    {
        for (int i = 0; i < 5; i++) factions.CommitedACrime();
        // No UpdateValues call comes before this check, so the crimes themselves must bring the
        // view up to date.
        Assert.Equal(1, view.curStar);
        factions.CommitedACrime();
        factions.CommitedACrime();
        factions.CommitedACrime();
        Assert.Equal(2, view.curStar);
        // A refresh with the count unchanged must add no second star_changed_2 event.
        view.UpdateValues();

        Assert.Equal(["star_changed_1", "star_changed_2"], StarEvents());
        Assert.Equal([true, true, false, false, false], Lit());
    }
}
