/*
 * Drives PlayerInteractionsManager through the ways a hero leaves a vehicle and checks the
 * service, hero, vehicle and camera afterwards. A typical test boards the hero with Seated, sets
 * the vehicle's state, calls GetOutFromVehicle, InstantExitVehicle or DieInCar, and reads the
 * flags straight after the call. It then steps frames with For, because a ragdoll from a jump
 * appears only once the exit animation has played. The hero, service and avatar come from one
 * InteractionWorld per test. Boarding must come first, since on foot the same calls leave the hero
 * alone.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.CharacterController;
using Game.Vehicle;

namespace Game.Tests.Player.Interactions;

/// <summary>Leaving a vehicle: the exit of each kind by speed, the crash out of deep water, dying at the wheel and the deferred teleport.</summary>
public sealed class VehicleExitTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a seated hero or moved
    /// vehicle does not carry over through this field.
    /// </summary>
    private readonly InteractionWorld world;

    public VehicleExitTests() => world = new InteractionWorld();

    private PlayerInteractionsManager Service => world.Service;

    private Game.Character.Player Hero => world.Hero;

    private bool Ragdolled => Hero.CurrentRagdoll != null;

    /// <summary>The hero seated in a vehicle of a kind whose body moves freely, with the service ready to let the hero out.</summary>
    private FixtureVehicle Seated(VehicleType kind)
    {
        // One frame now lasts one fixed step, which is what lets For turn seconds into a count of
        // frames.
        host.FrameDelta = Time.FixedDeltaTime;
        Frames(10);
        var vehicle = world.Vehicle(kind, new Vector3(3f, 0f, 0f));
        var body = vehicle.MainRigidbody!;
        // The velocity that Moving writes has to act on a free body. Gravity is off because
        // falling would add to the velocity, and the exit is chosen by the velocity's size.
        body.IsKinematic = false;
        body.UseGravity = false;
        Service.InstantEnterVehicle(vehicle, false);
        Frames(2);
        // Stops a test here if the service would still refuse the exit, rather than letting it
        // fail later with a misleading result.
        Assert.True(Service.IsPossibleGetOut());
        return vehicle;
    }

    /// <summary>The vehicle's body moving at a speed (the exit reads the velocity's size, whichever way it points).</summary>
    private static void Moving(DrivableVehicle vehicle, float speed) => vehicle.MainRigidbody!.Velocity = new Vector3(speed * 0.6f, 0f, speed * 0.8f);

    /// <summary>
    /// Rounds up, so at least the asked time passes: with a step of 0.02 s, 0.05 s becomes 3
    /// frames. It holds only after the frame delta has been set to the fixed step, as Seated does.
    /// </summary>
    private void For(float seconds) => Frames((int)MathF.Ceiling(seconds / Time.FixedDeltaTime));

    /// <summary>
    /// The rows bracket the speed limits: a car changes between 14.9 and 16, a motorbike starts to
    /// jump between 6 and 10 and ends as a ragdoll between 10 and 21. The two thrown-off rows, at
    /// 21 and 3, expect the same result, so speed does not matter there.
    /// </summary>
    public static TheoryData<VehicleType, float, bool, bool, bool, bool> Exits => new()
    {
        // kind, body speed, thrown off (isRaggdol) → jumps out, ends as a ragdoll, put out at once (crash exit)
        { VehicleType.Car, 16f, false, true, true, false },
        { VehicleType.Car, 14.9f, false, false, false, false },
        { VehicleType.Motorbike, 6f, false, false, false, false },
        { VehicleType.Motorbike, 10f, false, true, false, false },
        { VehicleType.Motorbike, 21f, false, true, true, false },
        { VehicleType.Motorbike, 21f, true, false, false, true },
        { VehicleType.Motorbike, 3f, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_at_speed_jumps_out_and_fast_enough_ends_as_a_ragdoll_and_a_throw_off_the_bike_is_a_crash_exit(
        VehicleType kind, float speed, bool isRaggdol, bool jumps, bool ragdoll, bool crash)
    {
        var vehicle = Seated(kind);
        var body = vehicle.MainRigidbody!;
        // A known constraint is set first, so that its removal by a jump, or its survival
        // otherwise, can be seen below.
        body.Constraints = RigidbodyConstraints.FreezeRotationZ;
        // The direction (0.6, 0, 0.8) has length 1, so a speed of 16 gives (9.6, 0, 12.8), whose
        // size is again 16.
        Moving(vehicle, speed);

        Service.GetOutFromVehicle(isRaggdol);

        // No frame has run since the call, so these flags must have changed within it, even where
        // an animation is still to play.
        Assert.False(Service.inVehicle);
        Assert.True(Service.outFromCar);
        Assert.False(Service.sitInVehicle);
        Assert.Null(vehicle.CurrentDriver);
        // A crash puts the hero beside the vehicle with its body back at once; otherwise an animation runs first.
        Assert.Equal(crash, Hero.Enabled && Hero.Transform.Parent == null && !world.Avatar.Controller.IsGettingInOrOut);
        // A rider jumping off leaves the bike free to fall.
        if (kind == VehicleType.Motorbike) Assert.Equal(jumps ? RigidbodyConstraints.None : RigidbodyConstraints.FreezeRotationZ, body.Constraints);
        // The wait depends on the kind because the car and motorbike jumps have animations of
        // their own; the five extra frames leave room for the ragdoll to be made after the end.
        For(kind == VehicleType.Car ? PlayerInteractionsManager.JumpOutFromCarAnimationLenght : PlayerInteractionsManager.JumpOutFromMotoAnimationLenght);
        Frames(5);
        Assert.Equal(ragdoll, Ragdolled);
        // Two seconds later the answer must be the same: a ragdoll is still there, and a hero who
        // left on foot has not turned into one.
        For(2f);
        Assert.Equal(ragdoll, Ragdolled);
    }

    public static TheoryData<VehicleType> EveryKind => new()
    {
        VehicleType.Car, VehicleType.Motorbike, VehicleType.Bicycle, VehicleType.Tank, VehicleType.Copter, VehicleType.Mech,
    };

    /// <summary>
    /// Water takes precedence over speed: 30 is above every speed in Exits, where a car or
    /// motorbike would end as a ragdoll, yet here the hero is put out at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_vehicle_deep_in_water_always_puts_the_hero_out_upright_at_once_whatever_its_kind_and_speed(VehicleType kind)
    {
        var vehicle = Seated(kind);
        // The hidden model and the tilted rotation give the exit something to undo; without them
        // the checks on visibility and posture would pass untouched.
        Hero.rootModel!.SetActive(false);
        Hero.Transform.Rotation = Mathx.Euler(20f, 70f, 10f);
        vehicle.DeepInWater = true;
        Moving(vehicle, 30f);

        Service.GetOutFromVehicle(false);

        Assert.False(Service.inVehicle);
        Assert.Null(Hero.Transform.Parent);
        Assert.True(Hero.Enabled);
        Assert.False(world.Avatar.Controller.IsGettingInOrOut);
        Assert.True(Hero.rootModel.ActiveSelf);
        // The hips must hang under the character's skeleton again, or the body would not follow
        // the hero.
        Assert.Same(Service.SkeletonOfCharacter, Service.CharacterHips!.Parent);
        var e = Hero.Transform.EulerAngles;
        // The dot product is 1 only when the hero stands upright, so the pitch of 20 and the roll
        // of 10 are gone while the heading of 70 is kept.
        Assert.Equal(0f, Vector3.Dot(Hero.Transform.Up, Vector3.UnitY) - 1f, 3);
        Assert.Equal(70f, e.Y, 1);
        For(2f);
        Assert.False(Ragdolled);
    }

    [Fact]
    public void Asking_to_get_out_on_foot_changes_nothing_but_ends_a_started_get_out_tutorial()
    {
        host.FrameDelta = Time.FixedDeltaTime;
        Frames(10);
        var prefs = DataManager.Instance.GameInfoPrefs;
        prefs.SetTutorialGetOutDriveStart();
        // A stopped clock makes it visible that ending the tutorial sets the time scale back to 1.
        Time.TimeScale = 0f;
        var before = Hero.Transform.Position;

        Service.GetOutFromVehicle(false);

        Assert.True(prefs.isTutorialGetOutDriveComplete);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Service.outFromCar);
        Assert.Equal(before, Hero.Transform.Position);
        Assert.True(Hero.Enabled);
    }

    [Fact]
    public void Dying_in_a_tank_leaves_it_as_a_death_in_a_vehicle_without_a_ragdoll()
    {
        // Created before the death, because DieInCar records the death in a vehicle on this
        // manager.
        var deaths = new SceneObject("PlayerDieManager").AddComponent<PlayerDieManager>();
        var tank = Seated(VehicleType.Tank);

        Service.DieInCar();

        Assert.True(deaths.dieInCar);
        Assert.False(Service.inVehicle);
        Assert.Null(tank.CurrentDriver);
        Assert.True(Hero.rootModel!.ActiveSelf);
        For(2f);
        Assert.False(Ragdolled);
    }

    /// <summary>
    /// The car never gets a speed here, so it is the death and not the speed limit that makes the
    /// ragdoll.
    /// </summary>
    [Fact]
    public void Dying_in_a_car_throws_the_hero_out_as_a_ragdoll_that_does_not_get_up()
    {
        new SceneObject("PlayerDieManager").AddComponent<PlayerDieManager>();
        Seated(VehicleType.Car);

        Service.DieInCar();

        Assert.False(Service.inVehicle);
        For(PlayerInteractionsManager.JumpOutFromCarAnimationLenght);
        Frames(5);
        Assert.True(Ragdolled);
        // A ragdoll without this component among its children has nothing to stand it up again,
        // unlike one from a survivable jump.
        Assert.Null(Hero.CurrentRagdoll!.GetComponentInChildren<RagdollWakeUper>());
    }

    [Fact]
    public void A_hero_the_vehicle_has_already_put_out_dies_where_it_was_put_and_the_vehicle_is_let_go()
    {
        new SceneObject("PlayerDieManager").AddComponent<PlayerDieManager>();
        var car = Seated(VehicleType.Car);
        // As a blast around the seat does: out of the car, a unit to its left.
        Hero.Transform.SetParent(null, true);
        // Subtracting the car's right vector, which has length 1, gives the point one unit to its
        // left.
        var put = car.Transform.Position - car.Transform.Right;
        Hero.Transform.Position = put;

        Service.DieInCar();

        Assert.False(Service.inVehicle);
        Assert.Null(car.CurrentDriver);
        Assert.Null(car.controller);
        // The death must not move the hero back to the seat or to an exit point; a thousandth of a
        // unit allows for rounding.
        Assert.True(Vector3.Distance(put, Hero.Transform.Position) < 1e-3f, $"moved to {Hero.Transform.Position}");
    }

    [Fact]
    public void Dying_on_foot_is_no_death_in_a_vehicle()
    {
        var deaths = new SceneObject("PlayerDieManager").AddComponent<PlayerDieManager>();
        host.FrameDelta = Time.FixedDeltaTime;
        Frames(10);

        Service.DieInCar();

        // With no vehicle to leave, the call neither marks a death in a vehicle nor an exit.
        Assert.False(deaths.dieInCar);
        Assert.False(Service.outFromCar);
    }

    [Fact]
    public void The_instant_exit_leaves_the_vehicle_the_hero_sits_in_and_answers_it()
    {
        var car = Seated(VehicleType.Car);
        Moving(car, 25f);

        // Returns the vehicle that was left, so a caller can still reach it after the service has
        // dropped it.
        var left = Service.InstantExitVehicle(false);

        Assert.Same(car, left);
        Assert.Null(Hero.Transform.Parent);
        Assert.False(Service.inVehicle);
        Assert.True(Service.outFromCar);
        Assert.Null(car.CurrentDriver);
        Assert.Null(car.controller);
    }

    [Fact]
    public void A_teleport_waits_while_the_hero_gets_in_and_sits_and_happens_once_the_hero_is_out()
    {
        var car = Seated(VehicleType.Car);
        var target = new Vector3(40f, 0.2f, -25f);
        // Getting in or out plays an animation; a teleport asked meanwhile waits for it too.
        world.Avatar.Controller.isGetinOutState = true;
        // Cleared by hand while the hero still sits, so that the animation flag alone holds the
        // teleport back.
        Service.inVehicle = false;

        // True means the request was accepted, not that the hero has moved; the move is kept until
        // nothing blocks it.
        Assert.True(Service.TeleportPlayerToPosition(target));
        For(1f);
        Assert.True(Vector3.Distance(Hero.Transform.Position, target) > 5f);
        // The two blockers swap: the animation is over, but the hero counts as seated again.
        world.Avatar.Controller.isGetinOutState = false;
        Service.inVehicle = true;
        For(1f);
        Assert.True(Vector3.Distance(Hero.Transform.Position, target) > 5f, "moved while seated");

        Service.InstantExitVehicle(false);
        // Out of the seat, the exit animation plays before the hero may be moved.
        Assert.True(world.Avatar.Controller.IsGettingInOrOut);
        // Five seconds cover both the exit animation and the postponed move.
        For(5f);

        Assert.False(world.Avatar.Controller.IsGettingInOrOut);
        Assert.True(Vector3.Distance(Hero.Transform.Position, target) < 0.5f, $"at {Hero.Transform.Position}");
        Assert.True(Hero.SceneObject.ActiveSelf);
        Assert.NotSame(car.Transform, Hero.Transform.Parent);
    }

    [Fact]
    public void Leaving_brings_the_on_foot_camera_back_on_the_hero_and_a_death_at_the_wheel_keeps_the_dead_camera()
    {
        var camera = Game.Character.CameraRigSetup.Create(Hero.Transform);
        new SceneObject("PlayerDieManager").AddComponent<PlayerDieManager>();
        var car = Seated(VehicleType.Car);
        camera.SetMode(Game.Character.Modes2.Type.ThirdPersonVehicle, true);
        camera.SetCameraTarget(car.Transform);

        Service.GetOutFromVehicle(false);

        // Checked without a frame in between, so the exit itself switches the mode and the target.
        Assert.Same(camera.ActivateModeOnStart, camera.GetCurrentCameraMode());
        Assert.Same(Hero.Transform, camera.GetCurrentCameraMode()!.Target);

        // Lets the first exit finish before the hero boards the same car again.
        For(5f);
        Service.InstantEnterVehicle(car, false);
        Frames(2);
        camera.SetMode(Game.Character.Modes2.Type.ThirdPersonVehicle, true);
        Service.DieInCar();

        Assert.Equal(Game.Character.Modes2.Type.Dead, camera.GetCurrentCameraMode()!.Type);
    }

    [Fact]
    public void A_rider_thrown_off_keeps_the_camera_on_what_it_followed()
    {
        var camera = Game.Character.CameraRigSetup.Create(Hero.Transform);
        var bike = Seated(VehicleType.Motorbike);
        camera.SetCameraTarget(bike.Transform);

        // Unlike the ordinary exit, being thrown off must not hand the camera back to the hero.
        Service.GetOutFromVehicle(true);

        Assert.Same(bike.Transform, camera.GetCurrentCameraMode()!.Target);
    }

    [Fact]
    public void A_teleport_without_a_hero_is_refused()
    {
        PlayerManager.instance!.Player = null;
        // With no player to move, the request is turned down instead of being kept for later.
        Assert.False(Service.TeleportPlayerToPosition(Vector3.One));
    }
}
