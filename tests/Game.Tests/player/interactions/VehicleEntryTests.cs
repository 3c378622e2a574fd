/*
 * Takes the hero into vehicles and out again through the interaction service, the hero and the
 * driver proxy. The usual path is Settle, Offered, then GetIntoVehicle, which starts a walk or
 * enters at once; InteractionWithVehicle takes the hero in at the door, an alignment moves it onto
 * the door point and StartTweak begins the blend onto the seat. InstantEnterVehicle skips walk and
 * alignment, and the cases of getting out start from it. Settle comes first in each case, because
 * it fixes one physics step per frame, on which the counted times rest.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.CharacterController;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Player.Interactions;

/// <summary>Getting into a vehicle: the get-in per kind, the walk to the door, the seat and the driver proxy.</summary>
public sealed class VehicleEntryTests : EngineTest
{
    private readonly InteractionWorld world;

    public VehicleEntryTests() => world = new InteractionWorld();

    private PlayerInteractionsManager Service => world.Service;

    private Game.Character.Player Hero => world.Hero;

    /// <summary>Lets the hero land and the service start.</summary>
    private void Settle()
    {
        // One fixed step per frame, so loops that add FixedDeltaTime to t count simulated seconds.
        host.FrameDelta = Time.FixedDeltaTime;
        Frames(10);
        // An airborne hero is refused a get-in, so landing is a precondition of the cases below.
        Assert.True(world.Avatar.Controller.AnimOnGround);
    }

    private FixtureVehicle Offered(VehicleType kind, Vector3 at, float yaw = 0f)
    {
        var vehicle = world.Vehicle(kind, at, yaw);
        world.Report(vehicle);
        Service.ChooseNearestVehicle();
        // The vehicle must stand less than 6 from the hero, or the choice drops it and the case
        // stops here rather than in a later check.
        Assert.Same(vehicle, Service.LastDrivableVehicle);
        return vehicle;
    }

    /// <summary>
    /// A car is entered from point 0. A motorbike goes by side: the hero on its minus-x side is on
    /// what the vehicle calls its right, hence point 1, at x = 3 + 1.3 = 4.3. The blend length is
    /// what the get-in leaves in tweakTimeOut.
    /// </summary>
    public static TheoryData<VehicleType, int, bool, float> Kinds => new()
    {
        // kind → entry point walked to (-1: none, entered at once), obstacle raised, blend length set
        { VehicleType.Car, 0, true, 3f },
        { VehicleType.Motorbike, 1, true, 3f },
        { VehicleType.Bicycle, 0, true, 3f },
        { VehicleType.Copter, 0, true, 0f },
        { VehicleType.Tank, -1, false, 0f },
        { VehicleType.Mech, -1, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_get_in_walks_to_the_kinds_door_or_enters_a_tank_or_mech_at_once(VehicleType kind, int door, bool obstacle, float blend)
    {
        Settle();
        // The hero stands on the vehicle's minus-x side.
        var vehicle = Offered(kind, new Vector3(3f, 0f, 0f));

        Service.GetIntoVehicle();

        Assert.Equal(door >= 0, Hero.MoveToCar);
        if (door >= 0) Assert.Same(vehicle.VehiclePoints.EnterFromPositions[door], Hero.CarToMove);
        Assert.Equal(obstacle, Service.vehiclesWithObstacles.Contains(vehicle));
        Assert.Equal(obstacle, vehicle.obstacle != null);
        Assert.Equal(blend, Service.tweakTimeOut);
        Assert.Equal(door < 0, Service.inVehicle);
        // Entered at once, the hero's model is hidden and the controller is there already; on a
        // walk both wait for the door.
        Assert.Equal(door >= 0, Hero.rootModel!.ActiveSelf);
        Assert.Equal(door < 0, vehicle.controller != null);
    }

    [Fact]
    public void A_motorbike_on_its_side_is_stood_up_and_walked_to_from_the_side_the_hero_is_on()
    {
        Settle();
        var bike = Offered(VehicleType.Motorbike, new Vector3(-3f, 0f, 0f));
        // Rolled by 90 degrees with a yaw of 30, so that righting the bike can be told from
        // resetting its whole rotation.
        bike.Transform.Rotation = Mathx.Euler(0f, 30f, 90f);

        Service.GetIntoVehicle();

        // Righting lifts the bike from 0 to 1, levels its right axis (dot product 0 with up),
        // keeps the yaw and freezes roll.
        Assert.Equal(1f, bike.Transform.Position.Y, 3);
        Assert.Equal(0f, Vector3.Dot(bike.Transform.Right, Vector3.UnitY), 3);
        Assert.Equal(30f, bike.Transform.EulerAngles.Y, 1);
        Assert.Equal(RigidbodyConstraints.FreezeRotationZ, bike.MainRigidbody!.Constraints);
        // The hero is on the bike's plus-x side, which the vehicle calls its left.
        Assert.Same(bike.VehiclePoints.EnterFromPositions[0], Hero.CarToMove);
    }

    /// <summary>
    /// One value for each blocking condition tried. The switch sets it after the vehicle has been
    /// offered, so the refusal comes from the get-in and not from the choice.
    /// </summary>
    public enum Refusal
    {
        Blending,
        Seated,
        Aligning,
        TooFast,
        Kicking,
        Airborne,
        Disabled,
        CopterInWater,
        Massacre,
    }

    [Theory]
    [InlineData(Refusal.Blending)]
    [InlineData(Refusal.Seated)]
    [InlineData(Refusal.Aligning)]
    [InlineData(Refusal.TooFast)]
    [InlineData(Refusal.Kicking)]
    [InlineData(Refusal.Airborne)]
    [InlineData(Refusal.Disabled)]
    [InlineData(Refusal.CopterInWater)]
    [InlineData(Refusal.Massacre)]
    public void A_get_in_that_may_not_happen_leaves_everything_as_it_was(Refusal refusal)
    {
        Settle();
        var vehicle = Offered(refusal == Refusal.CopterInWater ? VehicleType.Copter : VehicleType.Car, new Vector3(3f, 0f, 0f));
        try
        {
            switch (refusal)
            {
                case Refusal.Blending: world.Avatar.Controller.tweakStart = true; break;
                case Refusal.Seated: Service.inVehicle = true; break;
                case Refusal.Aligning: Service.MovePlayerToVehicle = true; break;
                case Refusal.TooFast: vehicle.MainRigidbody!.IsKinematic = false; vehicle.MainRigidbody.Velocity = new Vector3(20f, 0f, 0f); break;
                case Refusal.Kicking: SuperKick.isInKickState = true; break;
                case Refusal.Airborne: world.Avatar.Controller.AnimOnGround = false; break;
                case Refusal.Disabled: Hero.Enabled = false; break;
                case Refusal.CopterInWater: vehicle.WaterSensor = InWater(vehicle); break;
                case Refusal.Massacre: new SceneObject("Quests").AddComponent<Game.GlobalComponent.Qwest.GameEventManager>().MassacreTaskActive = true; break;
            }

            // A massacre hides the button and stops the entry itself, wherever the walk got to.
            if (refusal == Refusal.Massacre) Service.InteractionWithVehicle();
            else Service.GetIntoVehicle();

            // inVehicle is not checked, as the Seated row sets it itself; parent, controller and
            // obstacles show that no entry began.
            Assert.False(Hero.MoveToCar);
            Assert.Empty(Service.vehiclesWithObstacles);
            Assert.Null(vehicle.controller);
            Assert.Null(Hero.Transform.Parent);
        }
        finally
        {
            // The flag is static and would outlive a failed assertion, blocking get-ins in later
            // cases.
            SuperKick.isInKickState = false;
        }
    }

    /// <summary>A water sensor on the vehicle that stands in one water volume.</summary>
    private static WaterSensor InWater(DrivableVehicle vehicle)
    {
        var sea = new SceneObject("Sea") { Layer = 4 };
        // The volume is 4 high and centred 1 above the vehicle, from -1 to 3, so the sensor at the
        // vehicle's origin is inside it.
        sea.Transform.Position = vehicle.Transform.Position + Vector3.UnitY;
        var volume = sea.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(20f, 4f, 20f);
        var sensorObject = new SceneObject("WaterSensor");
        sensorObject.Transform.SetParent(vehicle.Transform, false);
        sensorObject.AddComponent<SphereCollider>().Radius = 0.5f;
        var sensor = sensorObject.AddComponent<WaterSensor>();
        // The trigger is entered by hand, without a physics step; CheckSurface then works out
        // InWater, and the assertion makes sure the refusal has its cause.
        sensor.OnTriggerEnter(volume);
        sensor.CheckSurface();
        Assert.True(sensor.InWater);
        return sensor;
    }

    [Fact]
    public void At_the_door_the_hero_takes_the_car_slides_onto_the_door_point_and_blends_onto_the_seat()
    {
        Settle();
        var car = Offered(VehicleType.Car, new Vector3(3f, 0f, 0f));
        Service.GetIntoVehicle();
        // Ends the walk by hand with the hero still at its starting place, so the whole way to the
        // door is left to the alignment.
        Hero.MoveToCar = false;

        Service.InteractionWithVehicle();

        Assert.True(Service.inVehicle);
        Assert.True(Hero.InVehicle);
        Assert.NotNull(car.controller);
        // Parented to the car and with its own movement and physics off, the hero is carried along
        // instead of moving itself.
        Assert.Same(car.Transform, Hero.Transform.Parent);
        Assert.Empty(Service.nearestVehicles);
        Assert.Empty(Service.vehiclesWithObstacles);
        Assert.False(Hero.Enabled);
        Assert.False(world.Avatar.Controller.Enabled);
        Assert.True(Hero.MainRigidbody()!.IsKinematic);
        Assert.IsType<DriverStatus>(car.CurrentDriver);
        Assert.Same(Hero.SceneObject, ((DriverStatus)car.CurrentDriver!).playerScript?.SceneObject);
        Assert.True(Service.MovePlayerToVehicle);

        // The alignment ends at the left door; the clip's tweak event starts the seat blend, which ends after its length.
        var door = car.VehiclePoints.EnterFromPositions[0]!;
        // 120 frames is only a cap; the check after the loop tells a finished alignment from one
        // that ran out.
        for (int i = 0; i < 120 && Service.MovePlayerToVehicle; i++) Frames(1);
        Assert.False(Service.MovePlayerToVehicle);
        Assert.Equal(door.Position, Hero.Transform.Position);
        world.Avatar.Controller.StartTweak();
        // Long enough to outlast the blend of 3 seconds, short enough that the get-out button's
        // five have not run out.
        Frames(200);
        var hips = Service.CharacterHips!;
        var seat = Service.DriverHips!;
        Assert.Same(seat.Parent, hips.Parent);
        Assert.True(Vector3.Distance(seat.Position, hips.Position) < 0.01f, $"hips at {hips.Position}, seat at {seat.Position}");
        Assert.True(Mathx.Angle(seat.Rotation, hips.Rotation) < 1f);
        Assert.False(world.Avatar.Controller.tweakStart);
        Assert.True(Service.sitInVehicle);

        // The get-out button comes five seconds after getting in, when the get-in button goes.
        Assert.False(world.GetOutShown);
        Frames(250);
        Assert.True(world.GetOutShown);
        Assert.False(world.GetInShown);
        Assert.True(Service.IsDrivingAVehicle());
        // While driving, the player's position is the car's, not that of the seated hero.
        Assert.Equal(car.Transform.Position, Service.GetPlayerPosition());
    }

    [Fact]
    public void A_car_whose_npc_driver_is_pulled_out_is_aligned_to_at_its_pull_out_point()
    {
        Settle();
        var car = Offered(VehicleType.Car, new Vector3(3f, 0f, 0f));
        var driver = new SceneObject("Driver").AddComponent<DummyDriver>();
        // A driver with a model makes this a pull-out: the entry sets forceEnter and aligns to
        // point 3 instead of the door.
        driver.initedDriverModel = new SceneObject("DriverModel");
        car.DummyDriver = driver;

        Service.InteractionWithVehicle();

        Assert.True(Service.forceEnter);
        for (int i = 0; i < 120 && Service.MovePlayerToVehicle; i++) Frames(1);
        // Point 3 lies farther out than the door: x = 3 - 2.2 = 0.8 against 3 - 1.3 = 1.7.
        Assert.Equal(car.VehiclePoints.EnterFromPositions[3]!.Position, Hero.Transform.Position);
    }

    [Fact]
    public void The_instant_entry_seats_the_hero_without_walk_or_alignment()
    {
        Settle();
        var car = world.Vehicle(VehicleType.Car, new Vector3(3f, 0f, 0f));

        Service.InstantEnterVehicle(car, false);

        Assert.True(Service.inVehicle);
        Assert.False(Service.MovePlayerToVehicle);
        Assert.Same(car, Service.LastDrivableVehicle);
        Assert.Same(car.Transform, Hero.Transform.Parent);
        // The hips hang on the seat skeleton as soon as the call returns, with no blend to wait
        // for.
        Assert.Same(Service.SkeletonInVehicle, Service.CharacterHips!.Parent);
        Assert.IsType<DriverStatus>(car.CurrentDriver);
    }

    // ---- the walk to the door ----

    /// <summary>The walk started to a car behind a wall across the hero's way, so it cannot reach the door.</summary>
    private FixtureVehicle WalkToCarBehindWall()
    {
        Settle();
        var wall = new SceneObject("Wall") { Layer = LayerKeys.BuildingLayer };
        // The wall spans x from -6 to 6 at z 2.5, between the hero and the left door at (0.7, 0,
        // 5.4). The car is 5.39 away, still under the reach of 6.
        wall.Transform.Position = new Vector3(0f, 1.5f, 2.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 3f, 0.5f);
        var car = Offered(VehicleType.Car, new Vector3(2f, 0f, 5f));
        Service.GetIntoVehicle();
        return car;
    }

    [Fact]
    public void The_hero_walks_to_the_door_and_gets_in_there()
    {
        Settle();
        var car = Offered(VehicleType.Car, new Vector3(4f, 0f, 4f));
        Service.GetIntoVehicle();
        float t = 0f;
        for (; t < 10f && !Service.inVehicle; t += Time.FixedDeltaTime) Frames(1);
        Assert.True(Service.inVehicle, $"not in after {t:0.0} s, at {Hero.Transform.Position}");
        // Under 0.5 seconds would mean no walk; 6 stays clear of the ten-second limit, so the hero
        // got in by arriving.
        Assert.InRange(t, 0.5f, 6f);
        Assert.False(Hero.MoveToCar);
        Assert.NotNull(car.controller);
    }

    [Fact]
    public void On_the_navigation_mesh_the_walk_goes_round_the_car_to_a_door_on_its_far_side()
    {
        Settle();
        // The car across the hero's way, its left door away from the hero; parked cars are not walked on.
        var car = world.Vehicle(VehicleType.Car, new Vector3(0f, 0f, 3f), yaw: 90f);
        Engine.Navigation.NavMesh.Bake(new Engine.Navigation.NavMeshBuildSettings
        {
            Bounds = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(30f, 6f, 30f)),
            WalkableLayers = 1 << LayerKeys.TerrainLayer,
            AgentRadius = 0.4f,
        });
        // The yaw of 90 turns the left door to the far side, at z = 3 + 1.3 = 4.3, so a straight
        // way is blocked by the car.
        var door = car.VehiclePoints.EnterFromPositions[0]!;
        Assert.True(door.Position.Z > 4f, "the door must be on the far side");
        world.Report(car);
        Service.ChooseNearestVehicle();
        Service.GetIntoVehicle();

        float t = 0f;
        float widest = 0f;
        for (; t < 10f && !Service.inVehicle; t += Time.FixedDeltaTime)
        {
            Frames(1);
            widest = MathF.Max(widest, MathF.Abs(Hero.Transform.Position.X));
        }
        Assert.True(Service.inVehicle);
        // Less than the ten seconds after which a stuck walk is seated anyway.
        Assert.True(t < 8f, $"the walk took {t:0.0} s");
        // Round one end of the car, which is 4 long across the way.
        Assert.True(widest > 2f, $"the hero kept within {widest:0.0} of the middle");
    }

    [Fact]
    public void A_walk_that_cannot_reach_the_door_seats_the_hero_after_ten_seconds_and_a_moving_car_keeps_it_walking()
    {
        var car = WalkToCarBehindWall();
        var body = car.MainRigidbody!;
        // Rolling on the spot faster than a walk: the count starts again each step, so no seat however long.
        body.IsKinematic = false;
        body.UseGravity = false;
        var at = car.Transform.Position;
        for (float t = 0f; t < 12f; t += Time.FixedDeltaTime)
        {
            // Speed and place are written anew each step: the service sees 7.5 while the car stays
            // put, or 12 seconds would carry it 90 away and end the walk by distance.
            body.Velocity = new Vector3(0f, 0f, 7.5f);
            body.Position = at;
            Frames(1);
        }
        Assert.True(Hero.MoveToCar);
        Assert.False(Service.inVehicle);
        // With the car at rest the count can run, and it starts from here, not from the start of
        // the walk.
        body.Velocity = Vector3.Zero;
        body.IsKinematic = true;
        car.Transform.Position = at;

        float waited = 0f;
        for (; waited < 12f && !Service.inVehicle; waited += Time.FixedDeltaTime) Frames(1);
        Assert.True(Service.inVehicle);
        Assert.InRange(waited, 9.9f, 10.1f);
        // A timed-out walk seats the hero at once, at the first door.
        Assert.Equal(0f, Hero.MoveToCarTimer);
        Assert.False(car.AnimateGetInOut);
    }

    [Fact]
    public void A_move_input_or_a_car_driven_off_ends_the_walk_without_getting_in()
    {
        var car = WalkToCarBehindWall();
        Frames(20);
        Assert.True(Hero.MoveToCar);
        Assert.NotNull(car.obstacle);

        // A move input takes control back: the walk ends, the obstacle is lifted and the
        // navigation agent is switched off.
        world.Avatar.Set(InputType.Move, new Vector2(0f, -1f));
        Frames(2);
        Assert.False(Hero.MoveToCar);
        Assert.Null(car.obstacle);
        Assert.Empty(Service.vehiclesWithObstacles);
        Assert.False(Hero.agent!.Enabled);

        // The input is released first, since it would end the second walk as well.
        world.Avatar.Set(InputType.Move, Vector2.Zero);
        Frames(10);
        world.Report(car);
        Service.ChooseNearestVehicle();
        Service.GetIntoVehicle();
        Assert.True(Hero.MoveToCar);
        car.Transform.Position = new Vector3(2f, 0f, 17f);
        Frames(2);
        Assert.False(Hero.MoveToCar);
        // 600 steps go past the ten-second limit, to show that an ended walk does not seat the
        // hero later.
        Frames(600);
        Assert.False(Service.inVehicle);
    }

    [Fact]
    public void The_heros_reach_reports_a_vehicle_as_a_candidate_on_foot_and_as_an_obstacle_on_the_walk()
    {
        Settle();
        // Its side within the reach's sphere.
        var car = world.Vehicle(VehicleType.Car, new Vector3(2f, 0f, 0f));
        Frames(3);
        Assert.Equal(new[] { car }, Service.nearestVehicles);
        Assert.Null(car.obstacle);

        // The walk is set up by hand, without GetIntoVehicle, so the obstacle can only come from
        // the hero's reach reporting the same car.
        Service.ClearNearestVehicle();
        Hero.MoveToCar = true;
        Hero.CarToMove = car.VehiclePoints.EnterFromPositions[0];
        Service.LastDrivableVehicle = car;
        Frames(3);
        Assert.Empty(Service.nearestVehicles);
        Assert.NotNull(car.obstacle);
        Assert.Equal(new[] { car }, Service.vehiclesWithObstacles);
    }

    [Fact]
    public void The_forced_get_in_plays_a_cars_left_door_and_an_offset_moves_the_hero_once_the_frame_is_drawn()
    {
        Settle();
        var animator = world.Avatar.Controller.MainAnimator!;
        Hero.GetIn();
        Assert.Equal((int)VehicleType.Car, animator.GetInteger("VehicleType"));
        Assert.True(animator.GetBool("ForceGet"));
        Assert.True(animator.GetBool("CharacterLeftFromVehicle"));

        // Without gravity or pushes on the hero, only the offset can move it.
        Hero.MainRigidbody()!.IsKinematic = true;
        var at = Hero.Transform.Position;
        Hero.ApplyOffset(new Vector3(0f, 0f, 2f));
        // Nothing moves during the call; the offset lands by the end of the next frame.
        Assert.Equal(at, Hero.Transform.Position);
        Frames(1);
        Assert.True(Vector3.Distance(at + new Vector3(0f, 0f, 2f), Hero.Transform.Position) < 1e-3f, $"at {Hero.Transform.Position}");
        // An inactive hero takes no offset, so the place stays that of the first one.
        Hero.SceneObject.SetActive(false);
        Hero.ApplyOffset(Vector3.UnitX);
        Frames(1);
        Assert.True(Vector3.Distance(at + new Vector3(0f, 0f, 2f), Hero.Transform.Position) < 1e-3f);
    }

    // ---- the driver proxy ----

    [Fact]
    public void The_driver_proxy_passes_shots_to_the_seated_hero_and_goes_back_to_the_pool_when_the_hero_leaves()
    {
        Settle();
        var car = world.Vehicle(VehicleType.Car, new Vector3(3f, 0f, 0f));
        Hero.Health.Setup(200f, 200f);

        Hero.ProceedDriverStatus(car, true, 0f);

        var proxy = Assert.IsType<DriverStatus>(car.CurrentDriver);
        Assert.Same(car.Transform, proxy.Transform.Parent);
        Assert.Equal(world.SpecificTemplate.PlayerDriverStatusPosition, proxy.Transform.LocalPosition);
        Assert.Same(proxy, Hero.InitiatedDriverStatus);
        // The hit lands on the proxy, but 200 - 30 = 170 is what the hero is left with, and the
        // proxy's own health stays full.
        proxy.OnHit(DamageType.MeleeHit, null, 30f, proxy.Transform.Position, Vector3.UnitX, 0f);
        Assert.Equal(170f, Hero.Health.Current, 2);
        Assert.Equal(proxy.Health.Max, proxy.Health.Current);

        Hero.ProceedDriverStatus(car, false, 0f);
        // Back in the pool the proxy is inactive, not destroyed, and the hero drops both
        // references to it.
        Assert.False(proxy.SceneObject.ActiveSelf);
        Assert.Null(Hero.InitiatedDriverStatus);
        Assert.Null(Hero.initiatedDriverStatusGO);
    }

    [Fact]
    public void A_shot_through_the_proxy_that_kills_the_seated_hero_is_a_death_at_the_wheel()
    {
        Settle();
        var deaths = new SceneObject("PlayerDieManager").AddComponent<PlayerDieManager>();
        var car = world.Vehicle(VehicleType.Car, new Vector3(3f, 0f, 0f));
        Service.InstantEnterVehicle(car, false);
        var proxy = Assert.IsType<DriverStatus>(car.CurrentDriver);

        // Ten times full health kills in one hit. The death also ends the drive: driver and
        // controller are taken from the car.
        proxy.OnHit(DamageType.Bullet, null, Hero.Health.Max * 10f, proxy.Transform.Position, Vector3.UnitX, 0f);

        Assert.True(Hero.Dead);
        Assert.True(deaths.dieInCar);
        Assert.False(Service.inVehicle);
        Assert.Null(car.CurrentDriver);
        Assert.Null(car.controller);
    }

    [Fact]
    public void A_delayed_proxy_comes_alive_only_after_its_delay()
    {
        Settle();
        var bike = world.Vehicle(VehicleType.Motorbike, new Vector3(3f, 0f, 0f));
        Hero.ProceedDriverStatus(bike, true, PlayerInteractionsManager.GetInMotorcycleAnimationLength);
        // The object exists from the call on but is inactive; the checks put its delay between 1.9
        // seconds and ten steps later.
        var proxy = Hero.initiatedDriverStatusGO!;
        Assert.False(proxy.ActiveSelf);
        for (float t = 0f; t < 1.9f; t += Time.FixedDeltaTime) Frames(1);
        Assert.False(proxy.ActiveSelf);
        Frames(10);
        Assert.True(proxy.ActiveSelf);
    }

    // ---- getting out, the hero's half ----

    public static TheoryData<float, bool> JumpsOut => new()
    {
        // length of the jump, ends as a ragdoll
        { PlayerInteractionsManager.JumpOutFromCarAnimationLenght, true },
        { PlayerInteractionsManager.JumpOutFromMotoAnimationLenght, false },
    };

    [Theory]
    [MemberData(nameof(JumpsOut))]
    public void Jumping_out_of_a_moving_vehicle_takes_the_jumps_length_and_may_end_in_a_ragdoll_thrown_along(float length, bool ragdoll)
    {
        Settle();
        var car = world.Vehicle(VehicleType.Car, new Vector3(0f, 0f, 4f));
        Service.InstantEnterVehicle(car, false);
        Frames(2);
        var body = car.MainRigidbody!;
        // The body must be dynamic to carry a speed, renewed each step so that the hero leaves a
        // car at a steady 6.
        body.IsKinematic = false;
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 6f);

        Hero.JumpOutFromVehicle(true, length, ragdoll, true, false, false, car);
        // The car loses its driver at once, while the hero stays its child until the jump has run
        // its length.
        Assert.Null(car.CurrentDriver);
        // Stops just short of the end, and the six frames after the loop cross it.
        for (float t = 0f; t < length - 0.05f; t += Time.FixedDeltaTime)
        {
            body.Velocity = new Vector3(0f, 0f, 6f);
            Frames(1);
        }
        Assert.Same(car.Transform, Hero.Transform.Parent);
        Assert.Null(Hero.CurrentRagdoll);

        Frames(6);
        Assert.Null(Hero.Transform.Parent);
        Assert.False(Hero.InVehicle);
        Assert.False(Hero.MainRigidbody()!.IsKinematic);
        Assert.Equal(ragdoll, Hero.CurrentRagdoll != null);
        if (ragdoll)
        {
            var hips = Hero.GetRagdollHips()!.GetComponent<Rigidbody>()!;
            // The push on the hips is shared through the joints with the whole body: it leaves along the car's way.
            Assert.True(hips.Velocity.Z > 2f, $"the ragdoll left at {hips.Velocity}");
        }
        else
        {
            Assert.True(Hero.Enabled);
            Assert.True(Hero.collider!.Enabled);
        }
    }

    /// <summary>
    /// One cause is enough to force the hero out: a wall, a crash or a missing animation. Only the
    /// first row has none and plays the animation.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Exits => new()
    {
        // wall at the left door, crash, the vehicle has an exit animation → put out beside the vehicle
        { false, false, true, false },
        { true, false, true, true },
        { false, true, true, true },
        { false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Getting_out_beside_a_wall_in_a_crash_or_without_an_exit_animation_puts_the_hero_at_the_door_offset(bool wall, bool crash, bool animation, bool forced)
    {
        Settle();
        var car = world.Vehicle(VehicleType.Car, new Vector3(0f, 0f, 4f));
        // Different distances let the final place show which side was used.
        car.ExitLeftMinDistance = 2f;
        car.ExitRightMinDistance = 2.5f;
        car.ExitAnimation = animation;
        if (wall)
        {
            var block = new SceneObject("Wall") { Layer = LayerKeys.BuildingLayer };
            // Covers x from -2 to -1.6, across the way out on the left, so the hero goes right
            // instead, to (2.5, 0, 4).
            block.Transform.Position = new Vector3(-1.8f, 1.5f, 4f);
            block.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 3f, 6f);
        }
        Service.InstantEnterVehicle(car, false);
        Frames(2);
        var offset = wall ? Vector3.UnitX * 2.5f : -Vector3.UnitX * 2f;
        // Worked out before the exit, since it reads the hero's seated position; with the
        // animation, the car's own exit position is used.
        var expected = forced ? car.Transform.Position + offset : car.GetExitPosition(car.PointOnTheLeft(Hero.Transform.Position + offset));

        Hero.GetInOutVehicle(false, false, car, crash);

        Assert.False(Hero.InVehicle);
        Assert.True(Vector3.Distance(expected, Hero.Transform.Position) < 1e-3f, $"at {Hero.Transform.Position}, expected {expected}");
        // Put out, the hero has its body back at once; by the door it waits for the exit animation to end.
        Assert.Equal(forced, Hero.Enabled);
        Assert.Equal(forced, Hero.Transform.Parent == null);
        Assert.Equal(!forced, world.Avatar.Controller.IsGettingInOrOut);
        Assert.Null(car.CurrentDriver);
    }
}
