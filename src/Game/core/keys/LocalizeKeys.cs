/// <summary>Fixed interface texts: the keys name a localisation entry, the values are the English texts shown.</summary>
public static class LocalizeKeys
{
    /// <summary>
    /// These are static readonly fields, not constants, so they are read at run time and can't
    /// serve as case labels, attribute arguments or default parameter values.
    /// </summary>
    public static readonly string watchVideoToClaim = "Watch Video To Claim";
    /// <summary>
    /// The percent sign is plain text and scales nothing: 45 gives "45%", while 0.45 gives "0.45%",
    /// so pass a value already in percent.
    /// </summary>
    public static readonly string progess = "{0}%";
    /// <summary>
    /// The five bonus texts take one argument each, with the plus sign already in the text: 10
    /// gives "Crit damage +10". A value that brings its own sign would show two.
    /// </summary>
    public static readonly string skillTree_Crit = "Crit damage +{0}";
    public static readonly string skillTree_CritRate = "Crit rate +{0}";
    public static readonly string skillTree_HP = "HP +{0}";
    public static readonly string skillTree_ATK = "Attack +{0}";
    public static readonly string skillTree_Def = "Armor +{0}";
    /// <summary>
    /// The argument is the level required, so 3 gives "Need Crit level 3".
    /// </summary>
    public static readonly string skillTree_Condition_Crit = "Need Crit level {0}";
    public static readonly string skillTree_Condition_CritRate = "Need Crit Rate level {0}";
    public static readonly string skillTree_Condition_HP = "Need HP level {0}";
    public static readonly string skillTree_Condition_ATK = "Need Attack level {0}";
    public static readonly string skillTree_Condition_Def = "Need Armor level {0}";
    public static readonly string watch1VideoToReloadAmmo = "Watch 1 video to reload ammo";
    public static readonly string watch1VideoToGetFullStamina = "Watch 1 video to get full stamina";
    /// <summary>
    /// Needs two arguments, 2 and 5 giving "Stage: 2-5". StringKeys.stage takes one, so swapping
    /// the two drops a number or makes string.Format throw.
    /// </summary>
    public static readonly string stage = "Stage: {0}-{1}";
    public static readonly string map = "Map {0}";
    public static readonly string i2_coming_soon = "Coming soon!";
    public static readonly string max = "Max";
    public static readonly string upLevel = "Up Level";
    public static readonly string atk = "ATK:{0}";
    /// <summary>
    /// The four loading texts differ only in their zero to three trailing dots, so showing them in
    /// order makes the dots grow.
    /// </summary>
    public static readonly string loading_0 = "Loading";
    public static readonly string loading_1 = "Loading.";
    public static readonly string loading_2 = "Loading..";
    public static readonly string loading_3 = "Loading...";
    public static readonly string spin = "spin";
    public static readonly string notEnoughGold = "Not enough gold!";
    /// <summary>
    /// Must stay above the notification fields that copy it: static initialisers run in textual
    /// order, so a field placed before this one would copy null.
    /// </summary>
    public static readonly string iMissYou = "I Miss You!";
    public static readonly string powerUp = "Power up +{0}";
    public static readonly string point = "{0} point";
    public static readonly string level = "Lv.{0}";
    public static readonly string tutorialIntro_0_1 = "The world is being invaded by evil forces! \nJoin me in the fight against them.";
    public static readonly string tutorialIntro_0_2 = "Navigation keys: Use them to move away from monsters and then attack them again";
    public static readonly string tutorialIntro_0_3 = "When killing monsters successfully, they will drop energy pellets, please collect them.\nThey will make you stronger!";
    public static readonly string tutorialIntro_0_4 = "Learn skills, to easily defeat monsters. <color=red>IT'S TIME TO FIGHT";

    // Every notification title and body shares the one reminder text.
    public static readonly string titles_MorningDay2To6 = iMissYou;
    /// <summary>
    /// Copies the reference held by iMissYou at initialisation; to give one notification its own
    /// text, replace the right-hand side here rather than editing iMissYou, which changes them all.
    /// </summary>
    public static readonly string titles_AfternoonDay2To6 = iMissYou;
    public static readonly string content_MorningDay2To6 = iMissYou;
    public static readonly string content_AfternoonDay2To6 = iMissYou;
    public static readonly string titles_Level6Unlocked = iMissYou;
    public static readonly string titles_Level6Locked = iMissYou;
    public static readonly string content_Level6Unlocked = iMissYou;
    public static readonly string content_Level6Locked = iMissYou;
    public static readonly string titles_SaturdayAndSunday = iMissYou;
    public static readonly string content_SaturdayAndSunday = iMissYou;
    public static readonly string titles_Morning_Day1 = iMissYou;
    public static readonly string content_Morning_Day1 = iMissYou;
    public static readonly string titles_Afternoon_Day1 = iMissYou;
    public static readonly string content_Afternoon_Day1 = iMissYou;
    public static readonly string titles_Day2 = iMissYou;
    public static readonly string content_Day2 = iMissYou;
    public static readonly string titles_Day3 = iMissYou;
    public static readonly string content_Day3 = iMissYou;

    /// <summary>
    /// The colour tags enclose only the number, so 3 gives "Watch 3 ads to unlock item" with just
    /// the 3 in yellow.
    /// </summary>
    public static readonly string watchVideoToUnlockItem = "Watch <color=yellow>{0}</color> ads to unlock item";
}
