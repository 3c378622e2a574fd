/*
 * Tests PlayerInfoManager, the wallet that keeps the player's values in memory and writes them to
 * the profile only at certain moments. Most checks therefore compare two sides: GetInfoValue or
 * the static properties for memory, and Stored for the profile. Starting values have to be in the
 * profile before Wallet() is called, because the wallet reads them as it is created. Running
 * totals depend on the loaded scene, so tests of them load one of the scenes registered in the
 * constructor.
 */
using System.Text.Json;
using Corvel.Framework;
using Engine;
using Game.Character;

namespace Game.Tests.Player.Services;

public sealed class PlayerInfoManagerTests : EngineTest
{
    private const int Max = PlayerInfoManager.MoneyMaxValue;

    /// <summary>
    /// Reads the profile and not the wallet, so a change not yet written shows up as a difference
    /// between the two.
    /// </summary>
    private static int Stored(PlayerInfoType type) => BaseProfile.GetValue<int>(PlayerInfoManager.KeyOf(type));

    private static PlayerInfoManager Wallet() => new SceneObject("PlayerInfoManager").AddComponent<PlayerInfoManager>();

    /// <summary>
    /// GameMode has to build a UIGame because the pause test opens its panel, while the other two
    /// scenes need no content.
    /// </summary>
    public PlayerInfoManagerTests()
    {
        SceneManager.Register(SceneKeys.Menu, () => { });
        SceneManager.Register(SceneKeys.GameMode, () => new SceneObject("Hud").AddComponent<UIGame>());
        SceneManager.Register("Elsewhere", () => { });
    }

