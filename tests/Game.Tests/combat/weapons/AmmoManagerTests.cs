/*
 * Checks how reserve ammunition is gained, shared between guns and stored, using HolderWorld as
 * the scene. A gain goes through AmmoManager to the container of its calibre, and the new count is
 * also written to the shop's owned-item value, which is what a later start reads back. The tests
 * therefore often compare both numbers.
 */
using Engine;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

public sealed class AmmoManagerTests : EngineTest
{
    public enum Gain { Pickup, Reward }

    /// <summary>
    /// A stack is 15 and the halving is integer division, so a pickup gives 30 + 7 = 37 and a
    /// reward 30 + 15 = 45.
    /// </summary>
    [Theory]
    [InlineData(Gain.Pickup, 30 + HolderWorld.Stack / 2)]
    [InlineData(Gain.Reward, 30 + HolderWorld.Stack)]
    public void A_pickup_adds_half_a_stack_and_a_reward_a_whole_one_and_both_are_stored(Gain gain, int expected)
    {
        var w = new HolderWorld(storedReserve: 30);
        Assert.Equal(30, w.Reserve.AmmoCount);

        if (gain == Gain.Pickup) w.Ammo.AddAmmoPickup(AmmoTypes.mm9);
        else w.Ammo.AddAmmo(AmmoTypes.mm9);

        Assert.Equal(expected, w.Reserve.AmmoCount);
        Assert.Equal(expected, w.Shop.GetBIValue(HolderWorld.AmmoId, false));
    }

    [Fact]
    public void A_pickup_then_a_purchase_keep_both_gains()
    {
        var w = new HolderWorld(storedReserve: 30);
        w.Ammo.AddAmmoPickup(AmmoTypes.mm9);

        // The purchase has to add to the count left by the pickup: 30 + 7 + 15 = 52. Working from
        // the older stored 30 would give 45 and lose the pickup.
        w.Shop.Buy(w.AmmoItem);

        Assert.Equal(30 + HolderWorld.Stack / 2 + HolderWorld.Stack, w.Reserve.AmmoCount);
    }

    [Fact]
    public void A_restart_keeps_the_reserve_and_the_loadout()
    {
        var w = new HolderWorld(storedReserve: 30);
        StuffManager.Instance!.Init();
        w.Holder.EquipWeapon(w.Pistol, 2, false);
        w.Ammo.AddAmmoPickup(AmmoTypes.mm9);
        // Preferences must be written out before the second host opens the same data directory,
        // because that host starts from what is stored there.
        Prefs.Save();

        using var again = HeadlessHost.Create(dataDir);
        // Built without a stored reserve, so the count of 37 can only come from the earlier
        // session.
        var after = new HolderWorld();
        StuffManager.Instance!.Init();

        Assert.Equal(30 + HolderWorld.Stack / 2, after.Reserve.AmmoCount);
        var copy = Assert.IsType<RangedWeapon>(after.Holder.WeaponSet.Slots[2].WeaponInstance);
        Assert.Equal("Pistol", copy.Name);
        // Restoring fills the slot but draws nothing: the fists stay in hand, and no rounds move
        // from the reserve into a cartridge.
        Assert.Same(after.Fists, after.Holder.CurrentWeapon);
    }

    [Fact]
    public void Ammunition_of_no_type_or_without_a_reserve_changes_nothing()
    {
        var w = new HolderWorld(storedReserve: 30);
        // None has no container and cal12 has not been given one, so these calls must neither fail
        // nor create a container.
        w.Ammo.AddAmmo(AmmoTypes.None);
        w.Ammo.AddAmmoPickup(AmmoTypes.cal12);
        w.Ammo.UpdateAmmo(AmmoTypes.cal12);

        Assert.Null(w.Ammo.GetContainer(AmmoTypes.cal12));
        Assert.Equal(30, w.Reserve.AmmoCount);
        Assert.Single(w.Ammo.ammoContainers);
    }

    [Fact]
    public void An_ammunition_item_makes_the_reserve_of_its_calibre_once()
    {
        var w = new HolderWorld();
        var so = new SceneObject("Shells");
        var shells = so.AddComponent<GameItemAmmo>();
        shells.ID = 501;
        shells.AmmoType = AmmoTypes.cal12;
        shells.ShopVariables.PerStackAmount = 8;

        shells.Init();
        // The second call must find the existing container. Otherwise there would be a third one,
        // or 16 rounds in place of 8.
        shells.Init();

        var container = w.Ammo.GetContainer(AmmoTypes.cal12)!;
        Assert.Equal("cal12", container.SceneObject.Name);
        Assert.Same(w.Ammo.Transform, container.Transform.Parent);
        Assert.Equal(8, container.AmmoCount);
        Assert.Equal(2, w.Ammo.ammoContainers.Count);
    }

    [Fact]
    public void An_energy_reserve_of_the_hero_counts_its_whole_stamina()
    {
        var w = new HolderWorld();
        var so = new SceneObject("Battery");
        // Kept inactive until its fields are set, so the container is already marked as the hero's
        // when it becomes active.
        so.SetActive(false);
        var energy = so.AddComponent<EnergyAmmoContainer>();
        energy.IsPlayer = true;
        energy.ammoCount = 3;
        so.SetActive(true);
        w.Hero.stats.stamina.Setup(25.7f, 100f);

        // For the hero the count is current stamina with the fraction dropped, 25.7 to 25;
        // otherwise it is the container's own field, 3.
        Assert.Equal(25, energy.AmmoCount);
        energy.IsPlayer = false;
        Assert.Equal(3, energy.AmmoCount);
    }

    [Fact]
    public void Two_guns_of_one_calibre_draw_from_one_reserve()
    {
        var w = new HolderWorld(storedReserve: 12);
        w.Holder.EquipWeapon(w.Pistol, 2, false);
        w.Holder.EquipWeapon(w.SecondPistol, 3, false);

        // Choosing the slot is what loads the gun: 10 of the 12 rounds move to the cartridge and 2
        // remain.
        w.Holder.ChooseSlot(2);
        var first = (RangedWeapon)w.Holder.CurrentWeapon!;
        Assert.Same(w.Reserve, first.AmmoContainer);
        Assert.Equal(HolderWorld.Capacity, first.ammoInCartridgeCount);
        Assert.Equal(2, w.Reserve.AmmoCount);

        // Putting the first away returns its cartridge; the second then loads from the same count.
        w.Holder.ChooseSlot(3);
        var second = (RangedWeapon)w.Holder.CurrentWeapon!;
        Assert.Same(w.Reserve, second.AmmoContainer);
        Assert.Equal(0, first.ammoInCartridgeCount);
        Assert.Equal(HolderWorld.Capacity, second.ammoInCartridgeCount);
        Assert.Equal(2, w.Reserve.AmmoCount);
        Assert.Equal(2, w.Shop.GetBIValue(HolderWorld.AmmoId, false));
    }
}
