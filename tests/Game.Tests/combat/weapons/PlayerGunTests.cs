/*
 * Checks the hero's guns through GetRangedAttackState, which reports what the gun can do and also
 * opens the add-bullets popup when cartridge and reserve are both empty. The popup stops time and
 * sets a flag on Manager until it is closed or its reward is paid. InHand equips and draws a gun,
 * and WithPopups adds the services the popup needs. Drawing a gun moves rounds out of the shared
 * reserve, so tests that need exact counts set them after InHand.
 */
using Corvel.Framework;
using Engine;
using Engine.Services;
using Engine.UI;
using Game.Character.CharacterController;
using Game.GlobalComponent.HelpfulAds;
using Game.Weapons;

namespace Game.Tests.Combat.Weapons;

/// <summary>The hero's guns in the holder's world: the shared reserve, its saving, and the dry-reserve popup.</summary>
public sealed class PlayerGunTests : EngineTest
{
    public PlayerGunTests()
    {
        host.FrameDelta = 0.02f;
        // Registered up front, so the popup's template is known by the time a gun asks for it.
        PopupTemplates.Register();
        new SceneObject("Factions").AddComponent<FactionsManager>();
    }

    /// <summary>
    /// Equipping only fills the slot. ChooseSlot puts the previous weapon away, returning its
    /// rounds, and loads this one from the reserve.
    /// </summary>
    private static RangedWeapon InHand(HolderWorld w, GameItemWeapon item, int slot)
    {
        w.Holder.EquipWeapon(item, slot, false);
        w.Holder.ChooseSlot(slot);
        return (RangedWeapon)w.Holder.CurrentWeapon!;
    }

    /// <summary>
    /// Needed before a gun runs dry in tests that expect the popup.
    /// </summary>
    private static void WithPopups()
    {
        UiFactory.CreateCanvas("Popups", sortingOrder: 10).SceneObject.AddComponent<PopupManager>();
        new SceneObject("HelpfullAdsManager").AddComponent<HelpfullAdsManager>();
    }

    /// <summary>
    /// The popup needs both counts at zero: rounds left in the reserve lead to a reload instead.
    /// </summary>
    public static TheoryData<string, int, int, RangedAttackState, bool> DryReserve => new()
    {
        // name, cartridge, reserve → state, popup open
        { "loaded", 5, 0, RangedAttackState.Shoot, false },
        { "empty, reserve left", 0, 5, RangedAttackState.Recharge, false },
        { "empty and dry", 0, 0, RangedAttackState.Idle, true },
    };

