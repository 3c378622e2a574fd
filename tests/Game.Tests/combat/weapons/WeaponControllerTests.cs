/*
 * Tests how a character's weapon holder fills, empties, locks and switches its slots, stores them
 * in the player's loadout, and passes on attacks and damage. Most tests start from HolderWorld,
 * which supplies a holder with fists, sample weapons and a shop; the others attach a bare
 * controller to an object and fill its plain weapon list. Slot tests follow one path: equip a
 * weapon into a slot, choose that slot to take it in hand, then check both the holder and the
 * loadout. The loadout is shared through PlayerStoreProfile, and reloading it separates what was
 * saved from what is only in memory.
 */
using System.Numerics;
using Engine;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

public sealed class WeaponControllerTests : EngineTest
{
    /// <summary>
    /// Names the state before the rifle is equipped, or the kind of slot index or call used for it.
    /// </summary>
    public enum Setup { EmptySlot, SlotInHand, Locked, IndexPastEnd, NegativeIndex, Temporary }

    /// <summary>
    /// The answer is the id the slot held before, 0 for an empty slot and -1 for a refusal. A
    /// refusal changes nothing: the pistol stays in hand and stored, and an index outside the
    /// layout creates no key. Layout.Length is the first index past the end.
    /// </summary>
    public static TheoryData<Setup, int, int, bool, int?> EquipCases => new()
    {
        // setup, slot, answer, fists in hand afterwards, id stored under "WeaponSlot{slot}" (null: no key)
        { Setup.EmptySlot, 3, 0, true, HolderWorld.RifleId },
        { Setup.SlotInHand, 3, HolderWorld.PistolId, true, HolderWorld.RifleId },
        { Setup.Locked, 3, -1, false, HolderWorld.PistolId },
        { Setup.IndexPastEnd, HolderWorld.Layout.Length, -1, false, null },
        { Setup.NegativeIndex, -1, -1, false, null },
        { Setup.Temporary, 3, 0, true, HolderWorld.RifleId },
    };

    [Theory]
    [MemberData(nameof(EquipCases))]
    public void Equipping_answers_the_id_stored_before_and_leaves_fists_in_hand(Setup setup, int slot, int answer, bool fists, int? stored)
    {
        var w = new HolderWorld();
        var holder = w.Holder;
        // Except for the two fresh cases, the pistol in slot 3 is in hand.
        if (setup is not (Setup.EmptySlot or Setup.Temporary))
        {
            holder.EquipWeapon(w.Pistol, 3, false);
            holder.ChooseSlot(3);
        }
        // The lock has to come after the pistol is equipped and chosen, since a locked set would
        // ignore both.
        if (setup == Setup.Locked) holder.LockWeponSet();

        int result = holder.EquipWeapon(w.Rifle, slot, setup == Setup.Temporary);

        Assert.Equal(answer, result);
        Assert.Equal(fists, ReferenceEquals(holder.CurrentWeapon, w.Fists));
        var weapons = PlayerStoreProfile.CurrentLoadout!.Weapons;
        string key = Loadout.KeyFromWeaponSlot(slot);
        // A missing key becomes null, which keeps "never stored" apart from a stored zero.
        Assert.Equal(stored, weapons.TryGetValue(key, out int id) ? id : null);
        // Only a successful equip has a slot to inspect; with the refused indexes, reading
        // Slots[slot] would throw.
        if (answer >= 0)
        {
            var copy = Assert.IsType<RangedWeapon>(holder.WeaponSet.Slots[slot].WeaponInstance);
            // Equipping only fills the slot: the copy stays inactive until its slot is chosen. A
            // temporary gun has unlimited ammunition and a normal one is finite.
            Assert.False(copy.SceneObject.ActiveSelf);
            Assert.Equal(setup != Setup.Temporary, copy.IsFiniteAmmo);
        }
    }

    [Fact]
    public void A_temporary_weapon_is_not_saved_and_a_normal_one_is()
    {
        var w = new HolderWorld();
        w.Holder.EquipWeapon(w.Rifle, 3, true);
        // Reloading discards what is only in memory. The equip table finds the temporary rifle's
        // id in the current loadout, but here it is gone after the reload, so it was never written
        // out.
        PlayerStoreProfile.LoadLoadout();
        Assert.False(PlayerStoreProfile.CurrentLoadout!.Weapons.ContainsKey("WeaponSlot3"));

        w.Holder.EquipWeapon(w.Rifle, 3, false);
        PlayerStoreProfile.LoadLoadout();
        Assert.Equal(HolderWorld.RifleId, PlayerStoreProfile.CurrentLoadout!.Weapons["WeaponSlot3"]);
    }

