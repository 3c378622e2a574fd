/*
 * Checks how GameInfoPrefs changes its counters and flags, and which events it raises on the way.
 * The constructor subscribes four handlers to the shared event hub, each handler adds a short text
 * to one list, and the tests compare that list with the expected texts in order. xUnit builds a
 * new instance for every test case, so the prefs and the list start fresh, and Dispose takes the
 * handlers off again.
 */
using Corvel.Framework;

namespace Game.Tests.Core.Save;

public sealed class GameInfoPrefsTests : EngineTest
{
    private readonly List<string> events = new();
    private readonly GameInfoPrefs prefs = new();

    public GameInfoPrefsTests()
    {
        Server.Get<OnBulletTankChanged>().AddListener(OnTank);
        Server.Get<OnBulletHelicopterChanged>().AddListener(OnHelicopter);
        Server.Get<SkillEvent>().AddListener(OnSkill);
        Server.Get<OnShowDotNotifi>().AddListener(OnDot);
    }

    public override void Dispose()
    {
        // Removal passes the same methods that were added; a handler left on the hub would go on
        // writing into this instance's list.
        Server.Get<OnBulletTankChanged>().RemoveListener(OnTank);
        Server.Get<OnBulletHelicopterChanged>().RemoveListener(OnHelicopter);
        Server.Get<SkillEvent>().RemoveListener(OnSkill);
        Server.Get<OnShowDotNotifi>().RemoveListener(OnDot);
        base.Dispose();
    }

    [Theory]
    [InlineData(10, 3, true, 7)]
    [InlineData(3, 3, true, 0)]
    [InlineData(2, 3, false, 2)]   // the store must cover the whole amount
    [InlineData(0, 1, false, 0)]
    [InlineData(0, 0, false, 0)]
    public void Ammunition_is_spent_only_when_there_is_enough(int stock, int spend, bool spent, int left)
    {
        // Stocking up must stay silent, since the refused rows expect no events. Spending 0 from 0
        // is refused too, so a bare stock >= spend check would fail the last row.
        prefs.ResetBulletTank(stock);
        prefs.ResetBulletHelicopter(stock);

        Assert.Equal(spent, prefs.SubBulletTank(spend));
        Assert.Equal(spent, prefs.SubBulletHelicopter(spend));

        Assert.Equal((left, left), (prefs.numberBulletTank, prefs.numberBulletHelicopter));
        Assert.Equal(spent ? new[] { $"tank {left}", $"helicopter {left}" } : [], events);
    }

    [Fact]
    public void Skill_charges_announce_their_new_count_and_stop_at_zero()
    {
        prefs.UpdateSkillNumber(SkillType.Skill_1_FireBall, 2);
        // Taking 9 is more than the store holds, so the count stops at 0; the reset to 4 raises
        // the event as well.
        prefs.UpdateSkillNumber(SkillType.Skill_2_Lightning, 9);
        prefs.ResetSkillNumber(SkillType.Skill_2_Lightning, 4);

        Assert.Equal((3, 4), (prefs.numberSkill_1_FireBall, prefs.numberSkill_2_Lightning));
        Assert.Equal(new[] { "Skill_1_FireBall 3", "Skill_2_Lightning 0", "Skill_2_Lightning 4" }, events);
    }

    [Fact]
    public void Free_boardings_stop_at_zero()
    {
        // Called twice so that a start of 0 or 1 would end below zero without the floor.
        prefs.SubFreeGetInTank();
        prefs.SubFreeGetInTank();
        prefs.SubFreeGetInHelicopter();
        prefs.SubFreeGetInHelicopter();
        Assert.Equal((0, 0), (prefs.freeGetInTank, prefs.freeGetInHelicopter));
    }

    [Fact]
    public void Using_the_free_spin_lights_the_spin_dot()
    {
        // Despite its name, the setter turns isFreeSpin off.
        prefs.SetFreeSpin();
        Assert.False(prefs.isFreeSpin);
        Assert.Equal(new[] { "dot spin" }, events);
    }

    [Fact]
    public void Flags_and_their_questions()
    {
        Assert.False(prefs.IsRemoveInterAds());
        prefs.SetRemoveAllAds();
        // The inter ads question also answers yes through the all-ads setter, while isRemoveAds
        // itself stays off.
        Assert.True(prefs.IsRemoveInterAds() && prefs.IsRemoveAllAds() && !prefs.isRemoveAds);

        prefs.SetBuyPack1();
        prefs.SetBuyPack3();
        Assert.False(prefs.IsBoughtAllPack());
        prefs.SetBuyPack2();
        Assert.True(prefs.IsBoughtAllPack());

        prefs.SetFirstTimeUseSkill();
        prefs.SetTutorialGetOutDriveStart();
        prefs.SetTutorialGetOutDriveComplete();
        Assert.Equal((false, true, true, true), (prefs.firstTimeUseFlySkill, prefs.tutorialFlyComplete, prefs.isStartTutorialGetOutDrive, prefs.isTutorialGetOutDriveComplete));
        Assert.Empty(events);
    }

    private void OnTank(int n) => events.Add($"tank {n}");

    private void OnHelicopter(int n) => events.Add($"helicopter {n}");

    private void OnSkill(SkillType type, int n) => events.Add($"{type} {n}");

    private void OnDot(string key) => events.Add($"dot {key}");
}
