/*
 * Checks what a shot strikes and how the target manager classes it. The constructor registers the
 * layers and creates the factions manager and the target manager under test; Body adds people made
 * of a capsule and an entity, and GunOn hangs a weapon with a muzzle on one of them. CastWithRay
 * is given a ready ray, ShootAt a direction from the shooter, and ShootFromCamera a camera line
 * that is turned into a shot from the muzzle. The shot cases place their bodies, run a frame and
 * read the returned result.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;
using Game.Weapons;

namespace Game.Tests.Player.Aiming;

public sealed class TargetManagerShotTests : EngineTest
{
    private readonly TargetManager aim;

    public TargetManagerShotTests()
    {
        LayerKeys.RegisterWithEngine();
        new SceneObject("Factions").AddComponent<FactionsManager>();
        aim = new SceneObject("TargetManager").AddComponent<TargetManager>();
    }

    private HitEntity Body(string name, Faction faction, Vector3 at)
    {
        var so = new SceneObject(name) { Layer = LayerKeys.CharacterLayer };
        so.Transform.Position = at;
        // The capsule's centre is raised by 1, so the object's position is at the feet and a ray
        // at height 1 meets the middle of the body.
        so.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        so.AddComponent<Rigidbody>().IsKinematic = true;
        var e = so.AddComponent<HitEntity>();
        e.Faction = faction;
        return e;
    }

    /// <summary>A gun in the shooter's hands with its muzzle at a place of the shooter's.</summary>
    private static RangedWeapon GunOn(HitEntity shooter, Vector3 muzzleAt)
    {
        var gunObject = new SceneObject("Gun");
        gunObject.Transform.SetParent(shooter.Transform, false);
        var gun = gunObject.AddComponent<RangedWeapon>();
        var muzzle = new SceneObject(RangedWeapon.MuzzleName);
        muzzle.Transform.SetParent(gunObject.Transform, false);
        muzzle.Transform.LocalPosition = muzzleAt;
        gun.Muzzle = muzzle.Transform;
        return gun;
    }

    /// <summary>
    /// Differing sides are not enough to make an enemy: police facing a civilian get Default. The
    /// dead get it too, though the result still names them as the entity hit.
    /// </summary>
    public static TheoryData<string, Faction, Faction, bool, TargetType> Casts => new()
    {
        // what is ahead, the shooter's side, its side, dead → kind
        { "stranger", Faction.Gang, Faction.Civilian, false, TargetType.Enemy },
        { "fellow", Faction.Police, Faction.Police, false, TargetType.Default },
        { "civilian before the police", Faction.Police, Faction.Civilian, false, TargetType.Default },
        { "dead stranger", Faction.Gang, Faction.Civilian, true, TargetType.Default },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void ACastTellsAnEnemyFromAFriendOrTheDead(string name, Faction shooterSide, Faction faction, bool dead, TargetType kind)
    {
        var shooter = Body("Shooter", shooterSide, new Vector3(0f, 0f, -20f));
        var target = Body(name, faction, new Vector3(0f, 0f, 5f));
        target.Dead = dead;
        Frames(1);

        var r = aim.CastWithRay(shooter, new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitZ), 50f);

        Assert.Equal(kind, r.TargetType);
        Assert.Same(target, r.HitEntity);
        Assert.Same(target.SceneObject, r.TargetObject);
        // The capsule's surface lies 0.5 before its centre at 5, which leaves 4.5.
        Assert.Equal(4.5f, r.RayLength, 2);
    }

    [Fact]
    public void AShotIntoTheShootersOwnBodyHurtsNoOne()
    {
        var shooter = Body("Shooter", Faction.Gang, Vector3.Zero);
        Body("Behind", Faction.Civilian, new Vector3(0f, 0f, 5f));
        Frames(1);

        // The ray starts behind the shooter and enters his capsule from outside. He stops the
        // shot: his object is reported but no entity, and the civilian at z = 5 is not reached.
        var r = aim.CastWithRay(shooter, new Ray(new Vector3(0f, 1f, -2f), Vector3.UnitZ), 50f);

        Assert.Equal(TargetType.Default, r.TargetType);
        Assert.Null(r.HitEntity);
        Assert.Same(shooter.SceneObject, r.TargetObject);
    }

    [Fact]
    public void AMissReportsTheFullRayAndShootAtLeavesFromHoldHeight()
    {
        var shooter = Body("Shooter", Faction.Gang, new Vector3(3f, 0f, 0f));
        Frames(1);

        // The direction is given with length 7 to show that it is normalised: the shot still runs
        // 30, from x = 3 to x = 33, at a height of 1.
        var r = aim.ShootAt(shooter, new Vector3(1f, 0f, 0f) * 7f, 30f);

        Assert.Equal(TargetType.None, r.TargetType);
        Assert.Null(r.TargetObject);
        Assert.Equal(30f, r.RayLength);
        Assert.Equal(new Vector3(33f, 1f, 0f), r.HitPosition);
        Assert.Equal(Vector3.UnitX, r.HitVector);
    }

    [Fact]
    public void TheCrosshairHomeIsTheScreensCentre()
    {
        var built = WeaponsSetup.Create();
        Frames(1);
        Assert.Equal(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), built.CrosshairStartPoint);
    }

    [Fact]
    public void ACameraShotGoesFromTheMuzzleToWhatTheCrosshairSees()
    {
        var cam = new SceneObject("Camera").AddComponent<Engine.Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, -4f);
        aim.Camera = cam;
        var shooter = Body("Shooter", Faction.Player, new Vector3(0.5f, 0f, -2f));
        var gun = GunOn(shooter, new Vector3(0.3f, 1.2f, 0.5f));
        // Raised by 1, the target's capsule is centred at height 2, level with the camera, so the
        // line through the crosshair meets it.
        var target = Body("Target", Faction.Civilian, new Vector3(0f, 1f, 10f));
        Frames(1);

        var r = aim.ShootFromCamera(shooter, Vector3.Zero, out var dir, 50f, gun, true);

        Assert.Same(target, r.HitEntity);
        Assert.Equal(TargetType.Enemy, r.TargetType);
        Assert.True(dir.Z > 0.9f);
    }

    /// <summary>
    /// A person 3 behind the skin is reported instead of the vehicle; at 5 the vehicle's own status
    /// is the result. With 3 the driver's centre is at z = 3.4 and his front at 2.9.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(5f, false)]
    public void AShotIntoAVehicleReachesAPersonJustBehindItsSkin(float behind, bool reachesDriver)
    {
        var shooter = Body("Shooter", Faction.Gang, new Vector3(0f, 0f, -20f));
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        var status = car.AddComponent<Game.Vehicle.VehicleStatus>();
        // The skin faces the shot at z = -0.1; the driver's capsule front is half a metre before its centre.
        var driver = Body("Driver", Faction.Civilian, new Vector3(0f, 0f, -0.1f + behind + 0.5f));
        Frames(1);

        var r = aim.CastWithRay(shooter, new Ray(new Vector3(0f, 1f, -10f), Vector3.UnitZ), 50f);

        Assert.Same(reachesDriver ? driver : status, r.HitEntity);
    }

    [Fact]
    public void AShotLeavingFromInsideTheShootersBodyStillReachesWhatIsAhead()
    {
        var shooter = Body("Shooter", Faction.Gang, Vector3.Zero);
        var target = Body("Target", Faction.Civilian, new Vector3(0f, 0f, 5f));
        Frames(1);

        // ShootAt starts at the shooter's own position, so the ray begins within his capsule;
        // unlike a ray entering from outside, it must not end on him.
        var r = aim.ShootAt(shooter, Vector3.UnitZ, 50f);

        Assert.Same(target, r.HitEntity);
    }

    [Fact]
    public void ACameraLineThroughTheShootersHeadAimsAtWhatLiesPastHim()
    {
        var cam = new SceneObject("Camera").AddComponent<Engine.Camera>();
        // At height 1.6 the camera's line crosses the shooter's capsule, so the search for the aim
        // point has to pass over him.
        cam.Transform.Position = new Vector3(0f, 1.6f, -3f);
        aim.Camera = cam;
        var shooter = Body("Shooter", Faction.Player, Vector3.Zero);
        var gun = GunOn(shooter, new Vector3(0.3f, 1.2f, 0.6f));
        // A narrow mark right under the crosshair: only a shot that converges on it from the muzzle beside
        // the line gets there; one along the camera's forward passes it by.
        var mark = new SceneObject("Mark") { Layer = LayerKeys.CharacterLayer };
        // The mark reaches only 0.1 to each side, while the muzzle is 0.3 off the line.
        mark.Transform.Position = new Vector3(0f, 1.6f, 10f);
        mark.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        mark.AddComponent<Rigidbody>().IsKinematic = true;
        var target = mark.AddComponent<HitEntity>();
        target.Faction = Faction.Civilian;
        Frames(1);

        var r = aim.ShootFromCamera(shooter, Vector3.Zero, out _, 50f, gun, false);

        Assert.Same(target, r.HitEntity);
    }

    [Fact]
    public void AShotPassesSensingVolumesAndStrikesAPersonStandingInATriggerSolid()
    {
        var shooter = Body("Shooter", Faction.Gang, new Vector3(0f, 0f, -20f));
        var zone = new SceneObject("CameraZone");
        zone.Transform.Position = new Vector3(0f, 1f, 2f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 3f, 2f);
        // Both the zone and the person are triggers, so triggers cannot simply be ignored: the
        // zone, which has no entity, is passed, and the person behind it is struck.
        box.IsTrigger = true;
        var person = Body("Person", Faction.Civilian, new Vector3(0f, 0f, 6f));
        person.GetComponent<CapsuleCollider>()!.IsTrigger = true;
        Frames(1);

        var r = aim.CastWithRay(shooter, new Ray(new Vector3(0f, 1f, -5f), Vector3.UnitZ), 50f);

        Assert.Same(person, r.HitEntity);
        Assert.Equal(TargetType.Enemy, r.TargetType);
    }
}
