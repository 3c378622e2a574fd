/*
 * Takes cars from the fixture's pool and follows them through driving, leaving, sinking and being
 * pooled again. The constructor builds the fixture and a quest hub with a recording receiver, so a
 * test can compare what a car did with what was announced. Most checks come in pairs: the state
 * right after a call, then the state some frames later, which separates what must happen at once
 * from what may wait. Changes to the fixture's templates have to be made before a car is taken.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>A vehicle's life: taken from the pool, driven, left, and sent back when it is left far away.</summary>
public sealed class DrivableVehicleTests : EngineTest
{
    private readonly VehicleFixture fixture;

    private readonly VehicleEvents events = new();

    public DrivableVehicleTests()
    {
        // Makes a frame as long as a physics step, so Frames(n) can be read as n steps; the count
        // of drowning events relies on that.
        host.FrameDelta = Time.FixedDeltaTime;
        fixture = new VehicleFixture();
        new SceneObject("Quests").AddComponent<GameEventManager>().AddEventReceiver(events);
    }

    /// <summary>What the quest hub hears of vehicles.</summary>
    private sealed class VehicleEvents : IEvent
    {
        /// <summary>
        /// Keeps order and repeats, so an event raised twice shows up as an extra entry.
        /// </summary>
        public readonly List<string> Heard = new();

        public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) { }

        public void GetIntoVehicleEvent(DrivableVehicle vehicle) => Heard.Add("in " + vehicle.SceneObject.Name);

        public void GetOutVehicleEvent(DrivableVehicle vehicle) => Heard.Add("out " + vehicle.SceneObject.Name);

        public int Drowning;

        /// <summary>
        /// Counts calls instead of naming cars, because this event repeats for as long as the car
        /// is deep in water.
        /// </summary>
        public void VehicleDrawingEvent(DrivableVehicle vehicle) => Drowning++;
    }

    private static Game.Character.Player Hero() => Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(new Vector3(0f, 0f, 10f), Quaternion.Identity);

    [Fact]
    public void Driving_swaps_the_substrate_for_the_wheels_takes_a_controller_and_puts_the_vehicle_on_the_players_side_until_it_is_left()
    {
        var car = fixture.Take(Vector3.Zero);
        var status = car.GetVehicleStatus()!;
        var hero = Hero();
        Assert.False(car.Wheels!.ActiveSelf);
        Assert.True(car.VehicleSubstrateColider!.ActiveSelf);
        Assert.True(car.SimpleModel!.ActiveSelf);
        Assert.Equal(Faction.NoneFaction, status.Faction);

        car.Drive(hero);
        // Held in a local because GetOut clears the car's field, and the checks after it still
        // need the old controller.
        var controller = car.controller;
        Assert.NotNull(controller);
        Assert.Same(car.Transform, controller!.Transform.Parent);
        Assert.Same(car, controller.DrivableVehicle);
        Assert.True(controller.IsInitialized);
        Assert.True(car.Wheels.ActiveSelf);
        Assert.False(car.VehicleSubstrateColider.ActiveSelf);
        Assert.False(car.SimpleModel.ActiveSelf);
        Assert.Equal(Faction.Player, status.Faction);
        Assert.NotNull(status.SceneObject.GetComponent<IgnoreCollision>());
        Assert.Equal(new[] { "in " + car.SceneObject.Name }, events.Heard);

        // A second drive while one is under way changes nothing.
        car.Drive(hero);
        Assert.Same(controller, car.controller);
        Assert.Single(events.Heard);

        car.GetOut();
        Assert.Null(car.controller);
        Assert.Null(car.CurrentDriver);
        Assert.False(controller.IsInitialized);
        Assert.False(fixture.Pool.IsInUse(controller.SceneObject));
        Assert.False(car.Wheels.ActiveSelf);
        Assert.True(car.VehicleSubstrateColider.ActiveSelf);
        Assert.True(car.SimpleModel.ActiveSelf);
        Assert.Equal(Faction.NoneFaction, status.Faction);
        Assert.Equal(new[] { "in " + car.SceneObject.Name, "out " + car.SceneObject.Name }, events.Heard);
        // The component is looked for only after a frame, which leaves time for a deferred
        // removal.
        Frames(1);
        Assert.Null(status.SceneObject.GetComponent<IgnoreCollision>());
    }

    [Fact]
    public void A_template_without_a_controller_fails_on_take_with_its_name_and_cannot_be_driven()
    {
        var car = fixture.Take(Vector3.Zero);
        // Cleared on the copy already taken, so Init is called by hand to run into the missing
        // prefab. The later Drive must give up quietly: no exception, no controller, and the
        // wheels still off.
        car.VehicleControllerPrefab = null;
        var e = Assert.Throws<InvalidOperationException>(() => car.Init());
        Assert.StartsWith("FixtureCar", car.SceneObject.Name);
        Assert.Equal(car.SceneObject.Name + " DrivableVehicle is missing VehicleControllerPrefab", e.Message);
        car.Drive(Hero());
        Assert.Null(car.controller);
        Assert.False(car.Wheels!.ActiveSelf);
    }

    [Fact]
    public void The_inertia_is_the_same_whichever_way_the_vehicle_faces()
    {
        var straight = fixture.Take(new Vector3(-10f, 0f, 0f));
        var turned = fixture.Take(new Vector3(10f, 0f, 0f), Mathx.Euler(0f, 45f, 0f));
        var s = VehicleFixture.BodySize;
        float m = VehicleFixture.Mass * DrivableVehicle.MagicConstant;
        // Each axis takes the squares of the other two sizes. A 2 by 1 by 4 box gives (1 + 16), (4
        // + 16) and (4 + 1), that is 17, 20 and 5 times m.
        var expected = new Vector3((s.Y * s.Y + s.Z * s.Z) * m, (s.X * s.X + s.Z * s.Z) * m, (s.X * s.X + s.Y * s.Y) * m);
        AssertClose(expected, straight.MainRigidbody!.InertiaTensor);
        // Fails if the size is read from world bounds: at 45 degrees a 2 by 4 footprint would
        // measure about 4.24 by 4.24.
        AssertClose(expected, turned.MainRigidbody!.InertiaTensor);
        Assert.Equal(45f, turned.Transform.EulerAngles.Y, 2);
        AssertClose(new Vector3(0f, -0.3f, 0f), turned.MainRigidbody.CenterOfMass);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_vehicle_left_outside_the_active_sectors_goes_back_to_the_pool_at_its_first_step_unless_it_is_kept(bool keep, bool inside)
    {
        var viewer = new SceneObject("Viewer");
        new SceneObject("Sectors").AddComponent<SectorManager>().SetDynamicWorldCenter(viewer.Transform);
        var car = fixture.Take(new Vector3(inside ? 20f : 420f, 0f, 0f));
        // There is no ground here, so with gravity the car would fall away during the long wait.
        car.MainRigidbody!.UseGravity = false;
        car.updateDestroyVehicleWhenPlayerTooFar = keep;

        Frames(1);
        // Only the car that is neither kept nor inside is gone after one frame. The second check,
        // 720 frames on, shows that the other two are not merely sent back later.
        Assert.Equal(keep || inside, fixture.Pool.IsInUse(car.SceneObject));
        Frames(60 * 12);
        Assert.Equal(keep || inside, fixture.Pool.IsInUse(car.SceneObject));
        Assert.DoesNotContain(Problems, p => p.Contains("Shouldn't happen"));
    }

    [Fact]
    public void A_vehicle_under_the_surface_is_deep_in_water_until_it_leaves_the_water_and_says_so_while_driven()
    {
        var car = fixture.Take(Vector3.Zero);
        // Kinematic, so the car moves only where the test puts it and the depth stays exact.
        car.MainRigidbody!.IsKinematic = true;
        car.CurrentDriver = new SceneObject("Driver").AddComponent<DriverStatus>();
        var water = Harbour(surface: 1f);

        Frames(40);
        // The surface is at 1 and the car at 0, which gives a depth of 1.
        Assert.Equal(1f, car.waterDepth);
        Assert.True(car.DeepInWater);
        int drowning = events.Drowning;
        Frames(10);
        // One event comes with each frame, so ten frames add exactly ten.
        Assert.Equal(drowning + 10, events.Drowning);

        // At 0.2 under the surface it is not deep yet: the water may rise 0.8 along the vehicle's up.
        car.Transform.Position = new Vector3(0f, 0.3f, 0f);
        // The car's origin is now 1 - 0.3 = 0.7 below the surface, where a depth of 1 counted as
        // deep.
        Frames(30);
        Assert.False(car.DeepInWater);

        car.Transform.Position = Vector3.Zero;
        Frames(30);
        Assert.True(car.DeepInWater);
        // The water goes while the car stays where it is, so the deep state has to clear without
        // the car moving out.
        water.SetActive(false);
        Frames(30);
        Assert.False(car.DeepInWater);
        int after = events.Drowning;
        Frames(10);
        Assert.Equal(after, events.Drowning);
    }

    [Fact]
    public void An_npc_driver_of_a_car_sunk_deep_in_water_is_dropped_and_the_car_is_left_without_a_driver()
    {
        var car = fixture.Take(Vector3.Zero);
        car.MainRigidbody!.IsKinematic = true;
        var dummy = new SceneObject("Dummy").AddComponent<DummyDriver>();
        dummy.DriverStatus = new SceneObject("Proxy").AddComponent<DriverStatus>();
        car.SetDummyDriver(dummy);
        Assert.Same(dummy.DriverStatus, car.CurrentDriver);
        // Set by hand, so that the return to NoneFaction is a visible change and not just the
        // parked default.
        car.GetVehicleStatus()!.Faction = Faction.Gang;
        Harbour(surface: 2f);

        Frames(40);
        Assert.Null(car.CurrentDriver);
        Assert.Equal(Faction.NoneFaction, car.GetVehicleStatus()!.Faction);
    }

    [Fact]
    public void The_obstacle_for_the_walk_to_the_door_is_raised_once_at_the_sensor_boxs_size_and_goes_with_the_pool()
    {
        var car = fixture.Take(Vector3.Zero);
        car.MainRigidbody!.UseGravity = false;
        Assert.Same(car, car.GetVehicleSource()!.RootVehicle);
        Assert.True(car.AddObstacle());
        // The result tells whether an obstacle was newly raised; a second call while one stands
        // returns false.
        Assert.False(car.AddObstacle());
        var obstacle = car.obstacle!;
        Assert.Equal(car.boxSource!.Size, obstacle.Size);
        Assert.True(obstacle.Carving);
        Assert.False(obstacle.CarveOnlyStationary);

        fixture.Pool.ReturnToPool(car.SceneObject);
        Assert.Null(car.obstacle);
        // The car's field is empty at once, but the component itself is checked a frame later.
        Frames(1);
        Assert.Null(car.GetComponent<Engine.Navigation.NavMeshObstacle>());
    }

    /// <summary>A controller that, like a car's, lets go only after its door has closed.</summary>
    private sealed class DoorClosingController : VehicleController
    {
        private Action? waiting;
        public int Finished;

        /// <summary>
        /// Only stores the callback and returns. Until DeferredDeInit reaches the base method, the
        /// controller stays initialised and the car is not told that it was released.
        /// </summary>
        public override void DeInit(Action? callbackAfterDeInit)
        {
            waiting = callbackAfterDeInit;
            Invoke(nameof(DeferredDeInit), 3f);
        }

        public void DeferredDeInit()
        {
            // Counted so that a delayed call still firing after an early finish would show as 2.
            Finished++;
            base.DeInit(waiting);
        }
    }

    [Fact]
    public void A_vehicle_pooled_while_its_door_still_closes_finishes_letting_go_of_its_controller_first()
    {
        // Removed immediately, because a deferred destroy could leave two controllers on the
        // template when the next car copies it.
        EngineObject.DestroyImmediate(fixture.ControllerTemplate.GetComponent<VehicleController>()!);
        var template = fixture.ControllerTemplate.AddComponent<DoorClosingController>();
        fixture.Template.GetComponent<DrivableVehicle>()!.VehicleControllerPrefab = template;
        var car = fixture.Take(Vector3.Zero);
        car.MainRigidbody!.UseGravity = false;
        car.Drive(Hero());
        var controller = (DoorClosingController)car.controller!;

        car.GetOut();
        Frames(10);
        Assert.True(fixture.Pool.IsInUse(controller.SceneObject));
        Assert.True(car.Wheels!.ActiveSelf);
        Assert.DoesNotContain(events.Heard, e => e.StartsWith("out"));

        fixture.Pool.ReturnToPool(car.SceneObject);
        // No frame has passed since the return to the pool, so the pending release must have been
        // completed inside that call.
        Assert.Equal(1, controller.Finished);
        Assert.Single(events.Heard, e => e.StartsWith("out"));
        Assert.False(fixture.Pool.IsInUse(controller.SceneObject));
        Assert.False(controller.IsInitialized);
        // A controller left under the car would be pooled with it and come back on the next take.
        Assert.NotSame(car.Transform, controller.Transform.Parent);
        Assert.True(car.VehicleSubstrateColider!.ActiveSelf);
        Assert.False(car.Wheels.ActiveSelf);

        // Taken again, the copy is parked and clean, and nothing of the old drive comes back later.
        var again = fixture.Take(new Vector3(5f, 0f, 0f));
        Assert.Same(car, again);
        Assert.Null(again.GetComponentInChildren<VehicleController>(true));
        // Gives the 3 second delayed call from the first drive its chance to fire; the counts must
        // not move.
        Frames(60 * 4);
        Assert.Equal(1, controller.Finished);
        Assert.Single(events.Heard, e => e.StartsWith("out"));
        Assert.True(again.VehicleSubstrateColider!.ActiveSelf);
    }

    /// <summary>A water volume whose surface is at the given height, 10 m deep.</summary>
    private static SceneObject Harbour(float surface)
    {
        var water = new SceneObject("Harbour") { Layer = LayerMask.NameToLayer("Water") };
        water.Transform.Position = new Vector3(0f, surface, 0f);
        var box = water.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 10f, 20f);
        // Puts the top of the box at the object's own position: with the surface at 1, the water
        // reaches from -9 up to 1.
        box.Center = new Vector3(0f, -5f, 0f);
        // Lets physics queries see the new box before the next step.
        Physics.SyncTransforms();
        return water;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance grows with the expected vector: 0.01 up to a length of 1, then one
        // percent, so 50 at a length of 5000.
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f * Math.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
