using System.Text.Json.Serialization;
using Corvel.Framework;

/// <summary>The saved flags and counters; a counter that changes announces its new value on the hub.</summary>
public class GameInfoPrefs : BasePrefs
{
    public bool isRemoveAds;
    public bool isRemoveAllAds;
    public bool isFreeSpin = true;
    public bool isTutorialGetOutDriveComplete;
    public bool isStartTutorialGetOutDrive;
    public bool firstTimeUseFlySkill = true;
    public bool tutorialFlyComplete;
    public bool isBuyPack1;
    public bool isBuyPack2;
    public bool isBuyPack3;
    public int numberSkill_1_FireBall = 5;
    public int numberSkill_2_Lightning = 5;
    public int numberBulletTank = 10;
    public int numberBulletHelicopter = 10;
    public int freeGetInTank = 1;
    public int freeGetInHelicopter = 1;

    /// <summary>Rewarded videos watched per item; lives in memory only and starts empty at every launch.</summary>
    [JsonIgnore]
    public List<ItemVideoWatchedPrefs>? lstItemVideoWatchedPrefs;

    /// <summary>
    /// The most charges, shells or free boardings a save can hold. Rewards and packs grant them by
    /// the handful; anything near this is a damaged or edited file.
    /// </summary>
    public const int MaxCount = 100_000;

    public override void OnLoad()
    {
        numberSkill_1_FireBall = Clamped(nameof(numberSkill_1_FireBall), numberSkill_1_FireBall, 0, MaxCount);
        numberSkill_2_Lightning = Clamped(nameof(numberSkill_2_Lightning), numberSkill_2_Lightning, 0, MaxCount);
        numberBulletTank = Clamped(nameof(numberBulletTank), numberBulletTank, 0, MaxCount);
        numberBulletHelicopter = Clamped(nameof(numberBulletHelicopter), numberBulletHelicopter, 0, MaxCount);
        freeGetInTank = Clamped(nameof(freeGetInTank), freeGetInTank, 0, MaxCount);
        freeGetInHelicopter = Clamped(nameof(freeGetInHelicopter), freeGetInHelicopter, 0, MaxCount);
        if (DataManager.Instance.isNextDay)
            isFreeSpin = true;
        if (!firstTimeUseFlySkill)
            tutorialFlyComplete = true;
        lstItemVideoWatchedPrefs ??= new List<ItemVideoWatchedPrefs>();
    }

    public void SetRemoveAds() => isRemoveAds = true;

    public void SetRemoveAllAds() => isRemoveAllAds = true;

    public bool IsRemoveInterAds() => isRemoveAds || isRemoveAllAds;

    public bool IsRemoveAllAds() => isRemoveAllAds;

    /// <summary>Uses up the free spin.</summary>
    public void SetFreeSpin()
    {
        isFreeSpin = false;
        Server.Get<OnShowDotNotifi>().Dispatch(DotKeys.spin);
    }

    public void ResetBulletTank(int n) => numberBulletTank = n;

    /// <summary>Spends n tank shells when there are that many; otherwise changes nothing and returns false.</summary>
    public bool SubBulletTank(int n) => Spend<OnBulletTankChanged>(ref numberBulletTank, n);

    public void ResetBulletHelicopter(int n) => numberBulletHelicopter = n;

    /// <summary>Spends n helicopter missiles when there are that many; otherwise changes nothing and returns false.</summary>
    public bool SubBulletHelicopter(int n) => Spend<OnBulletHelicopterChanged>(ref numberBulletHelicopter, n);

    public void SetTutorialGetOutDriveStart() => isStartTutorialGetOutDrive = true;

    public void SetTutorialGetOutDriveComplete() => isTutorialGetOutDriveComplete = true;

    public void SetFirstTimeUseSkill()
    {
        firstTimeUseFlySkill = false;
        tutorialFlyComplete = true;
    }

    public void SetTutorialFlyComplete() => tutorialFlyComplete = true;

    public void SetBuyPack1() => isBuyPack1 = true;

    public void SetBuyPack2() => isBuyPack2 = true;

    public void SetBuyPack3() => isBuyPack3 = true;

    public bool IsBoughtAllPack() => isBuyPack1 && isBuyPack2 && isBuyPack3;

    /// <summary>Spends n charges of a skill; the count stops at 0.</summary>
    public void UpdateSkillNumber(SkillType type, int n)
    {
        int count;
        if (type == SkillType.Skill_1_FireBall)
            count = numberSkill_1_FireBall = Math.Max(0, numberSkill_1_FireBall - n);
        else
            count = numberSkill_2_Lightning = Math.Max(0, numberSkill_2_Lightning - n);
        Server.Get<SkillEvent>().Dispatch(type, count);
    }

    public void ResetSkillNumber(SkillType type, int n)
    {
        if (type == SkillType.Skill_1_FireBall)
            numberSkill_1_FireBall = n;
        else
            numberSkill_2_Lightning = n;
        Server.Get<SkillEvent>().Dispatch(type, n);
    }

    public void SubFreeGetInTank() => freeGetInTank = Math.Max(0, freeGetInTank - 1);

    public void SubFreeGetInHelicopter() => freeGetInHelicopter = Math.Max(0, freeGetInHelicopter - 1);

    /// <summary>Videos watched toward an item; an item seen the first time starts at 0.</summary>
    public int GeNumberItemVideoWatched(int id) => EntryOf(id).number;

    /// <summary>Counts one more watched video toward an item and returns the new count.</summary>
    public int SeNumberItemVideoWatched(int id) => ++EntryOf(id).number;

    private ItemVideoWatchedPrefs EntryOf(int id)
    {
        lstItemVideoWatchedPrefs ??= new List<ItemVideoWatchedPrefs>();
        var entry = lstItemVideoWatchedPrefs.Find(e => e.id == id);
        if (entry == null)
        {
            entry = new ItemVideoWatchedPrefs(id, 0);
            lstItemVideoWatchedPrefs.Add(entry);
        }
        return entry;
    }

    // Ammunition is spent only when the store covers the whole amount, so a count never goes below 0.
    private static bool Spend<TEvent>(ref int count, int n) where TEvent : BaseEvent<int>, new()
    {
        if (count <= 0 || count < n)
            return false;
        count -= n;
        Server.Get<TEvent>().Dispatch(count);
        return true;
    }
}
