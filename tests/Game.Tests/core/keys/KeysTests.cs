/*
 * Pins the constant texts, enum numbers and bot names that other code formats, looks up or
 * indexes. The tests read constants and static data directly and need no engine host, which is why
 * the class does not derive from EngineTest. A changed text or number fails here even though the
 * code that uses it would still compile.
 */
using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Keys;

public class KeysTests
{
    public static TheoryData<string, string> TextsThatCodeFormats => new()
    {
        { StringKeys.@null, "@null" },
        { StringKeys.splashRed, "<color=red>{0}</color>/{1}" },
        { StringKeys.superRareColor, "<color=#6D9EEB>Super Rare</color>" },
        { StringKeys.fragmentID, "{0}{1}_{2}" },
        { LocalizeKeys.progess, "{0}%" },
        { LocalizeKeys.tutorialIntro_0_1, "The world is being invaded by evil forces! \nJoin me in the fight against them." },
        { LocalizeKeys.tutorialIntro_0_4, "Learn skills, to easily defeat monsters. <color=red>IT'S TIME TO FIGHT" },
        { LocalizeKeys.watchVideoToUnlockItem, "Watch <color=yellow>{0}</color> ads to unlock item" },
        { LocalizeKeys.loading_3, "Loading..." },
        { LayerKeys.SimpleStaticObject, "SimpleStaticObject" },
        { TagKeys.Player, "Player" },
        { PoolKeys.HitGround, "HitGround" },
        { DotKeys.achievement, "achievement" },
        { SceneKeys.Menu, "Menu" },
    };

    [Theory]
    [MemberData(nameof(TextsThatCodeFormats))]
    public void KeyTextsAreExact(string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void FormatsFillTheirPlaceholders()
    {
        Assert.Equal("x5", string.Format(StringKeys.x, 5));
        Assert.Equal("3/10", string.Format(StringKeys.splash, 3, 10));
        Assert.Equal("Stage: 2-7", string.Format(LocalizeKeys.stage, 2, 7));
        // Only the second and third parts are joined by an underscore, so the first two run
        // together.
        Assert.Equal("ab_c", string.Format(StringKeys.fragmentID, "a", "b", "c"));
    }

    [Fact]
    public void EveryNotificationTextIsTheReminder()
    {
        string[] names =
        {
            "titles_MorningDay2To6", "titles_AfternoonDay2To6", "content_MorningDay2To6", "content_AfternoonDay2To6",
            "titles_Level6Unlocked", "titles_Level6Locked", "content_Level6Unlocked", "content_Level6Locked",
            "titles_SaturdayAndSunday", "content_SaturdayAndSunday", "titles_Morning_Day1", "content_Morning_Day1",
            "titles_Afternoon_Day1", "content_Afternoon_Day1", "titles_Day2", "content_Day2", "titles_Day3", "content_Day3",
        };
        foreach (var name in names)
        {
            // GetField finds public members only and returns null for an unknown name, so renaming
            // one of these fields fails at run time here, not at compile time. Passing null to
            // GetValue works because the fields are static.
            var field = typeof(LocalizeKeys).GetField(name);
            Assert.NotNull(field);
            Assert.Equal("I Miss You!", field!.GetValue(null));
        }
    }

    [Fact]
    public void EnumerationsKeepTheirNumbersAndSceneNames()
    {
        // GetValues sorts by number, so this checks that the scenes are exactly 0, 1 and 2 without
        // a gap, not the order in which they are declared.
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<Constants.Scenes>().Select(s => (int)s));
        Assert.Equal("PerformanceDetecting", Constants.Scenes.PerformanceDetecting.ToString());
        Assert.Equal(1, (int)Constants.MenuState.Levels);
        Assert.Equal(1, (int)SkillType.Skill_2_Lightning);
    }

    [Fact]
    public void BotNamesHaveTheSizeAndMixOfALobby()
    {
        var names = BotName.botName;
        Assert.Equal(860, names.Length);
        // The list holds 36 repeats on purpose of the count: 860 entries but 824 different names.
        // Removing duplicates would change both the length and the odds of a name being picked.
        Assert.Equal(824, names.Distinct().Count());
        Assert.All(names, n => Assert.InRange(n.Length, 2, 100));
        Assert.Contains(names, n => n.Any(c => c >= '\u0E00' && c <= '\u0E7F')); // Thai
        Assert.Contains(names, n => n.Any(c => c >= '\u4E00' && c <= '\u9FFF')); // CJK
        Assert.Contains(names, n => n.Contains(". "));                          // initial and period
        // Counts names made only of ASCII characters and without a space; the range allows small
        // edits to the list but not a change of its overall mix.
        Assert.InRange(names.Count(n => n.All(char.IsAscii) && !n.Contains(' ')), 480, 580);
    }
}
