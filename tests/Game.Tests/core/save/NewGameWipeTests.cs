/*
 * Checks what starting a new game does to stored data: progress goes, settings and lifetime totals
 * stay, and the gem balance becomes the total of gems received. FillProfile seeds a full profile;
 * tests then call ClearBaseProfileWithoutSystemSettings and look at the preference file, at a live
 * PlayerInfoManager or at a relaunched game. Profile keys lie in the file under the prefix v1_3_,
 * while the root record dataKey is written without it and has to survive. The last test covers
 * ShopManager.ClearBI alone.
 */
using Corvel.Framework;
using Engine;
using Game.Character;
using Game.Shop;
using static Game.Tests.Core.Save.SaveTestSupport;

namespace Game.Tests.Core.Save;

public sealed class NewGameWipeTests : SaveTest
{
    /// <summary>
    /// Array elements are stored under name plus index, so BoughtItemsKeys0 is the first element.
    /// Villa and Yacht are keys of their own, named by the entries of the property list that
    /// FillProfile stores.
    /// </summary>
    private static readonly string[] Removed =
    [
        "none", "Health", "SpecialStat3", "SuperKick", "Fists", "PlasmaBlades", "QwestStatus", "QwestArrow", "SkipTraining",
        "BoughtItemsKeys0", "BoughtItemsKeys1", "GemsBoughtItemsKeys0", "Loadout", "PlayerRelationsFactions0", "PlayerRelationsFactions1",
        "PlayerRelationsValues0", "PlayerRelationsValues1",
        "MoneyPlayerInfo", "ExperiencePlayerInfo", "LvLPlayerInfo", "VipLvLPlayerInfo", "UpgradePointsPlayerInfo", "MainVehicle",
        "Villa", "Yacht", "SavedPropertyArray0", "SavedPropertyArray1",
    ];

    /// <summary>
    /// The purchase value arrays stay although their key arrays go. GemsPlayerInfo is in neither
    /// list, because the wipe rewrites it.
    /// </summary>
    private static readonly string[] Kept =
    [
        "SoundVolume", "MusicVolume", "QualityLevel", "FarClipPlane", "PerformanceDetected", "Collections", "SocialBonus", "AdsEnabled",
        "RetentionDateOfTheFirstGame", "BoughtItemsValues0", "GemsBoughtItemsValues0",
        "AllReceivedGemsPlayerInfo", "TotalReceivedMoneyPlayerInfo", "TotalSpentMoneyPlayerInfo", "TotalTimeInGamePlayerInfo",
    ];

    private void FillProfile()
    {
        // Each key first gets a placeholder 1; the amounts below must come after it, or
        // MoneyPlayerInfo would end at 1 instead of 500.
        foreach (var key in Removed.Concat(Kept))
            BaseProfile.StoreValue(1, key);
        BaseProfile.StoreArray(new[] { 11, 12 }, ShopManager.BoughtItemsKeysKey);
        BaseProfile.StoreArray(new[] { 1 }, ShopManager.BoughtItemsValuesKey);
        BaseProfile.StoreArray(new[] { 21 }, ShopManager.GemsBoughtItemsKeysKey);
        BaseProfile.StoreArray(new[] { 1 }, ShopManager.GemsBoughtItemsValuesKey);
        BaseProfile.StoreArray(new[] { 3, 4 }, FactionsManager.PlayerRelationsFactionsArrayName);
        BaseProfile.StoreArray(new[] { 5f, -10f }, FactionsManager.PlayerRelationsValuesArrayName);
        BaseProfile.StoreArray(new[] { "Villa", "Yacht" }, DataMaster.key_array);
        BaseProfile.StoreValue(500, "MoneyPlayerInfo");
        BaseProfile.StoreValue(3, "GemsPlayerInfo");
        BaseProfile.StoreValue(7, "LvLPlayerInfo");
        BaseProfile.StoreValue(40, "AllReceivedGemsPlayerInfo");
        BaseProfile.StoreValue(900, "TotalReceivedMoneyPlayerInfo");
        Prefs.SetString("dataKey", "{\"GameInfoPrefs\":{\"numberBulletTank\":2}}");
        Prefs.Save();
    }

