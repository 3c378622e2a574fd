/*
 * Checks that StuffManager.Init rebuilds the hero's slots from the stored loadout. Entries are
 * saved before Init runs, and the slots, the loadout in memory and the logged problems are read
 * afterwards.
 */
using Corvel.Framework;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

/// <summary>The saved loadout put back into the hero's slots at the start of play.</summary>
public sealed class LoadoutRestoreTests : EngineTest
{
    /// <summary>
    /// Zero marks an empty slot and is silent. 999 is not in the catalogue, and the ammunition id
    /// is there but is no weapon, so both warn.
    /// </summary>
    public static TheoryData<int, string?, bool> Entries => new()
    {
        // stored id under WeaponSlot2, the weapon then in slot 2, a warning
        { HolderWorld.PistolId, "Pistol", false },
        { 0, null, false },
        { 999, null, true },
        { HolderWorld.AmmoId, null, true },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_stored_slot_gets_its_catalogue_weapon_and_an_unknown_id_leaves_it_empty(int stored, string? weapon, bool warned)
    {
        PlayerStoreProfile.LoadLoadout();
        PlayerStoreProfile.CurrentLoadout!.Weapons[Loadout.KeyFromWeaponSlot(2)] = stored;
        PlayerStoreProfile.SaveLoadout();
        // Drops earlier messages, so a warning found later comes from building the world or from
        // Init.
        log.Clear();
        var w = new HolderWorld();

        StuffManager.Instance!.Init();

        Assert.Equal(weapon, w.Holder.WeaponSet.Slots[2].WeaponInstance?.Name);
        Assert.Same(w.Fists, w.Holder.CurrentWeapon);
        Assert.Equal(warned, Problems.Any(p => p.Contains("WeaponSlot2") && p.Contains(stored.ToString())));
    }

    [Fact]
    public void After_a_new_game_wipe_play_starts_from_the_stored_loadout_not_the_one_in_memory()
    {
        var w = new HolderWorld(storedReserve: 30);
        w.Holder.EquipWeapon(w.Pistol, 2, false);
        Assert.Equal(HolderWorld.PistolId, PlayerStoreProfile.CurrentLoadout!.Weapons["WeaponSlot2"]);

        // Clears what is stored, while the pistol equipped above was still recorded in memory;
        // Init must read the loadout again.
        BaseProfile.ClearBaseProfileWithoutSystemSettings();
        StuffManager.Instance!.Init();
        // Owned items are held in a separate static store, so they are reloaded on their own.
        ShopManager.LoadBI();

        Assert.Empty(PlayerStoreProfile.CurrentLoadout!.Weapons);
        Assert.Equal(0, w.Shop.GetBIValue(HolderWorld.AmmoId, false));
    }
}