    /// <summary>
    /// Rifles and shotguns share the main slot, pistols and SMGs the additional one. The values 6
    /// and -7 are none of the types named above them, and such unknown types fall back to
    /// Universal.
    /// </summary>
    public static TheoryData<WeaponTypes, WeaponSlotTypes> TargetSlots => new()
    {
        { WeaponTypes.None, WeaponSlotTypes.None },
        { WeaponTypes.Melee, WeaponSlotTypes.Melee },
        { WeaponTypes.Pistol, WeaponSlotTypes.Additional },
        { WeaponTypes.Rifle, WeaponSlotTypes.Main },
        { WeaponTypes.Heavy, WeaponSlotTypes.Heavy },
        { WeaponTypes.Shotgun, WeaponSlotTypes.Main },
        { WeaponTypes.SMG, WeaponSlotTypes.Additional },
        { (WeaponTypes)6, WeaponSlotTypes.Universal },
        { (WeaponTypes)(-7), WeaponSlotTypes.Universal },
    };

    [Theory]
    [MemberData(nameof(TargetSlots))]
    public void Every_weapon_type_has_its_slot_type(WeaponTypes type, WeaponSlotTypes expected)
    {
        var so = new SceneObject("Holder");
        var holder = so.AddComponent<WeaponController>();
        // Both components sit on one bare object, because the answer depends on the weapon's Type
        // alone and needs no slots or loadout.
        var gun = so.AddComponent<RangedWeapon>();
        gun.Type = type;
        Assert.Equal(expected, holder.GetTargetSlot(gun));
    }

