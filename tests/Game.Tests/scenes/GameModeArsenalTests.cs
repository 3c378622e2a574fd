using Engine;
using Engine.UI;
using Game.DebugTools;
using Game.Items;
using Game.Weapons;

namespace Game.Tests.Scenes;

/// <summary>"GameMode"'s arsenal: fists at the start, the shop stand-in's weapons, the weapon panel, and a restart.</summary>
public class GameModeArsenalTests : EngineTest
{
    private static WeaponController LoadGameMode(Action<int> frames)
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        frames(30);
        return PlayerManager.instance!.WeaponController!;
    }

    [Fact]
    public void A_new_hero_holds_its_fists_in_seven_slots_the_last_two_locked()
    {
        var holder = LoadGameMode(Frames);

        Assert.Equal(WeaponNameList.Fists, holder.CurrentWeapon!.WeaponNameInList);
        Assert.True(holder.CurrentWeapon.SceneObject.ActiveInHierarchy);
        Assert.Equal(HeroArsenal.Layout, holder.WeaponSet.Slots.Select(s => s.WeaponSlotType));
        Assert.Equal(new[] { true, true, true, true, true, false, false }, holder.WeaponSet.Slots.Select(s => s.Available));
        Assert.Equal(1f, holder.meleeWeaponDamageMultipler);
        Assert.False(holder.AmmoText!.SceneObject.ActiveSelf);
        foreach (AmmoTypes type in Enum.GetValues<AmmoTypes>().Where(t => t != AmmoTypes.None))
            Assert.NotNull(AmmoManager.Instance!.GetContainer(type));
    }

    [Fact]
    public void The_stand_in_gives_a_pistol_Tab_opens_the_panel_a_click_takes_it_and_a_restart_keeps_both()
    {
        var holder = LoadGameMode(Frames);
        GameManager.ShowDebugs = true;
        var shop = EngineObject.FindObjectOfType<DebugNextWeapon>()!;
        GameItemWeapon? given;
        do given = shop.Run();
        while (given != null && given.Weapon!.Type != WeaponTypes.Pistol);
        Assert.NotNull(given);
        int slot = Array.FindIndex(holder.WeaponSet.Slots, s => s.WeaponSlotType == WeaponSlotTypes.Additional);
        Assert.Same(given!.Weapon!.Name, holder.WeaponSet.Slots[slot].WeaponInstance!.Name);
        var gun = (RangedWeapon)given.Weapon;
        int stack = HeroArsenal.StackSizes[gun.AmmoType];
        Assert.Equal(stack, AmmoManager.Instance!.GetContainer(gun.AmmoType)!.AmmoCount);

        Input.Device.SetKey(KeyCode.Tab, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.Tab, false);
        var panel = EngineObject.FindObjectOfType<ChooseWeaponPanel>(true)!;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        var button = panel.SceneObject.GetComponentsInChildren<UIWeaponHelper>().Single(b => b.RelatedSlotIndex == slot);
        button.OnClick();
        Frames(2);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        var held = Assert.IsAssignableFrom<RangedWeapon>(holder.CurrentWeapon);
        Assert.True(held.SceneObject.ActiveInHierarchy);
        int cartridge = held.ammoInCartridgeCount;
        Assert.Equal(Math.Min(stack, held.AmmoCartridgeCapacity), cartridge);
        Assert.Equal($"{cartridge} / {stack - cartridge}", holder.AmmoText!.Value);
        Assert.True(holder.AmmoText.SceneObject.ActiveSelf);

        // Quitting puts the gun away, its cartridge back into the stored reserve.
        holder.Deinitialization();
        Engine.Prefs.Save();
        using var again = HeadlessHost.Create(dataDir);
        var after = LoadGameMode(n => again.RunFrames(n));

        Assert.Equal(given.Weapon.Name, after.WeaponSet.Slots[slot].WeaponInstance!.Name);
        Assert.Equal(stack, AmmoManager.Instance!.GetContainer(gun.AmmoType)!.AmmoCount);
        Assert.Equal(WeaponNameList.Fists, after.CurrentWeapon!.WeaponNameInList);
    }
}
