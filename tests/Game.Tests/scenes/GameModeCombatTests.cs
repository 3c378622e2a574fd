using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.DebugTools;
using Game.Weapons;

namespace Game.Tests.Scenes;

/// <summary>"GameMode"'s weapons end to end: the hero's fists and a pistol hurt a person of the city.</summary>
public sealed class GameModeCombatTests : EngineTest
{
    private WeaponController LoadGameMode()
    {
        host.FrameDelta = 0.02f;
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(30);
        return PlayerManager.instance!.WeaponController!;
    }

    /// <summary>The game scene with the shop stand-in's weapon of that name taken in hand.</summary>
    private (WeaponController Holder, RangedWeapon Gun) InHand(Game.Items.WeaponNameList name)
    {
        var holder = LoadGameMode();
        GameManager.ShowDebugs = true;
        var shop = EngineObject.FindObjectOfType<DebugNextWeapon>()!;
        GameItemWeapon? given;
        do given = shop.Run();
        while (given != null && given.Weapon!.WeaponNameInList != name);
        holder.ChooseSlot(Array.FindIndex(holder.WeaponSet.Slots, s => ReferenceEquals(s.WeaponPrefab, given!.Weapon)));
        Frames(5);
        return (holder, (RangedWeapon)holder.CurrentWeapon!);
    }

    /// <summary>A person of the city standing on the hero's ground at a point along the given line.</summary>
    private static HitEntity PersonAt(Vector3 at)
    {
        var template = GameMode.Instance!.npcPrefabs[0];
        var person = Game.GlobalComponent.PoolManager.Instance.GetFromPool(template, at, Quaternion.Identity);
        return person.GetComponent<HitEntity>()!;
    }

    [Fact]
    public void APistolShotThroughTheCrosshairHurtsThePersonUnderIt()
    {
        var (holder, gun) = InHand(Game.Items.WeaponNameList.Glock);
        var hero = PlayerManager.instance!.Player!;
        // Four metres ahead of the hero, where the crosshair's line passes at body height (it meets the pavement
        // a few metres farther on); a passer-by may stand nearer.
        var ray = TargetManager.Instance!.GetCameraScreenPointToRay();
        float toHero = Vector3.Dot(hero.Transform.Position - ray.Origin, ray.Direction);
        var p = ray.Origin + ray.Direction * (toHero + 4f);
        PersonAt(new Vector3(p.X, hero.Transform.Position.Y, p.Z));
        Frames(2);
        var person = TargetManager.Instance.ShootFromCamera(hero, Vector3.Zero, out _, gun.AttackDistance, gun, true).HitEntity;
        Assert.NotNull(person);
        float before = person!.Health.Current;
        int loaded = gun.AmmoInCartridgeCount;

        gun.lastAttackTime = -10f;
        holder.Attack();
        holder.AttackWithWeapon();

        Assert.Equal(loaded - 1, gun.AmmoInCartridgeCount);
        Assert.True(person.Health.Current < before, $"health {person.Health.Current} of {before}");
    }

    [Fact]
    public void ANewHerosPunchHurtsAPersonInFrontOfHim()
    {
        var holder = LoadGameMode();
        var fists = Assert.IsType<MeleeWeapon>(holder.CurrentWeapon);
        var hero = PlayerManager.instance!.Player!;
        // Where the left fist is: the swing opens the volumes wherever the hands are.
        var fist = fists.MeleeAnimations[0].DamageTrigger!.Transform.Position;
        var person = PersonAt(new Vector3(fist.X, hero.Transform.Position.Y, fist.Z));
        Frames(2);
        float before = person.Health.Current;

        holder.MeleeWeaponAttack((int)MeleeAttackState.PunchLeft1);
        Frames(40);

        Assert.True(person.Health.Current < before, $"health {person.Health.Current} of {before}");
    }

    [Fact]
    public void HoldingFireHalfASecondFiresTheShotgunOnceWithinItsRest()
    {
        var (_, gun) = InHand(Game.Items.WeaponNameList.Shotgun);
        int loaded = gun.AmmoInCartridgeCount;
        // A first click takes the pointer (and fires nothing); the held press after it fires.
        Input.Device.SetMouseButton(0, true);
        Frames(2);
        Input.Device.SetMouseButton(0, false);
        Frames(2);
        Assert.Equal(loaded, gun.AmmoInCartridgeCount);

        Input.Device.SetMouseButton(0, true);
        Frames(25);
        Input.Device.SetMouseButton(0, false);
        Frames(30);

        Assert.Equal(loaded - 1, gun.AmmoInCartridgeCount);
    }
}