    [Theory]
    [MemberData(nameof(DryReserve))]
    public void AnEmptyGunWithADryReservePausesOnThePopup(string name, int cartridge, int reserve, RangedAttackState expected, bool popup)
    {
        var w = new HolderWorld();
        WithPopups();
        Frames(2);
        var gun = InHand(w, w.Pistol, 2);
        // Both counts are overwritten after drawing, which would otherwise have moved rounds
        // between them.
        gun.AmmoInCartridgeCount = cartridge;
        w.Reserve.AmmoCount = reserve;
        // Rules out the attack delay as the reason for the answer.
        gun.lastAttackTime = -10f;

        // Uses a plain condition so that a failure can show the row's name.
        Assert.True(expected == gun.GetRangedAttackState(), name);
        Assert.Equal(popup, Manager.Instance.popupAddBulletIsShowing);
        Assert.Equal(popup, Time.TimeScale == 0f);
        Assert.Equal(popup, PopupAddBullet.Instance != null && PopupAddBullet.Instance.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnePopupAtATimeAndItsRewardIsAStackOfTheCalibre()
    {
        var w = new HolderWorld();
        WithPopups();
        var ads = PlatformServices.MediationAds;
        ads.Load(AdFormat.Rewarded, MaxKeys.rewardedID);
        // The rewarded ad loads over several frames, so the loop waits for it, up to 200 frames or
        // 4 s, before the popup stops time.
        for (int i = 0; i < 200 && !ads.IsReady(AdFormat.Rewarded, MaxKeys.rewardedID); i++) Frames(1);
        var gun = InHand(w, w.Pistol, 2);
        gun.AmmoInCartridgeCount = 0;
        w.Reserve.AmmoCount = 0;
        gun.GetRangedAttackState();
        var first = PopupAddBullet.Instance;
        // Asking again while the popup is open must not create a second one.
        gun.GetRangedAttackState();
        Assert.Same(first, PopupAddBullet.Instance);

        first!.ButtonAddBullet();
        host.RunSeconds(1.5f);
        // The reward is paid after the ad has run and its overlay is closed. It is a whole stack
        // of 15, not the half stack of a pickup.
        PlatformServices.Overlay.Close();
        Frames(1);

        Assert.False(Manager.Instance.popupAddBulletIsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(HolderWorld.Stack, w.Reserve.AmmoCount);
    }

    [Fact]
    public void ClosingThePopupResumesWithNothingGainedAndAllowsTheNextOne()
    {
        var w = new HolderWorld();
        WithPopups();
        Frames(2);
        var gun = InHand(w, w.Pistol, 2);
        gun.AmmoInCartridgeCount = 0;
        w.Reserve.AmmoCount = 0;
        gun.GetRangedAttackState();
        PopupAddBullet.Instance!.ButtonClose();

        Assert.False(Manager.Instance.popupAddBulletIsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, w.Reserve.AmmoCount);
        // Closing hides the popup and keeps the instance. The flag must be cleared as well, or the
        // next dry gun could not open it again.
        Assert.False(PopupAddBullet.Instance.SceneObject.ActiveSelf);
        gun.GetRangedAttackState();
        Assert.True(Manager.Instance.popupAddBulletIsShowing);
    }

    [Fact]
    public void TheHerosOwnHeadOnTheCameraLineDoesNotStopItsShot()
    {
        LayerKeys.RegisterWithEngine();
        var w = new HolderWorld();
        // Puts the hero's colliders, inactive ones included, on the layer the ray below tests, so
        // his body really lies on the camera line.
        foreach (var t in w.Hero.SceneObject.GetComponentsInChildren<Engine.Physics.Collider>(true))
            t.SceneObject.Layer = LayerKeys.CharacterLayer;
        var aim = new SceneObject("TargetManager").AddComponent<TargetManager>();
        var cam = new SceneObject("Camera").AddComponent<Engine.Camera>();
        // Behind and above the hero, looking at a point above his feet: the line passes through his body.
        var hero = w.Hero.Transform.Position;
        cam.Transform.Position = hero + new System.Numerics.Vector3(0f, 1.6f, -3f);
        aim.Camera = cam;
        // Someone to shoot at, six units ahead of the hero and beyond him as seen from the camera.
        var stranger = new SceneObject("Stranger") { Layer = LayerKeys.CharacterLayer };
        stranger.Transform.Position = hero + new System.Numerics.Vector3(0f, 0f, 6f);
        stranger.AddComponent<Engine.Physics.CapsuleCollider>().Center = new System.Numerics.Vector3(0f, 1f, 0f);
        stranger.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
        stranger.AddComponent<HitEntity>().Faction = Faction.Civilian;
        Frames(2);
        var gun = InHand(w, w.Pistol, 2);
        Frames(1);
        gun.AmmoInCartridgeCount = 5;
        gun.lastAttackTime = -10f;
        // Confirms the setup first: the nearest character on the line is the hero himself. Without
        // this the final check could pass with nothing in the way.
        Assert.True(Engine.Physics.Physics.Raycast(aim.GetCameraScreenPointToRay(), out var first, 50f, 1 << LayerKeys.CharacterLayer));
        Assert.Same(w.Hero, first.Collider!.GetComponentInParent<HitEntity>());

        Assert.Equal(RangedAttackState.Shoot, gun.GetRangedAttackState());
    }

    [Fact]
    public void TwoGunsOfOneCalibreShareOneReserveAndAReloadSavesIt()
    {
        var w = new HolderWorld(storedReserve: 14);
        Frames(2);
        var pistol = InHand(w, w.Pistol, 2);
        // Taken in hand empty, it loaded a full cartridge from the stored 14.
        Assert.Equal((HolderWorld.Capacity, 4), (pistol.AmmoInCartridgeCount, w.Reserve.AmmoCount));
        Assert.Equal(4, w.Shop.GetBIValue(HolderWorld.AmmoId, false));

        pistol.AmmoInCartridgeCount = 0; // fired dry
        // The reserve holds fewer rounds than a cartridge, so the second gun takes the 4 that are
        // left and not 10, and the stored count drops to 0.
        var second = InHand(w, w.SecondPistol, 4);
        Assert.Equal((4, 0), (second.AmmoInCartridgeCount, w.Reserve.AmmoCount));
        Assert.Equal(0, w.Shop.GetBIValue(HolderWorld.AmmoId, false));

        // Putting it away hands its cartridge back to the shared count, which is stored.
        w.Holder.ActivateFists();
        Assert.Equal(4, w.Reserve.AmmoCount);
        Assert.Equal(4, w.Shop.GetBIValue(HolderWorld.AmmoId, false));
    }
}
