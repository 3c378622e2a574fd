using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.DebugTools;
using Game.GlobalComponent;
using Game.Items;
using Game.Weapons;

namespace Game.Tests.Scenes;

/// <summary>"GameMode"'s launchers: the debug aid gives them, the hero fires them, and their shots leave at his hold height ahead of him.</summary>
public class GameModeBlastsTests : EngineTest
{
    private WeaponController LoadGameMode()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(30);
        GameManager.ShowDebugs = true;
        return PlayerManager.instance!.WeaponController!;
    }

    /// <summary>The aid's weapons until the named one, which it puts in the hero's hand.</summary>
    private RangeWeaponProjectile InHand(WeaponController holder, WeaponNameList name)
    {
        var aid = EngineObject.FindObjectOfType<DebugNextWeapon>()!;
        GameItemWeapon? given;
        do given = aid.Run();
        while (given != null && given.Weapon!.WeaponNameInList != name);
        Assert.NotNull(given);
        int slot = Array.FindIndex(holder.WeaponSet.Slots, s => s.WeaponPrefab == given!.Weapon);
        Assert.Equal(WeaponSlotTypes.Heavy, holder.WeaponSet.Slots[slot].WeaponSlotType);
        Frames(2);
        Assert.Same(holder.WeaponSet.Slots[slot].WeaponInstance, holder.CurrentWeapon);
        return Assert.IsType<RangeWeaponProjectile>(holder.CurrentWeapon);
    }

    public static TheoryData<WeaponNameList, Type> Launchers => new()
    {
        { WeaponNameList.RPG, typeof(BallisticProjectile) },
        { WeaponNameList.Launcher, typeof(EffectAreaProjectile) },
    };

    [Theory]
    [MemberData(nameof(Launchers))]
    public void TheAidGivesALauncherWhoseShotLeavesAheadOfTheHeroAndBurstsAway(WeaponNameList name, Type kind)
    {
        var holder = LoadGameMode();
        var hero = PlayerManager.instance!.Player!;
        var launcher = InHand(holder, name);
        Assert.IsType(kind, launcher.Projectile);
        var pool = PoolManager.Instance;
        // Someone on the crosshair's line a few metres ahead, as a passer-by often is: the line is aimed at
        // a body, not at the pavement close in front of the hero.
        var ray = TargetManager.Instance!.GetCameraScreenPointToRay();
        var ahead = ray.Origin + ray.Direction * (Vector3.Dot(hero.Transform.Position - ray.Origin, ray.Direction) + 4f);
        pool.GetFromPool(GameMode.Instance!.npcPrefabs[0], new Vector3(ahead.X, hero.Transform.Position.Y, ahead.Z), Quaternion.Identity);
        Frames(2);

        // Fired on the press, before the arm raises it: from in front of the hero at the hold height, not from
        // the muzzle hanging at his knee.
        launcher.lastAttackTime = -10f;
        launcher.Attack(hero);
        var shot = EngineObject.FindObjectsOfType<Projectile>().Single(p => pool.IsInUse(p.SceneObject));
        var start = hero.Transform.InverseTransformPoint(shot.Transform.Position);
        Assert.Equal(1f, start.Y, 1);
        Assert.Equal(RangeWeaponProjectile.RaisedMuzzleReach, start.Z, 2);
        float farthest = 0f;
        for (int i = 0; i < 300 && pool.IsInUse(shot.SceneObject); i++)
        {
            farthest = MathF.Max(farthest, Vector3.Distance(hero.Transform.Position, shot.Transform.Position));
            Frames(1);
        }

        Assert.False(pool.IsInUse(shot.SceneObject));
        Assert.True(farthest > 2f, $"burst {farthest} m from the hero");
    }

    [Fact]
    public void ARocketsBlastShovesAndHurtsAParkedCar()
    {
        LoadGameMode();
        var car = EngineObject.FindObjectOfType<DebugParkCar>()!.Run()!;
        Frames(60);
        var rocket = (BallisticProjectile)((RangeWeaponProjectile)WeaponsSetup.Catalogue!.Find(WeaponNameList.RPG)!.Weapon).Projectile!;
        // In front of its bonnet, on the street it is parked along.
        var at = car.Transform.Position + car.Transform.Forward * 3.5f;
        var status = car.GetComponentInChildren<Game.Vehicle.VehicleStatus>()!;
        float health = status.Health.Current;

        var blast = PoolManager.Instance.GetFromPool(rocket.ExplosionPrefab!, at, Quaternion.Identity).GetComponent<Explosion>()!;
        blast.Init(null, null);
        // Long enough for a physics step to take the push.
        Frames(3);

        var body = car.MainRigidbody!;
        Assert.True(Vector3.Dot(body.Velocity, -car.Transform.Forward) > 0.5f, $"car moves {body.Velocity}");
        Assert.True(status.Health.Current < health);
    }
}
