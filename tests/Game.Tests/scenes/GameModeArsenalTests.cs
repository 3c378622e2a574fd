/*
 * Loads the full "GameMode" scene and drives the hero's weapons through simulated keys, mouse
 * buttons and direct calls. The tests follow the ammunition from stored stack to cartridge and
 * back across a second host on the same data directory, the pointer lock that decides whether a
 * click counts as a shot, and the damage of one melee swing. Input is polled by frame, so each key
 * or button change is followed by frames before its effect is checked.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.DebugTools;
using Game.Items;
using Game.Weapons;

namespace Game.Tests.Scenes;

/// <summary>"GameMode"'s arsenal: fists at the start, the shop stand-in's weapons, the weapon panel, and a restart.</summary>
public class GameModeArsenalTests : EngineTest
{
    /// <summary>
    /// The caller passes the frame runner because the restart test loads the scene a second time on
    /// another host; running the first host's frames there would advance the wrong one. The 30
    /// frames let the scene start before the weapon controller is read.
    /// </summary>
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
        // The fists' volumes ride on the hero's two hands, wherever the fists' object hangs.
        var fists = Assert.IsType<MeleeWeapon>(holder.CurrentWeapon);
        var hands = fists.MeleeAnimations.Select(a => a.DamageTrigger!.Transform.Parent!.SceneObject.Name).Distinct().OrderBy(n => n);
        Assert.Equal(new[] { "hand.L", "hand.R" }, hands);
        Assert.All(fists.MeleeAnimations, a => Assert.True(a.DamageTrigger!.SceneObject.ActiveInHierarchy));
        Assert.False(holder.AmmoText!.SceneObject.ActiveSelf);
        // None stands for weapons without ammunition, so it is left out; every other type must
        // have a container even before a gun is owned.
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
        // Each Run hands over another weapon, so the loop repeats until a pistol comes. A null
        // also ends it, and the assertion below then reports that no pistol was given.
        do given = shop.Run();
        while (given != null && given.Weapon!.Type != WeaponTypes.Pistol);
        Assert.NotNull(given);
        int slot = Array.FindIndex(holder.WeaponSet.Slots, s => s.WeaponSlotType == WeaponSlotTypes.Additional);
        Assert.Same(given!.Weapon!.Name, holder.WeaponSet.Slots[slot].WeaponInstance!.Name);
        var gun = (RangedWeapon)given.Weapon;
        int stack = HeroArsenal.StackSizes[gun.AmmoType];
        // The aid puts the pistol in hand: its cartridge is loaded from the stack.
        var inHand = Assert.IsAssignableFrom<RangedWeapon>(holder.CurrentWeapon);
        Assert.Equal(gun.Name, inHand.Name);
        // Loading moves rounds and creates none: reserve plus cartridge must still equal the one
        // stack given.
        Assert.Equal(stack, AmmoManager.Instance!.GetContainer(gun.AmmoType)!.AmmoCount + inHand.ammoInCartridgeCount);

        // The panel closes through the scene's one weapon manager, the one that flashes the shots.
        Assert.Same(EngineObject.FindObjectsOfType<WeaponManager>(true).Single().chooseWeaponPanel, EngineObject.FindObjectOfType<ChooseWeaponPanel>(true)!.SceneObject);
        // The key is held for exactly one frame to make a single press, and the panel then stops
        // scaled time.
        Input.Device.SetKey(KeyCode.Tab, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.Tab, false);
        var panel = EngineObject.FindObjectOfType<ChooseWeaponPanel>(true)!;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Buttons are matched by slot index, so the click must select the very slot the pistol
        // went into.
        var button = panel.SceneObject.GetComponentsInChildren<UIWeaponHelper>().Single(b => b.RelatedSlotIndex == slot);
        button.OnClick();
        Frames(2);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        var held = Assert.IsAssignableFrom<RangedWeapon>(holder.CurrentWeapon);
        Assert.True(held.SceneObject.ActiveInHierarchy);
        int cartridge = held.ammoInCartridgeCount;
        // The cartridge takes what fits and the label shows loaded / reserve. A stack of 50 with a
        // capacity of 12, for example, would read "12 / 38".
        Assert.Equal(Math.Min(stack, held.AmmoCartridgeCapacity), cartridge);
        Assert.Equal($"{cartridge} / {stack - cartridge}", holder.AmmoText!.Value);
        Assert.True(holder.AmmoText.SceneObject.ActiveSelf);

        // Quitting puts the gun away, its cartridge back into the stored reserve.
        holder.Deinitialization();
        Engine.Prefs.Save();
        // The second host opens the same data directory, so it can only know the pistol and its
        // rounds from what was saved. Deinitialization has to come before the save, or the loaded
        // rounds would be missing from the stored count.
        using var again = HeadlessHost.Create(dataDir);
        var after = LoadGameMode(n => again.RunFrames(n));

        Assert.Equal(given.Weapon.Name, after.WeaponSet.Slots[slot].WeaponInstance!.Name);
        Assert.Equal(stack, AmmoManager.Instance!.GetContainer(gun.AmmoType)!.AmmoCount);
        // Ownership survives the restart but the selection does not: the hero starts with its
        // fists again.
        Assert.Equal(WeaponNameList.Fists, after.CurrentWeapon!.WeaponNameInList);
    }

    [Fact]
    public void Tab_frees_a_locked_pointer_so_the_click_that_closes_the_panel_fires_no_shot()
    {
        LoadGameMode(Frames);
        // A click on the view in the middle of the window locks the pointer, which is the state
        // Tab has to undo.
        Input.Device.MousePosition = new Vector2(640, 360);
        Input.Device.SetMouseButton(0, true);
        Frames(2);
        Input.Device.SetMouseButton(0, false);
        Frames(2);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);

        Input.Device.SetKey(KeyCode.Tab, true);
        Frames(1);
        Input.Device.SetKey(KeyCode.Tab, false);
        Frames(2);
        var panel = EngineObject.FindObjectOfType<ChooseWeaponPanel>(true)!;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.NotEqual(CursorLockMode.Locked, Cursor.LockState);

        // The button goes down on the panel's Close and the panel shuts while it is still held.
        Input.Device.SetMouseButton(0, true);
        Frames(1);
        // The panel is closed directly while the button stays down, so the same press carries over
        // into running play, where Fire must ignore it.
        panel.ClosePanel();
        Frames(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Input.GetButton("Fire"), "the closing click reached the game as a shot");
        Input.Device.SetMouseButton(0, false);
        Frames(1);

        // Nor is the click on the view that takes the pointer back; the next press fires.
        Input.Device.SetMouseButton(0, true);
        Frames(2);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Input.GetButton("Fire"), "the click that locked the pointer fired");
        Input.Device.SetMouseButton(0, false);
        Frames(1);
        // The release above matters: only a new press, begun with the pointer already locked, may
        // count as Fire.
        Input.Device.SetMouseButton(0, true);
        Frames(1);
        Assert.True(Input.GetButton("Fire"));
        Input.Device.SetMouseButton(0, false);
    }

    [Fact]
    public void A_fresh_hero_s_fist_swing_hurts_a_civilian_at_its_hand_once()
    {
        var holder = LoadGameMode(Frames);
        var fists = Assert.IsType<MeleeWeapon>(holder.CurrentWeapon);
        var hand = fists.MeleeAnimations[0].DamageTrigger!.Transform;
        var so = new SceneObject("Civilian") { Layer = LayerKeys.CharacterLayer };
        so.Transform.Position = hand.Position;
        so.AddComponent<Engine.Physics.SphereCollider>().Radius = 0.3f;
        var body = so.AddComponent<Engine.Physics.Rigidbody>();
        // Kinematic, so gravity and contacts cannot move the victim away from the hand before the
        // swing lands.
        body.IsKinematic = true;
        var victim = so.AddComponent<HitEntity>();
        victim.Faction = Faction.Civilian;
        // Called by hand before the health is read, so the starting value is taken from an
        // initialized victim.
        victim.Initialization();
        float before = victim.Health.Current;

        holder.MeleeWeaponAttack((int)Game.Character.CharacterController.MeleeAttackState.PunchLeft1);
        Frames(60);

        // One entry's volume over the victim hits once per opening, at the fists' own damage times the stat of 1.
        int volumesOver = fists.MeleeAnimations.Count(a => Vector3.Distance(a.DamageTrigger!.Transform.Position, so.Transform.Position) < 0.6f);
        // With one volume in reach the loss is one Damage, with two it is twice that; the last
        // argument compares to three decimals. If no volume were in reach this would hold without
        // a hit, which is why the next line demands a real loss.
        Assert.Equal(before - volumesOver * fists.Damage, victim.Health.Current, 3);
        Assert.True(victim.Health.Current < before);
    }
}