    /// <summary>
    /// The bonus is 10 % a level for money and 20 % for experience: at level 3, 100 becomes 130 and
    /// 160. Results are held within each kind's range, such as 1 to 50 for the level and 0 to 5 for
    /// VIP, while spent money may go negative. Money reaches the store once it has grown by 1000,
    /// but a new level or upgrade point is stored at once.
    /// </summary>
    public static TheoryData<PlayerInfoType, int, int, int, int, int> Changes => new()
    {
        // kind, stored start, change, VIP level -> value, stored after the change
        { PlayerInfoType.Money, Max - 500, 1000, 0, Max, Max - 500 },   // grew by 500: under the save step
        { PlayerInfoType.Money, 0, 100, 3, 130, 0 },
        { PlayerInfoType.Experience, 0, 100, 3, 160, 0 },
        { PlayerInfoType.Money, 2146999999, 1000000, 0, Max, 2146999999 },
        { PlayerInfoType.Money, 2146999999, 1000000, 3, Max, 2146999999 }, // 1300000 with the bonus would wrap in 32 bits
        { PlayerInfoType.Money, 2146999999, int.MaxValue, 0, Max, 2146999999 },
        { PlayerInfoType.Money, 1000, int.MaxValue, 5, Max, Max },
        { PlayerInfoType.Money, 5000, -500, 0, 4500, 5000 },               // spending waits for the full save
        { PlayerInfoType.Money, 300, -1000, 0, 0, 300 },
        { PlayerInfoType.LvL, 1, -5, 0, 1, 1 },
        { PlayerInfoType.LvL, 49, 10, 0, 50, 50 },
        { PlayerInfoType.VipLvL, 0, 9, 0, 5, 5 },
        { PlayerInfoType.TotalSpentMoney, 0, -2000, 0, -2000, 0 },
        { PlayerInfoType.UpgradePoints, 0, 3, 5, 3, 3 },                   // a plain item: 1 % a level, truncated away
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsClampedTakesTheBonusAndIsWrittenAsItGrowsByTheStep(PlayerInfoType kind, int start, int change, int vip, int value, int stored)
    {
        BaseProfile.StoreValue(start, PlayerInfoManager.KeyOf(kind));
        // For the VipLvL row this writes the same key as the line above, so its start and VIP
        // level must agree; both are 0.
        BaseProfile.StoreValue(vip, PlayerInfoManager.KeyOf(PlayerInfoType.VipLvL));
        var wallet = Wallet();

        wallet.ChangeInfoValue(kind, change, useVipMultipler: vip > 0);

        Assert.Equal(value, wallet.GetInfoValue(kind));
        Assert.Equal(stored, Stored(kind));
    }

    [Fact]
    public void AWalletOnAnEmptyProfileStoresEveryStartValueInOneWriteOfTheStore()
    {
        // The counter is shared and may already have moved, so only its growth is compared.
        int before = Prefs.Writes;
        var wallet = Wallet();

        Assert.Equal(before + 1, Prefs.Writes);
        foreach (var kind in Enum.GetValues<PlayerInfoType>())
            Assert.Equal(wallet.GetInfoValue(kind), Stored(kind));
    }

    /// <summary>
    /// Growth is measured from the last write, not from zero: 999 + 1 reaches the step and stores
    /// 1000, then another 999 makes 1999 in memory and leaves 1000 in the store.
    /// </summary>
    [Fact]
    public void MoneyIsWrittenAtTheThousandthEarnedAndNotBefore()
    {
        var wallet = Wallet();
        wallet.ChangeInfoValue(PlayerInfoType.Money, 999, false);
        Assert.Equal(0, Stored(PlayerInfoType.Money));
        wallet.ChangeInfoValue(PlayerInfoType.Money, 1, false);
        Assert.Equal(1000, Stored(PlayerInfoType.Money));
        wallet.ChangeInfoValue(PlayerInfoType.Money, 999, false);
        Assert.Equal(1000, Stored(PlayerInfoType.Money));
    }

    [Fact]
    public void WritingAValueChangesItByTheDifferenceWithoutWrapping()
    {
        BaseProfile.StoreValue(-1000000, PlayerInfoManager.KeyOf(PlayerInfoType.TotalSpentMoney));
        var wallet = Wallet();
        // The setters work through the difference to the current value, so this passes through the
        // same limits as an ordinary change.
        PlayerInfoManager.Money = int.MaxValue;
        PlayerInfoManager.TotalSpentMoney = int.MaxValue; // 2148483647 above the current value: past 32 bits
        PlayerInfoManager.Level = int.MinValue;

        Assert.Equal(Max, PlayerInfoManager.Money);
        Assert.Equal(PlayerInfoManager.UniversalMaxValue, PlayerInfoManager.TotalSpentMoney);
        Assert.Equal(1, PlayerInfoManager.Level);
        Assert.Equal(Max, Stored(PlayerInfoType.Money));
        wallet.AddSpendMoney(-500);
        // The total stood at UniversalMaxValue, so 1000000 - 500 gives 999500.
        Assert.Equal(999500, PlayerInfoManager.TotalSpentMoney);

        // The difference of a write past 32 bits still reads as a loss, so it is no money received.
        SceneManager.LoadScene(SceneKeys.Menu);
        // Taken in the menu, where receipts do count; elsewhere an unchanged total would prove
        // nothing.
        int received = PlayerInfoManager.TotalReceivedMoney;
        PlayerInfoManager.Money = int.MinValue;
        Assert.Equal(0, PlayerInfoManager.Money);
        Assert.Equal(received, PlayerInfoManager.TotalReceivedMoney);
    }

    /// <summary>
    /// GetVipMult answers in percent: 3 levels of 10 give 30, and an explicit level of 5 at 20
    /// gives 100 whatever the stored level. GetVipAmount gives just the extra part, cut towards
    /// zero: 30 % of 101 is 30.3 and becomes 30, and -101 gives -30.
    /// </summary>
    [Fact]
    public void TheVipBonusIsShownApartAndPerLevel()
    {
        BaseProfile.StoreValue(3, PlayerInfoManager.KeyOf(PlayerInfoType.VipLvL));
        var wallet = Wallet();
        Assert.Equal(30f, wallet.GetVipMult(PlayerInfoType.Money));
        Assert.Equal(100f, wallet.GetVipMult(PlayerInfoType.Experience, 5));
        Assert.Equal(30, wallet.GetVipAmount(PlayerInfoType.Money, 101));
        Assert.Equal(-30, wallet.GetVipAmount(PlayerInfoType.Money, -101));
    }

    [Fact]
    public void EarnedGemsAndMoneyAddUpToTheTotalsInTheMenuAndInPlay()
    {
        var wallet = Wallet();
        // Totals are added up only in a scene the wallet knows, so the menu is loaded before
        // anything is earned.
        SceneManager.LoadScene(SceneKeys.Menu);

        wallet.ChangeInfoValue(PlayerInfoType.Gems, 5, false);
        Assert.Equal(5, Stored(PlayerInfoType.Gems));
        Assert.Equal(5, PlayerInfoManager.AllRecievedGems);
        wallet.ChangeInfoValue(PlayerInfoType.Gems, -3, false);
        // Spending gems lowers the balance but not the total ever received.
        Assert.Equal(5, PlayerInfoManager.AllRecievedGems);

        wallet.ChangeInfoValue(PlayerInfoType.Money, 200, false);
        wallet.ChangeInfoValue(PlayerInfoType.Money, -50, false);
        wallet.ChangeInfoValue(PlayerInfoType.Money, 0, false);
        // Only the gain of 200 counts; the loss of 50 and the change of 0 add nothing.
        Assert.Equal(200, PlayerInfoManager.TotalReceivedMoney);

        SceneManager.LoadScene("Elsewhere"); // not a scene of the wallet: no totals there
        wallet.ChangeInfoValue(PlayerInfoType.Gems, 5, false);
        Assert.Equal(5, PlayerInfoManager.AllRecievedGems);
    }

    [Fact]
    public void HandlersAreEmptiedAtUnloadAndTheNextSceneRegistersAgain()
    {
        var wallet = Wallet();
        SceneManager.LoadScene(SceneKeys.Menu);
        var heard = new List<int>();
        wallet.AddOnValueChangedEvent(PlayerInfoType.Money, heard.Add);
        wallet.ChangeInfoValue(PlayerInfoType.Money, 10, false);
        wallet.ChangeInfoValue(PlayerInfoType.Money, -4, false);
        // A handler is given the new value and not the change: 10, then 10 - 4 = 6.
        Assert.Equal(new[] { 10, 6 }, heard);

        SceneManager.LoadScene(SceneKeys.GameMode);
        // The menu's unload wrote every value, the decrease included.
        Assert.Equal(6, Stored(PlayerInfoType.Money));
        wallet.ChangeInfoValue(PlayerInfoType.Money, 10, false);
        wallet.ChangeInfoValue(PlayerInfoType.Gems, 2, false);

        Assert.Equal(new[] { 10, 6 }, heard);                   // the menu's display is gone
        // The gains of 10 in the menu and 10 in play make 20; the loss of 4 is left out. Had the
        // wallet not registered again after the unload, it would still be 10.
        Assert.Equal(20, PlayerInfoManager.TotalReceivedMoney); // the wallet's own handlers came back
        Assert.Equal(2, PlayerInfoManager.AllRecievedGems);

        wallet.RemoveOnValueChangedEvent(PlayerInfoType.Money, heard.Add); // not registered: nothing happens
    }

    [Fact]
    public void OpeningThePausePanelInPlayWritesEverything()
    {
        var wallet = Wallet();
        SceneManager.LoadScene(SceneKeys.GameMode);
        BaseProfile.StoreValue(5000, PlayerInfoManager.KeyOf(PlayerInfoType.Money));
        // The profile was changed behind the wallet's back, so it has to read the values again
        // before the 500 is taken off.
        wallet.InitInfoDictionary();
        wallet.ChangeInfoValue(PlayerInfoType.Money, -500, false);
        Assert.Equal(5000, Stored(PlayerInfoType.Money));

        // The decrease alone did not reach the store, so the 4500 found below comes from opening
        // the panel.
        UIGame.Instance!.Pause();

        Assert.Equal(4500, Stored(PlayerInfoType.Money));
        Assert.Equal(0f, Time.TimeScale);
        UIGame.Instance.Resume();
    }

    [Fact]
    public void PausingTheApplicationWritesEverythingAndResumingWritesNothing()
    {
        var wallet = Wallet();
        Frames(1);
        wallet.ChangeInfoValue(PlayerInfoType.Money, 300, false);
        // False reports a resume, which must leave the 300 unsaved.
        EngineRuntime.NotifyPause(false);
        Assert.Equal(0, Stored(PlayerInfoType.Money));
        EngineRuntime.NotifyPause(true);
        Assert.Equal(300, Stored(PlayerInfoType.Money));
        wallet.ChangeInfoValue(PlayerInfoType.Money, 300, false);
        EngineRuntime.NotifyPause(false);
        // Memory holds 600 by now, yet the store keeps the 300 written at the pause.
        Assert.Equal(300, Stored(PlayerInfoType.Money));
    }

    [Fact]
    public void AfterAQuitTheDataFolderHoldsAllTenValues()
    {
        var wallet = Wallet();
        Frames(1);
        wallet.ChangeInfoValue(PlayerInfoType.Money, 250, false);
        wallet.ChangeInfoValue(PlayerInfoType.Experience, 40, false);

        // Both gains are too small to have been written when they were made, so their presence
        // afterwards is the work of the quit.
        EngineRuntime.NotifyQuit();

        // The file itself is read, which shows that the values have left memory; the suffix picks
        // the wallet's keys out of whatever else is stored there.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, Prefs.FileName)));
        var keys = prefs.RootElement.EnumerateObject().Select(p => p.Name).Where(k => k.EndsWith(PlayerInfoManager.SavedInfoSubstring)).ToList();
        Assert.Equal(10, keys.Count);
        Assert.Equal(250, Stored(PlayerInfoType.Money));
        Assert.Equal(40, Stored(PlayerInfoType.Experience));
        Assert.Equal(1, Stored(PlayerInfoType.LvL));
    }

    [Fact]
    public void UnreadableValuesStartAfreshAndOutOfRangeOnesAreBroughtWithin()
    {
        // Written as raw text under the prefixed key, because StoreValue would produce something
        // readable. The gems below are the other case: readable, but an array instead of a number.
        Prefs.SetString(BaseProfile.SerializationPrefix + PlayerInfoManager.KeyOf(PlayerInfoType.Money), "{{not a number");
        BaseProfile.StoreValue(new[] { 1, 2 }, PlayerInfoManager.KeyOf(PlayerInfoType.Gems));
        BaseProfile.StoreValue(99, PlayerInfoManager.KeyOf(PlayerInfoType.LvL));
        BaseProfile.StoreValue(-7, PlayerInfoManager.KeyOf(PlayerInfoType.Experience));
        BaseProfile.StoreValue(12, PlayerInfoManager.KeyOf(PlayerInfoType.VipLvL));

        var wallet = Wallet();

        Assert.Equal(0, wallet.GetInfoValue(PlayerInfoType.Money));
        Assert.Equal(0, wallet.GetInfoValue(PlayerInfoType.Gems));
        Assert.Equal(50, wallet.GetInfoValue(PlayerInfoType.LvL));
        Assert.Equal(0, wallet.GetInfoValue(PlayerInfoType.Experience));
        Assert.Equal(5, wallet.GetInfoValue(PlayerInfoType.VipLvL));
        // The corrected level is also written back, so the 99 does not remain in the profile.
        Assert.Equal(50, Stored(PlayerInfoType.LvL));
        // An unreadable value is reported under its key as well as replaced by the start value.
        Assert.Contains(Problems, p => p.Contains("GemsPlayerInfo"));
    }

    [Fact]
    public void ANewGameRestoresTheGemsEverReceivedAndKeepsTheTotals()
    {
        var stored = new Dictionary<PlayerInfoType, int>
        {
            [PlayerInfoType.Money] = 5000,
            [PlayerInfoType.Gems] = 3,
            [PlayerInfoType.Experience] = 700,
            [PlayerInfoType.LvL] = 7,
            [PlayerInfoType.VipLvL] = 2,
            [PlayerInfoType.UpgradePoints] = 4,
            [PlayerInfoType.AllReceivedGems] = 40,
            [PlayerInfoType.TotalReceivedMoney] = 9000,
            [PlayerInfoType.TotalSpentMoney] = 4000,
            [PlayerInfoType.TotalTimeInGame] = 3600,
        };
        foreach (var (kind, v) in stored) BaseProfile.StoreValue(v, PlayerInfoManager.KeyOf(kind));
        var wallet = Wallet();

        // Gems go back to the 40 ever received and not to the 3 still held, while money,
        // experience, level, VIP level and upgrade points return to their start values.
        PlayerInfoManager.ClearPlayerInfo();

        Assert.Equal((0, 40, 0, 1, 0, 0), (PlayerInfoManager.Money, PlayerInfoManager.Gems, PlayerInfoManager.Experience,
            PlayerInfoManager.Level, PlayerInfoManager.VipLevel, PlayerInfoManager.UpgradePoints));
        Assert.Equal((40, 9000, 4000, 3600), (PlayerInfoManager.AllRecievedGems, PlayerInfoManager.TotalReceivedMoney,
            PlayerInfoManager.TotalSpentMoney, PlayerInfoManager.TotalTimeInGame));
        // The restored gems are in the store already, without a separate save.
        Assert.Equal(40, Stored(PlayerInfoType.Gems));
        Assert.Same(wallet, PlayerInfoManager.Instance);
    }

    [Fact]
    public void ASecondWalletRemovesItselfAndOnlyTheFirstSaves()
    {
        var first = Wallet();
        var second = Wallet();
        Frames(1);
        Assert.Same(first, PlayerInfoManager.Instance);
        // An engine object converts to false once it is destroyed, although the variable still
        // holds a reference.
        Assert.False(second);
        first.ChangeInfoValue(PlayerInfoType.Money, 5, false);
        // A save called on the removed wallet must not write: the 5 is too small a gain to be
        // stored by itself, so the store stays at 0.
        second.SaveAllInfoValues();
        Assert.Equal(0, Stored(PlayerInfoType.Money));
    }

    [Fact]
    public void TheAppCreatesOneWalletThatOutlivesItsScenes()
    {
        AppServices.Ensure();
        var wallet = PlayerInfoManager.Instance;
        Assert.NotNull(wallet);
        SceneManager.LoadScene(SceneKeys.Menu);
        // A second call must find the existing wallet and not make another, and two scene loads
        // must not destroy it.
        AppServices.Ensure();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Assert.Same(wallet, PlayerInfoManager.Instance);
        Assert.True(wallet);
    }
}