    [Fact]
    public void The_wipe_removes_progress_keeps_settings_and_is_on_disk_when_it_returns()
    {
        FillProfile();

        BaseProfile.ClearBaseProfileWithoutSystemSettings();

        // Read with no Prefs.Save() in between, so the wipe must have saved by itself.
        var disk = PrefsOnDisk(dataDir);
        Assert.All(Removed, key => Assert.False(disk.ContainsKey("v1_3_" + key), key));
        Assert.All(Kept, key => Assert.True(disk.ContainsKey("v1_3_" + key), key));
        // Wiped arrays keep their Length entry, set to 0.
        foreach (var array in new[] { "BoughtItemsKeys", "GemsBoughtItemsKeys", "PlayerRelationsFactions", "PlayerRelationsValues", "SavedPropertyArray" })
            Assert.Equal(Tagged(0), disk["v1_3_" + array + "Length"]);
        Assert.Equal(Tagged(40), disk["v1_3_GemsPlayerInfo"]);
        Assert.Equal(Tagged(900), disk["v1_3_TotalReceivedMoneyPlayerInfo"]);
        Assert.Equal("{\"GameInfoPrefs\":{\"numberBulletTank\":2}}", disk["dataKey"]);
    }

    [Fact]
    public void The_root_record_survives_a_new_game()
    {
        var manager = Launch();
        manager.GameInfoPrefs.SetRemoveAds();
        // Saved before the wipe and read back by a second run on the same folder, so the flag has
        // to outlive both.
        manager.OnSaveData();

        BaseProfile.ClearBaseProfileWithoutSystemSettings();
        var next = Relaunch();

        Assert.True(next.GameInfoPrefs.isRemoveAds);
    }

    [Fact]
    public void A_live_player_values_service_restarts_from_the_received_gems()
    {
        FillProfile();
        var values = new SceneObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        Assert.Equal((500, 3, 7), (values.GetInfoValue(PlayerInfoType.Money), values.GetInfoValue(PlayerInfoType.Gems), values.GetInfoValue(PlayerInfoType.LvL)));

        BaseProfile.ClearBaseProfileWithoutSystemSettings();

        // The same component must answer anew after the wipe: money goes from 500 to 0, gems from
        // 3 to 40, and the level from 7 to 1, not 0.
        Assert.Equal((0, 40, 1), (values.GetInfoValue(PlayerInfoType.Money), values.GetInfoValue(PlayerInfoType.Gems), values.GetInfoValue(PlayerInfoType.LvL)));
        Assert.Equal(900, values.GetInfoValue(PlayerInfoType.TotalReceivedMoney));
    }

    [Fact]
    public void Deletions_after_the_last_value_write_reach_the_disk_too()
    {
        BaseProfile.StoreValue(2, "MainVehicle");
        // An empty property list gives the wipe no property key to delete, yet the removal of
        // MainVehicle still has to be saved.
        BaseProfile.StoreValue(0, DataMaster.key_array + "Length");   // no property ever stamped

        BaseProfile.ClearBaseProfileWithoutSystemSettings();

        Assert.False(PrefsOnDisk(dataDir).ContainsKey("v1_3_MainVehicle"));
    }

    [Fact]
    public void A_wipe_of_an_empty_profile_only_sets_the_gems()
    {
        BaseProfile.ClearBaseProfileWithoutSystemSettings();

        var disk = PrefsOnDisk(dataDir);
        // With no received total stored, the gems come out as 0.
        Assert.Equal(Tagged(0), disk["v1_3_GemsPlayerInfo"]);
        Assert.DoesNotContain(disk.Keys, k => k.StartsWith("v1_3_Villa", StringComparison.Ordinal) || k == "v1_3_BoughtItemsKeys0");
    }

    [Fact]
    public void Clearing_the_coin_purchases_only_keeps_the_gem_purchases()
    {
        BaseProfile.StoreArray(new[] { 11 }, ShopManager.BoughtItemsKeysKey);
        BaseProfile.StoreArray(new[] { 21 }, ShopManager.GemsBoughtItemsKeysKey);

        // Passing true limits the clearing to the coin purchases; a cleared array then resolves to
        // null, not to an empty one.
        ShopManager.ClearBI(true);

        Assert.Null(BaseProfile.ResolveArray<int>(ShopManager.BoughtItemsKeysKey));
        Assert.Equal(new[] { 21 }, BaseProfile.ResolveArray<int>(ShopManager.GemsBoughtItemsKeysKey));
    }
}
