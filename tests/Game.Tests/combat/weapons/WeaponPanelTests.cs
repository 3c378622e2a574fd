/*
 * Tests the weapon choice screen: how a slot button reflects the state of its slot, and how the
 * panel opens, pauses the game, takes a choice and closes. Buttons are built by hand, inactive,
 * and switched on once the holder is in the wanted state. A click goes from the button to the
 * holder, which may ignore it, and then the panel closes and time runs again. Time.TimeScale is
 * global, so the tests read it to see whether the game is paused.
 */
using Engine;
using Engine.UI;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

public sealed class WeaponPanelTests : EngineTest
{
    public enum SlotState { Empty, EmptyLocked, FilledInHand, FilledElsewhere }

    /// <summary>
    /// Gathers the visible parts of a button. Records compare by value, so one assertion checks the
    /// six together and a failure prints them side by side.
    /// </summary>
    private sealed record Look(bool Clickable, string? Icon, bool Selected, bool Normal, bool LockMark, bool AddMark);

    private static UIWeaponHelper SlotButton(int index, Transform parent)
    {
        var so = new SceneObject("Slot" + index);
        // Kept inactive while its parts are attached, so the helper does not come alive with its
        // fields unset. The caller activates it when the scene is ready.
        so.SetActive(false);
        so.Transform.SetParent(parent, false);
        so.AddComponent<Image>();
        so.AddComponent<Button>();
        var helper = so.AddComponent<UIWeaponHelper>();
        helper.RelatedSlotIndex = index;
        helper.WeaponIcon = Child<Image>(so, "Icon");
        helper.bgSelect = Child<Image>(so, "Select");
        helper.bgNormal = Child<Image>(so, "Normal");
        helper.bgClose = Child<Image>(so, "Close");
        helper.EmptySlotIcon = Sprite.Rounded(4, "empty");
        helper.objLocked = new SceneObject("Lock");
        helper.objLocked.Transform.SetParent(so.Transform, false);
        helper.objAdd = new SceneObject("Add");
        helper.objAdd.Transform.SetParent(so.Transform, false);
        return helper;
    }

    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// An empty slot cannot be clicked, but a locked one can. The add mark and the lock mark
    /// exclude each other, and a filled slot shows neither.
    /// </summary>
    public static TheoryData<SlotState> States => new() { SlotState.Empty, SlotState.EmptyLocked, SlotState.FilledInHand, SlotState.FilledElsewhere };

    [Theory]
    [MemberData(nameof(States))]
    public void A_slot_button_shows_its_slot(SlotState state)
    {
        var w = new HolderWorld();
        w.Shop.ShopIcons.LockedSlotSprite = Sprite.Rounded(6, "locked");
        var gunIcon = Sprite.Rounded(8, "gun");
        // Slot 6 of the test layout lies behind an item the hero does not own; slot 2 is open from
        // the start.
        int index = state == SlotState.EmptyLocked ? 6 : 2;
        if (state is SlotState.FilledInHand or SlotState.FilledElsewhere)
        {
            // The icon is given to the pistol before it is equipped, so it is already there when
            // the slot is filled.
            w.Pistol.Weapon!.image = gunIcon;
            w.Holder.EquipWeapon(w.Pistol, 2, false);
            w.Holder.EquipWeapon(w.Rifle, 3, false);
            // Both guns are equipped in either case; only the choice differs. With slot 3 in hand,
            // the button for slot 2 shows a filled slot without the selected background.
            w.Holder.ChooseSlot(state == SlotState.FilledInHand ? 2 : 3);
        }
        var canvas = UiFactory.CreateCanvas("Panel");
        var button = SlotButton(index, canvas.Transform);

        // Activated only after the slots are filled and chosen, and given one frame before its
        // look is read.
        button.SceneObject.SetActive(true);
        Frames(1);

        var look = new Look(button.Button!.Interactable, button.WeaponIcon!.Sprite?.Name, button.bgSelect!.Enabled,
            button.bgNormal!.Enabled, button.objLocked!.ActiveSelf, button.objAdd!.ActiveSelf);
        var expected = state switch
        {
            SlotState.Empty => new Look(false, "empty", false, true, false, true),
            SlotState.EmptyLocked => new Look(true, "locked", false, true, true, false),
            SlotState.FilledInHand => new Look(true, "gun", true, false, false, false),
            _ => new Look(true, "gun", false, true, false, false),
        };
        Assert.Equal(expected, look);
        Assert.False(button.bgClose!.Enabled);
    }

    private static (ChooseWeaponPanel Panel, WeaponManager Manager) Panel(HolderWorld w)
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        canvas.SceneObject.AddComponent<UIGame>();
        var panelObject = new SceneObject("WeaponPanel");
        panelObject.Transform.SetParent(canvas.Transform, false);
        var panel = panelObject.AddComponent<ChooseWeaponPanel>();
        // The panel starts closed, so opening it is a real change. The manager holds the panel's
        // object as well, for the code that reaches the panel through it.
        panelObject.SetActive(false);
        var manager = new SceneObject("WeaponManager").AddComponent<WeaponManager>();
        manager.chooseWeaponPanel = panelObject;
        return (panel, manager);
    }

    [Fact]
    public void A_click_takes_the_slot_in_hand_closes_the_panel_and_resumes()
    {
        var w = new HolderWorld();
        w.Holder.EquipWeapon(w.Pistol, 2, false);
        var (panel, _) = Panel(w);
        var button = SlotButton(2, panel.Transform);
        button.SceneObject.SetActive(true);

        panel.OpenPanel();
        Assert.True(panel.SceneObject.ActiveSelf);
        // An open panel stops game time. The click has to bring the scale back to 1, or the game
        // would stay frozen behind a closed panel.
        Assert.Equal(0f, Time.TimeScale);

        button.OnClick();

        Assert.Equal(2, w.Holder.CurrentSlotIndex);
        Assert.Equal("Pistol", w.Holder.CurrentWeapon!.Name);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_locked_set_ignores_the_choice_but_the_panel_still_closes()
    {
        var w = new HolderWorld();
        w.Holder.EquipWeapon(w.Pistol, 2, false);
        // Locked after the pistol is stored, so slot 2 is filled and the click fails only because
        // of the lock.
        w.Holder.LockWeponSet();
        var (panel, _) = Panel(w);
        var button = SlotButton(2, panel.Transform);
        button.SceneObject.SetActive(true);
        panel.OpenPanel();

        button.OnClick();

        // The ignored choice leaves the fists in hand, yet closing and resuming do not depend on
        // it; otherwise the player would be stuck in a paused game.
        Assert.Same(w.Fists, w.Holder.CurrentWeapon);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    public enum Blocker { Driving, Ragdoll }

    [Theory]
    [InlineData(Blocker.Driving)]
    [InlineData(Blocker.Ragdoll)]
    public void The_panel_does_not_open_while_driving_or_knocked_down(Blocker blocker)
    {
        var w = new HolderWorld();
        var (panel, _) = Panel(w);
        if (blocker == Blocker.Driving) w.Hero.InVehicle = true;
        else w.Hero.ReplaceOnRagdoll(true, false);
        // Confirms the set-up itself: a ragdoll exists in the knocked-down case and not in the
        // driving one, so the two refusals are tested separately.
        Assert.Equal(blocker == Blocker.Ragdoll, w.Hero.CurrentRagdoll != null);

        panel.OpenPanel();

        Assert.False(panel.SceneObject.ActiveSelf);
        // A refused opening must not pause either, since no panel would be there to start time
        // again.
        Assert.Equal(1f, Time.TimeScale);
    }
}