    [Fact]
    public void A_free_slot_is_searched_among_its_type_and_the_usable_universal_slots()
    {
        // Three slots, in an order that matters: the universal one stands before the main one, so
        // a search that preferred exact matches would give a different answer.
        var set = new WeaponSet
        {
            Slots = new[]
            {
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.None },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Universal },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Main },
            },
        };
        // A universal slot before the main one is the answer for a main weapon.
        Assert.Equal(1, set.GetEmptySlotOfTypeInt(WeaponSlotTypes.Main));
        // This search wants the exact type and ignores universal slots, so it gives 2 where the
        // free-slot search gave 1. For a heavy weapon it finds nothing and answers -1, while the
        // free-slot search still offers the universal slot.
        Assert.Equal(2, set.FirstSlotOfType(WeaponSlotTypes.Main));
        // Indexes outside the array are tolerated: past the end there is no weapon, and -1 counts
        // as empty.
        Assert.Null(set.WeaponInSlot(3));
        Assert.True(set.SlotIsEmpty(-1));
        Assert.Equal(1, set.GetEmptySlotOfTypeInt(WeaponSlotTypes.Heavy));
        Assert.Equal(-1, set.FirstSlotOfType(WeaponSlotTypes.Heavy));
    }

    [Fact]
    public void A_slot_behind_an_unowned_item_is_skipped_until_the_item_is_bought()
    {
        var w = new HolderWorld();
        var set = w.Holder.WeaponSet;
        Assert.Equal(5, set.GetEmptySlotOfTypeInt(WeaponSlotTypes.Heavy));
        w.Holder.EquipWeapon(w.Rifle, 5, false);
        // Slot 6 is empty too, but its item is not owned, so with slot 5 taken the search has
        // nothing left and answers -1.
        Assert.Equal(-1, set.GetEmptySlotOfTypeInt(WeaponSlotTypes.Heavy));
        Assert.False(set.Slots[6].Available);

        // Handing over the item is enough: the slot becomes available without setting the holder
        // up again.
        w.Shop.Give(w.Unlock, false);

        Assert.True(set.Slots[6].Available);
        Assert.Equal(6, set.GetEmptySlotOfTypeInt(WeaponSlotTypes.Heavy));
    }

    [Fact]
    public void Un_equipping_the_slot_in_hand_returns_to_fists_and_stores_zero()
    {
        var w = new HolderWorld();
        w.Holder.EquipWeapon(w.Pistol, 2, false);
        w.Holder.ChooseSlot(2);
        Assert.IsType<RangedWeapon>(w.Holder.CurrentWeapon);

        w.Holder.UnEquipWeapon(2);

        Assert.Same(w.Fists, w.Holder.CurrentWeapon);
        Assert.True(w.Holder.WeaponSlotIsEmpty(2));
        // The gun's copy is dropped from the slot as well as taken out of the hand.
        Assert.Null(w.Holder.WeaponSet.Slots[2].WeaponInstance);
        PlayerStoreProfile.LoadLoadout();
        // The key stays with a zero instead of being removed, and it survives a reload, so the
        // emptied slot has been saved.
        Assert.Equal(0, PlayerStoreProfile.CurrentLoadout!.Weapons["WeaponSlot2"]);
    }

    [Fact]
    public void A_locked_set_ignores_choosing_equipping_and_un_equipping()
    {
        var w = new HolderWorld();
        w.Holder.EquipWeapon(w.Pistol, 2, false);
        // Locked after the pistol is in its slot, with the fists still in hand, so either ignored
        // call would leave a visible change.
        w.Holder.LockWeponSet();

        w.Holder.ChooseSlot(2);
        w.Holder.UnEquipWeapon(2);

        Assert.Same(w.Fists, w.Holder.CurrentWeapon);
        Assert.False(w.Holder.WeaponSlotIsEmpty(2));
        // Once unlocked, the same choice works, which also shows that the pistol outlived the
        // ignored un-equip.
        w.Holder.UnlockWeponSet();
        w.Holder.ChooseSlot(2);
        Assert.Equal(2, w.Holder.CurrentSlotIndex);
        Assert.IsType<RangedWeapon>(w.Holder.CurrentWeapon);
    }

    [Fact]
    public void Setting_the_holder_up_takes_the_melee_stat_before_any_melee_item()
    {
        // The stat has to be saved before the world is built. A saved value of 2 gives a
        // multiplier of 1.2.
        Game.Character.Stats.StatsManager.SaveStat(Game.Character.Stats.StatsList.MeleeWeaponDamage, 2);
        var w = new HolderWorld();
        // Clears the multiplier, so the value checked later can only have been written by
        // Initialization.
        w.Holder.meleeWeaponDamageMultipler = 0f;

        w.Holder.Initialization();

        Assert.Equal(1.2f, w.Holder.meleeWeaponDamageMultipler, 4);
        Assert.Same(w.Fists, w.Holder.CurrentWeapon);
    }

    [Fact]
    public void A_fresh_hero_punches_with_its_melee_stat()
    {
        var w = new HolderWorld();
        var victim = new SceneObject("Victim").AddComponent<HitEntity>();
        victim.Initialization();
        float before = victim.Health.Current;

        // With no stat saved the multiplier is exactly 1, not 0, so the punch deals the fists'
        // plain damage.
        Assert.Equal(1f, w.Holder.meleeWeaponDamageMultipler);
        // Goes through the fists' own event, so the test also fails if the holder has not attached
        // its damage handler to them.
        w.Fists.InflictDamageEvent!(w.Fists, w.Hero, victim, Vector3.Zero, Vector3.UnitZ, 0f);

        Assert.Equal(before - w.Fists.Damage, victim.Health.Current, 3);
    }

    [Fact]
    public void Melee_damage_scales_by_the_stat_and_ranged_damage_does_not()
    {
        var w = new HolderWorld();
        var victim = new SceneObject("Victim").AddComponent<HitEntity>();
        victim.Initialization();
        w.Holder.EquipWeapon(w.Pistol, 2, false);
        var gun = (RangedWeapon)w.Holder.WeaponSet.Slots[2].WeaponInstance!;
        w.Holder.meleeWeaponDamageMultipler = 1.5f;

        // The fists' damage of 10 times 1.5 takes 15 from 100. The gun then takes its plain 20,
        // where scaling would have made it 30, and leaves 65.
        w.Holder.InflictDamageEvent(w.Fists, w.Hero, victim, Vector3.Zero, Vector3.UnitZ, 0f);
        Assert.Equal(100f - 15f, victim.Health.Current, 3);
        w.Holder.InflictDamageEvent(gun, w.Hero, victim, Vector3.Zero, Vector3.UnitZ, 0f);
        Assert.Equal(100f - 15f - 20f, victim.Health.Current, 3);
    }

    /// <summary>
    /// None stands for a frame in which nothing was asked for.
    /// </summary>
    public enum Request { None, Camera, Direction, Entity }

    [Theory]
    [InlineData(Request.Camera, AttackMethod.Attack)]
    [InlineData(Request.Direction, AttackMethod.AttackByDirection)]
    [InlineData(Request.Entity, AttackMethod.AttackEntity)]
    [InlineData(Request.None, AttackMethod.None)]
    public void An_attack_request_waits_for_its_frame_and_stays_after_firing(Request request, AttackMethod method)
    {
        var w = new HolderWorld();
        var victim = new SceneObject("Victim").AddComponent<HitEntity>();
        switch (request)
        {
            case Request.Camera: w.Holder.Attack(); break;
            case Request.Direction: w.Holder.Attack(Vector3.UnitX); break;
            case Request.Entity: w.Holder.Attack(victim); break;
        }
        // Asking only records the method; the shot comes with AttackWithWeapon. The record is
        // still there after firing, so a caller must not read it as a sign of a shot still to
        // come.
        Assert.Equal(method, w.Holder.AttackTargetParameters.AttackMethod);

        w.Holder.AttackWithWeapon();

        Assert.Equal(method, w.Holder.AttackTargetParameters.AttackMethod);
        // Only firing without a request logs the unsupported-attack message; the three real
        // requests must leave it out of the log.
        Assert.Equal(request == Request.None, log.Any(l => l.Text == WeaponController.UnsupportedAttackMessage));
    }

    [Fact]
    public void Switching_left_from_the_first_of_three_listed_weapons_takes_the_last()
    {
        var so = new SceneObject("Holder");
        var holder = so.AddComponent<WeaponController>();
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject("W" + i);
            child.Transform.SetParent(so.Transform, false);
            holder.AddWeaponInList(child.AddComponent<MeleeWeapon>());
        }
        holder.InitWeapon(0);

        // False means left. From index 0 the step wraps round to 2, and the weapon left behind is
        // deactivated while the new one is shown.
        holder.SwitchWeapon(false);

        Assert.Equal(2, holder.CurrentWeaponIndex);
        Assert.Same(holder.Weapons[2], holder.CurrentWeapon);
        Assert.True(holder.Weapons[2].SceneObject.ActiveSelf);
        Assert.False(holder.Weapons[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Taking_a_gun_in_hand_shows_its_ammunition_and_fists_hide_it()
    {
        // A reserve of 30 loads the pistol's cartridge with 10 and leaves 20, hence the text "10 /
        // 20".
        var w = new HolderWorld(storedReserve: 30);
        var text = new SceneObject("AmmoText").AddComponent<Engine.UI.Text>();
        w.Holder.AmmoText = text;
        w.Holder.EquipWeapon(w.Pistol, 2, false);

        w.Holder.ChooseSlot(2);

        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal("10 / 20", text.Value);
        w.Holder.ActivateFists();
        Assert.False(text.SceneObject.ActiveSelf);
        // Taking the fists does not clear the chosen slot: the index stays 2, so it alone does not
        // tell what is in hand.
        Assert.Equal(2, w.Holder.CurrentSlotIndex);
    }

    /// <summary>
    /// Needs at least one weapon, because the first is added a second time at the end to show that
    /// duplicates are ignored: three weapons still give a count of 3.
    /// </summary>
    private static WeaponController ListHolder(params Weapon[] weapons)
    {
        var holder = new SceneObject("ListHolder").AddComponent<WeaponController>();
        foreach (var w in weapons)
        {
            w.Transform.SetParent(holder.Transform, false);
            holder.AddWeaponInList(w);
        }
        holder.AddWeaponInList(weapons[0]);
        return holder;
    }

    /// <summary>
    /// The archetype is set by hand, as the search by kind looks for it.
    /// </summary>
    private static T Listed<T>(string name, WeaponArchetype archetype) where T : Weapon, new()
    {
        var w = new SceneObject(name).AddComponent<T>();
        w.Archetype = archetype;
        return w;
    }

    [Fact]
    public void The_list_takes_a_weapon_by_kind_a_gun_only_with_rounds_and_by_name()
    {
        var knife = Listed<MeleeWeapon>("Knife", WeaponArchetype.Melee);
        var dry = Listed<RangedWeapon>("Dry", WeaponArchetype.Ranged);
        var loaded = Listed<RangedWeapon>("Loaded", WeaponArchetype.Ranged);
        loaded.AmmoOutOfCartridgeCount = 5;
        var holder = ListHolder(knife, dry, loaded);
        Assert.Equal(3, holder.Weapons.Count);

        // The dry gun comes earlier in the list but has no rounds in cartridge or reserve, so the
        // search moves on to the loaded one. A kind that is not listed answers false and leaves
        // the hand unchanged.
        Assert.True(holder.ActivateWeaponByType(WeaponArchetype.Ranged));
        Assert.Same(loaded, holder.CurrentWeapon);
        Assert.False(holder.ActivateWeaponByType(WeaponArchetype.Grenade));
        Assert.Same(loaded, holder.CurrentWeapon);

        // A search by name does not ask for rounds, so the dry gun can be taken this way. An
        // unknown name falls back to the knife.
        holder.GetWeapon("Dry");
        Assert.Same(dry, holder.CurrentWeapon);
        holder.GetWeapon("nothing by that name");
        Assert.Same(knife, holder.CurrentWeapon);
        // An index past the end of the three weapons does not throw; 7 lands on 1, which equals 7
        // mod 3.
        holder.GetWeapon(7);
        Assert.Equal(1, holder.CurrentWeaponIndex);

        // Dropping a listed gun takes the melee weapon in hand first.
        holder.InitWeapon(2);
        holder.RemoveWeaponFromList(loaded);
        Assert.Same(knife, holder.CurrentWeapon);
        Assert.DoesNotContain(loaded, holder.Weapons);
        // Asking for melee answers false even when a melee weapon is the only one listed.
        Assert.False(ListHolder(knife).ActivateWeaponByType(WeaponArchetype.Melee));
    }
}
