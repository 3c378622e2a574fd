/*
 * Follows a vehicle's damage from the first smoke to the wreck and back through the pool. The
 * constructor dresses the fixture's template with smoke, blast and wreck before any car is taken,
 * so the copies made by Parked carry them. Health is 100 by default, which lets damage be read as
 * percent. Tests drive VehicleStatus directly through OnHit, Repair or Die, and step frames only
 * where time matters: 50 frames make one second. State shared with the rest of the game, such as
 * the player and the interactions manager, is created only by the tests that need it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Vehicle;
using Game.World;

namespace Game.Tests.Vehicles;

/// <summary>A vehicle's damage: smoke by stage, fire and repair, the wreck and the blast, and what the pool puts right.</summary>
public sealed class VehicleStatusTests : EngineTest
{
    /// <summary>
    /// The same four places as the fixture's own wheels, so the wreck's wheels start where the
    /// car's were.
    /// </summary>
    private static readonly Vector3[] WheelSpots =
    {
        new(-1f, -0.5f, 1.4f), new(1f, -0.5f, 1.4f), new(-1f, -0.5f, -1.4f), new(1f, -0.5f, -1.4f),
    };

    private readonly VehicleFixture fixture;

    public VehicleStatusTests()
    {
        host.FrameDelta = Time.FixedDeltaTime;
        fixture = new VehicleFixture();
        // The template is inactive, so the search is told to include inactive objects.
        var status = fixture.Template.GetComponentInChildren<VehicleStatus>(true)!;
        status.Health.Setup(100f, 100f);
        VehicleDamageContent.Dress(status, "Fixture", VehicleFixture.BodySize, WheelSpots, 0.35f, new Vector3(0f, 0.4f, 1.6f));
    }

    /// <summary>
    /// Gravity is off because these tests have no ground; a car that burns for seconds would
    /// otherwise fall out of place.
    /// </summary>
    private DrivableCar Parked(Vector3? at = null)
    {
        var car = fixture.Take(at ?? Vector3.Zero);
        car.MainRigidbody!.UseGravity = false;
        return car;
    }

    /// <summary>
    /// The smoke on show is the first child of SmokePoint; null means that no smoke is attached.
    /// </summary>
    private static SceneObject? SmokeShown(VehicleStatus status) =>
        status.SmokePoint!.Transform.ChildCount > 0 ? status.SmokePoint.Transform.GetChild(0).SceneObject : null;

    /// <summary>
    /// Columns are the health set first, the health set next, and the stage expected after the
    /// second. 25 of 100 is 0.25, which rounds to 0.2 and is already Critical, while 30 is still
    /// Medium. 4 of 100 rounds to 0, so the Critical reached at 20 remains, just as Medium remains
    /// after 50 and 0.
    /// </summary>
    public static TheoryData<float, float, VehicleStatus.SmokeState> Stages => new()
    {
        { 100f, 100f, VehicleStatus.SmokeState.None },
        // 0.75 rounds to 0.8 (halves to even), still above the first threshold; 0.74 rounds to 0.7.
        { 100f, 75f, VehicleStatus.SmokeState.None },
        { 100f, 74f, VehicleStatus.SmokeState.Low },
        { 100f, 50f, VehicleStatus.SmokeState.Medium },
        { 100f, 30f, VehicleStatus.SmokeState.Medium },
        { 100f, 25f, VehicleStatus.SmokeState.Critical },
        { 100f, 20f, VehicleStatus.SmokeState.Critical },
        // Once the rounded fraction is 0 the stage stays where it was.
        { 20f, 4f, VehicleStatus.SmokeState.Critical },
        { 50f, 0f, VehicleStatus.SmokeState.Medium },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_smoke_follows_the_health_rounded_to_tenths(float before, float health, VehicleStatus.SmokeState expected)
    {
        var status = Parked().GetVehicleStatus()!;
        // Health is set directly and not through a hit, so that only UpdateSmokeState can change
        // the stage; the first call brings the car to the stage it starts from.
        status.Health.Set(before);
        status.UpdateSmokeState();
        status.Health.Set(health);
        status.UpdateSmokeState();

        Assert.Equal(expected, status.currentSmokeState);
        var shown = SmokeShown(status);
        if (expected == VehicleStatus.SmokeState.None) Assert.Null(shown);
        else
        {
            Assert.NotNull(shown);
            // The pool knows which template a copy came from, which proves that the smoke shown is
            // the one for this stage.
            Assert.Same(VehicleDamageContent.Smoke(expected), fixture.Pool.PrefabOf(shown));
            Assert.True(shown!.GetComponent<ParticleSystem>()!.IsPlaying);
        }
        // Changing stage has to replace the smoke and not add to it, so there is one child at
        // most.
        Assert.InRange(status.SmokePoint!.Transform.ChildCount, 0, 1);
    }

    [Fact]
    public void Without_a_place_for_smoke_a_vehicle_never_changes_stage_and_so_never_catches_fire()
    {
        var status = Parked().GetVehicleStatus()!;
        status.SmokePoint = null;
        // This leaves 15 of 100, well inside the Critical range, so only the missing SmokePoint
        // keeps the stage at None and the car from burning.
        status.OnHit(DamageType.Bullet, null, 85f, Vector3.Zero, Vector3.Zero);
        Frames(120);
        Assert.Equal(VehicleStatus.SmokeState.None, status.currentSmokeState);
        Assert.False(status.burned);
        Assert.Equal(15f, status.Health.Current);
    }

    [Fact]
    public void A_critical_vehicle_burns_ten_a_second_with_its_engine_off_until_a_repair_puts_the_fire_out()
    {
        var car = Parked();
        var status = car.GetVehicleStatus()!;
        // Raised to 1000 so that losses of 10 leave the car Critical and alive for the whole test.
        status.Health.Setup(1000f, 1000f);
        car.Drive(Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, 10f), Quaternion.Identity));
        // Taken after Drive, since the engine is checked on the controller of a car that has a
        // driver.
        var controller = car.controller!;

        status.OnHit(DamageType.Bullet, null, 800f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(VehicleStatus.SmokeState.Critical, status.currentSmokeState);
        Assert.True(status.burned);
        Assert.False(controller.engineEnabled);
        // The hit leaves 200, a fraction of 0.2 and so Critical; catching fire then takes the
        // first 10 at once.
        Assert.Equal(190f, status.Health.Current);
        // Three seconds cost three more tens, 190 to 160. The 5 extra frames keep the check off
        // the exact moment of a tick.
        Frames(50 * 3 + 5);
        Assert.Equal(160f, status.Health.Current);

        // A second ignition while burning adds no second fire.
        status.IgniteCar();
        Frames(50);
        // A second fire would have taken more than this single 10.
        Assert.Equal(150f, status.Health.Current);

        status.Repair(500f);
        Assert.False(status.burned);
        Assert.True(controller.engineEnabled);
        // 150 left plus 500 repaired. The stage falls back to Low as well, so a repair also
        // changes the smoke.
        Assert.Equal(650f, status.Health.Current);
        Assert.Equal(VehicleStatus.SmokeState.Low, status.currentSmokeState);
        Frames(50 * 3);
        Assert.Equal(650f, status.Health.Current);
    }

    [Fact]
    public void Dying_throws_the_wreck_up_spinning_sets_off_the_blast_and_takes_the_vehicle_and_its_smoke_out_of_play()
    {
        // Away from the origin, so that a wreck or blast placed at zero would be noticed.
        var car = Parked(new Vector3(20f, 0f, 0f));
        var status = car.GetVehicleStatus()!;
        var driver = new SceneObject("Driver").AddComponent<DriverStatus>();
        driver.Health.Setup(100f, 100f);
        car.CurrentDriver = driver;
        var killer = new SceneObject("Killer").AddComponent<HitEntity>();
        var near = new SceneObject("Bystander");
        near.Transform.Position = new Vector3(24f, 0f, 0f);
        near.AddComponent<BoxCollider>();
        var bystander = near.AddComponent<HitEntity>();
        // Enough health to make a survivor of the bystander; only the drop and its owner are
        // checked, not the amount.
        bystander.Health.Setup(1000f, 1000f);
        // The bystander's collider was just placed and no frame has run, so physics must learn its
        // position before the blast looks for it.
        Physics.SyncTransforms();
        status.OnHit(DamageType.Bullet, null, 80f, Vector3.Zero, Vector3.Zero);
        // Fetched before the death, because afterwards the smoke has left the SmokePoint and could
        // not be found through it.
        var smoke = SmokeShown(status)!;
        int died = 0;
        status.DiedEvent += () => died++;

        status.Die(killer);

        Assert.Equal(1, died);
        Assert.True(driver.Dead);
        Assert.Same(killer, driver.LastHitOwner);
        Assert.False(fixture.Pool.IsInUse(car.SceneObject));
        Assert.False(fixture.Pool.IsInUse(smoke));
        var wreck = status.destroyedObject!;
        Assert.True(fixture.Pool.IsInUse(wreck));
        Assert.Equal(new Vector3(20f, 0f, 0f), wreck.Transform.Position);
        // The blast went off where the vehicle stood, in the killer's name.
        Assert.True(bystander.Health.Current < 1000f);
        Assert.Same(killer, bystander.LastHitOwner);
        // The wheels come off: none is under the wreck any more.
        var wreckage = wreck.GetComponent<DestroyedCar>()!;
        Assert.All(wreckage.LeftWheels.Concat(wreckage.RightWheels), w => Assert.Null(w!.Transform.Parent));
        // One entry for each wheel, holding the object and the local position it had on the wreck;
        // the return to the pool is checked against these.
        Assert.Equal(4, wreckage.startedTranforms.Count);

        Frames(10);
        var body = wreck.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Y > 2f, $"the wreck rises at {body.Velocity.Y}");
        Assert.True(body.AngularVelocity.Length() > 0.5f, $"the wreck spins at {body.AngularVelocity.Length()}");

        // With the 10 frames already run, this passes the wreck's lifetime, after which the pool
        // takes it back.
        Frames((int)(VehicleDamageContent.WreckTime * 50f));
        Assert.False(fixture.Pool.IsInUse(wreck));
        // The loose wheels must be back under the wreck at their old places, or the next car to
        // blow up would get a wreck without them.
        Assert.All(wreckage.startedTranforms, s => Assert.Same(wreck.Transform, s.Object!.Transform.Parent));
        Assert.All(wreckage.startedTranforms, s => Assert.Equal(s.LocalPosition, s.Object!.Transform.LocalPosition));
    }

    [Fact]
    public void Without_a_wreck_or_a_blast_a_dying_vehicle_stays_where_it_is_and_its_driver_still_dies()
    {
        var car = Parked();
        var status = car.GetVehicleStatus()!;
        // Clearing the blast is enough to leave out the wreck too: destroyedObject stays null and
        // the car is not returned to the pool.
        status.Explosion = null;
        var driver = new SceneObject("Driver").AddComponent<DriverStatus>();
        car.CurrentDriver = driver;

        status.Die();

        Assert.True(status.Dead);
        Assert.True(driver.Dead);
        Assert.True(fixture.Pool.IsInUse(car.SceneObject));
        Assert.Null(status.destroyedObject);
    }

    [Fact]
    public void A_vehicle_back_from_the_pool_is_whole_cold_and_clear_of_smoke()
    {
        var car = Parked();
        var status = car.GetVehicleStatus()!;
        // Leaves the car critical, smoking and on fire, so that there is something for the pool to
        // undo.
        status.OnHit(DamageType.Bullet, null, 85f, Vector3.Zero, Vector3.Zero);
        Assert.True(status.burned);
        fixture.Pool.ReturnToPool(car.SceneObject);

        var again = Parked();
        // Being the same object is what gives the checks below their meaning; a fresh copy would
        // pass them without any reset.
        Assert.Same(car, again);
        Assert.False(status.burned);
        Assert.False(status.Dead);
        Assert.Equal(status.Health.Max, status.Health.Current);
        Assert.Equal(VehicleStatus.SmokeState.None, status.currentSmokeState);
        Assert.Null(SmokeShown(status));
        // Two seconds would cost 20 health if the old fire were still running.
        Frames(100);
        Assert.Equal(status.Health.Max, status.Health.Current);
    }

    /// <summary>
    /// The flag decides whether the interactions manager counts the hero as seated; in both cases
    /// the hero is a child of the car.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hero_still_seated_when_the_vehicle_blows_up_is_put_beside_it_and_dies_there_with_the_buttons_back_on_foot(bool serviceSeated)
    {
        var car = Parked(new Vector3(0f, 0f, 0f));
        var hero = Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, 10f), Quaternion.Identity);
        new SceneObject("Players").AddComponent<PlayerManager>().Player = hero;
        var service = new SceneObject("Interactions").AddComponent<Game.Character.PlayerInteractionsManager>();
        var seat = car.VehiclePoints.DriverPosition!;
        hero.Transform.SetParent(car.Transform, false);
        hero.Transform.Position = seat.Position;
        service.LastDrivableVehicle = car;
        service.inVehicle = serviceSeated;
        // Read before the death moves the car out of play. The seat is at (-0.4, 0, 0), so a hero
        // left one unit to the side ends at (-1.4, 0, 0).
        var seatAt = seat.Position;

        car.GetVehicleStatus()!.Die();

        // The hero has to be detached from the car, which goes back to the pool with whatever is
        // still under it.
        Assert.Null(hero.Transform.Parent);
        Assert.True(hero.Dead);
        Assert.False(service.inVehicle);
        Assert.False(fixture.Pool.IsInUse(car.SceneObject));
        // A hero the vehicle service counts as seated dies at the wheel through it, which lets the body out by the
        // door; otherwise it is left a unit to the vehicle's left.
        if (!serviceSeated) Assert.True(Vector3.Distance(seatAt - car.Transform.Right, hero.Transform.Position) < 1e-3f, $"hero at {hero.Transform.Position}");
    }

    [Fact]
    public void The_players_own_car_is_hurt_as_any_other_and_a_robot_players_car_takes_the_hit_without_smoking()
    {
        var car = Parked();
        var status = car.GetVehicleStatus()!;
        var hero = Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, 10f), Quaternion.Identity);
        new SceneObject("Players").AddComponent<PlayerManager>().Player = hero;
        var service = new SceneObject("Interactions").AddComponent<Game.Character.PlayerInteractionsManager>();
        // Together with inVehicle this marks the car as the one the player is driving, which is
        // the case under test.
        service.LastDrivableVehicle = car;
        service.inVehicle = true;

        status.OnHit(DamageType.Bullet, null, 30f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(VehicleStatus.SmokeState.Low, status.currentSmokeState);

        hero.IsTransformer = true;
        // The hit counts, 70 - 30 = 40, but 0.4 would normally mean Medium; the stage staying Low
        // shows that the smoke update is skipped for a robot player.
        status.OnHit(DamageType.Bullet, null, 30f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(40f, status.Health.Current);
        Assert.Equal(VehicleStatus.SmokeState.Low, status.currentSmokeState);
    }
}
