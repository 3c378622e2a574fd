/*
 * Puts cars on a test pad, runs a counted number of frames and checks what the controller does
 * with throttle, steering, contacts and water. Many tests start from Driven, which gives a car
 * already under a player, then either feed input through CarPad.Throttle and let frames run, or
 * set fields such as speed and call Step directly. The gear and pitch tests use a bare controller
 * with no car and fill in by hand the fields the method reads. Timings are counted in frames,
 * sixty to the second. Colliders and bodies moved by hand are followed by Physics.SyncTransforms,
 * so that the next physics step sees them in their new place.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Vehicle;
using Game.Vehicle.Cars;

namespace Game.Tests.Vehicles.Car;

/// <summary>
/// The car controller's own arithmetic and switches on the test pad: the gear ladder from the top speed,
/// shifting with its hysteresis, the speed limits, braking with its lights, turning on the spot, the scratch
/// test, the growing airborne wheel and the engine stopped by deep water.
/// </summary>
public sealed class CarControllerTests : EngineTest
{
    /// <summary>A Pregunta standing on the pad, driven by the player, after its springs settled.</summary>
    private (CarPad Pad, DrivableCar Car, CarController Controller) Driven()
    {
        var pad = new CarPad();
        var car = pad.Park(VehicleList.Pregunta, Vector3.Zero);
        Frames(5);
        // The car gets its controller from Drive, so the field is read only after this call. The
        // half second of frames that follows lets the controller start up and the car come to rest
        // before a test touches it.
        car.Drive(pad.Hero());
        Frames(30);
        return (pad, car, Assert.IsType<CarController>(car.controller));
    }

    /// <summary>
    /// Reverse is limited to half the forward speed, 50 against 100. The shift time is the top
    /// speed over six gear steps: 6 × 14 = 84, and 100 / 84 is about 1.19 s. A driven car without
    /// input must also have no brake torque left on its wheels, or it could not pull away.
    /// </summary>
    [Fact]
    public void A_top_speed_of_100_gives_gears_of_14_kmh_and_shifts_every_1_19_s()
    {
        var (_, car, c) = Driven();
        Assert.Equal(100f, car.MaxSpeed);
        Assert.Equal(100f, c.CalcMaxSpeed(false), 3);
        Assert.Equal(50f, c.CalcMaxSpeed(true), 3);
        Assert.Equal(14f, c.speedToNextGear, 3);
        Assert.Equal(100f / 84f, c.shiftGearTimeOut, 3);
        Assert.True(c.inited);
        Assert.All(c.wheels, w => Assert.Equal(0f, w.BrakeTorque));
        Assert.Equal(4, c.wheels.Length);
        Assert.Equal(2, c.steerWheels.Length);
    }

    /// <summary>
    /// The clip list is emptied on the template before the car is parked, so the part the
    /// controller receives already lacks clips. The controller then has to fall back to the sound
    /// set, and the reference check shows that it plays that very clip and not a copy.
    /// </summary>
    [Fact]
    public void A_part_without_engine_clips_of_its_own_starts_the_engine_on_the_sound_sets_first_clip()
    {
        var pad = new CarPad();
        var template = pad.Templates[VehicleList.Pregunta];
        ((CarSpecific)template.VehicleSpecificPrefab!).EngineSounds = [];
        var idle = template.SoundsPrefab!.EngineSounds[0];
        var car = pad.Park(VehicleList.Pregunta, Vector3.Zero);
        Frames(5);
        car.Drive(pad.Hero());
        var c = Assert.IsType<CarController>(car.controller);
        Assert.True(c.IsInitialized);
        Assert.Same(idle, c.EngineAudioSource!.Clip);
        Assert.True(c.EngineAudioSource.IsPlaying);
    }

    /// <summary>
    /// There is one clip more than there are gears because gear 0 has its own, which makes currGear
    /// a direct index into the array. A part that brings its own clips replaces those of the sound
    /// set, hence the check for the same array.
    /// </summary>
    [Fact]
    public void The_engine_plays_the_clip_of_the_gear_and_a_shift_changes_it()
    {
        var (_, car, c) = Driven();
        var clips = c.vehicleSound!.EngineSounds;
        Assert.Same(c.carSpecific!.EngineSounds, clips);
        Assert.Equal(CarController.GearsCount + 1, clips.Length);
        CarPad.Throttle(1f);
        // These 150 frames are 2.5 s, longer than one shift time of about 1.19 s, so at least one
        // shift has happened and the clip must have changed with it.
        Frames(150);
        Assert.True(c.currGear >= 1);
        Assert.Same(clips[c.currGear], c.EngineAudioSource!.Clip);
        Assert.InRange(c.EngineAudioSource.Pitch, 0.4f, 2f);
    }

    /// <summary>
    /// The argument of StopVehicle decides whether the body is halted too. With false the brakes go
    /// on but the speed of 5 stays, leaving the wheels to slow the car; with true the velocity is
    /// zeroed at once. EnabledToExit depends on wheel contact as well, so a car at rest in the air
    /// still keeps its player.
    /// </summary>
    [Fact]
    public void Stopping_holds_the_car_on_its_parking_brake_and_leaving_needs_a_wheel_on_the_ground()
    {
        var (_, car, c) = Driven();
        var body = car.MainRigidbody!;
        body.Velocity = new Vector3(0f, 0f, 5f);
        c.StopVehicle(false);
        Assert.Equal(5f, body.Velocity.Z, 3);
        Assert.All(c.wheels, w => Assert.Equal(CarController.BrakeTorque, w.BrakeTorque));
        Assert.Same(c.standartFrictionMaterial, car.GetVehicleStatus()!.MainCollider!.SharedMaterial);
        c.StopVehicle(true);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(c.EnabledToExit());

        // Lifted off the pad, no wheel is down: the player may not leave yet.
        body.UseGravity = false;
        // With gravity off the body stays at this height, so the three frames update the wheels'
        // contact without letting the car drop back onto the pad.
        body.Position += Vector3.UnitY * 5f;
        Physics.SyncTransforms();
        Frames(3);
        Assert.False(c.EnabledToExit());
    }

    [Fact]
    public void The_entry_animation_opens_the_drivers_door_unless_the_entry_is_instant()
    {
        var (_, car, c) = Driven();
        var animator = c.carSpecific!.CarAnimator!;
        // Driving may already have set this flag, so it is cleared first. What the assertions read
        // afterwards then comes from Animate alone.
        animator.SetBool(CarSpecific.EnterInCar, false);
        car.AnimateGetInOut = false;
        c.Animate(car);
        Assert.False(animator.GetBool(CarSpecific.EnterInCar));
        car.AnimateGetInOut = true;
        c.Animate(car);
        Assert.True(animator.GetBool(CarSpecific.EnterInCar));
        // The flag only starts the animation; the hinge turns over the following frames, so the
        // angle is read 40 frames later.
        Frames(40);
        var hinge = animator.Transform.Find(CarDoorAnimator.LeftDoorPath)!;
        Assert.True(Mathx.Angle(hinge.LocalRotation, Quaternion.Identity) > 20f, "the driver's door swings out");
    }

    /// <summary>
    /// Gear before, speed, throttle, gear after: gear 1 above 14 and gear g + 1 above g × 14, one gear down
    /// below (g - 1.5) × 14, so a car at 20 in second stays there.
    /// </summary>
    public static TheoryData<int, float, float, int> Shifts => new()
    {
        { 0, 14.5f, 1f, 1 },
        { 0, 13.9f, 1f, 0 },
        { 1, 14.1f, 1f, 2 },
        { 1, 13.9f, 1f, 1 },
        { 2, 28.1f, 1f, 3 },
        { 2, 27.9f, 1f, 2 },
        { 2, 20f, 1f, 2 },
        { 2, 6.9f, 1f, 1 },
        { 3, 21.1f, 1f, 3 },
        { 3, 20.9f, 1f, 2 },
        { 5, 70.1f, 1f, 6 },
        { 6, 120f, 1f, 6 },
        { 1, 40f, 0.19f, 1 },
        { 1, 40f, -1f, 2 },
        { 2, 0.05f, -1f, 2 },
    };

    /// <summary>
    /// In second gear the car shifts up above 2 × 14 = 28 and down below 0.5 × 14 = 7, and the wide
    /// gap keeps it from hunting between two gears. The last rows cover the other conditions: a
    /// throttle of 0.19 is too weak to shift, a full negative throttle shifts up like a positive
    /// one, the top gear stays at 6 however fast the car goes, and at 0.05 km/h no downshift comes
    /// although the speed is below 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shifts))]
    public void Gears_shift_up_above_each_step_and_down_only_well_below_it(int gear, float kmh, float throttle, int expected)
    {
        // ShiftGears needs no car, body or sound here, just these fields. The shift timer is left
        // at its starting value, which permits a shift on the first call.
        var c = new SceneObject("Controller").AddComponent<CarController>();
        c.speedToNextGear = 14f;
        c.shiftGearTimeOut = 1.19f;
        c.currGear = gear;
        c.speed = kmh;
        c.gearEffect = 1f;
        c.ShiftGears(throttle);
        Assert.Equal(expected, c.currGear);
        if (expected > gear) Assert.True(c.gearEffect < 0.51f, "an upshift halves the pull");
        // A shift in either direction reloads the timer, so a downshift also delays the next
        // change. Rows that stay in gear make no claim about it.
        if (expected != gear) Assert.Equal(1.19f, c.shiftGearTimer, 3);
    }

    /// <summary>Whether braking, the throttle, whether the pitch was easing down, and the pitch after one step from 1.2.</summary>
    public static TheoryData<bool, float, bool, float> Pitches => new()
    {
        // On the ground at speed: the note of the speed within its gear, 28 / (14 × 2).
        { false, 1f, false, 1f },
        // Braking or letting go: eased toward the gear's low note of 0.45.
        { true, -1f, false, 1.2f + (0.45f - 1.2f) * 0.1f },
        { false, 0f, false, 1.2f + (0.45f - 1.2f) * 0.1f },
        // Back on the throttle after easing down: eased toward the speed's note, not set to it.
        { false, 1f, true, 1.2f + (1f - 1.2f) * 0.1f },
    };

    /// <summary>
    /// All rows use second gear at 28 km/h, where the speed's own note is 28 / (14 × 2) = 1. One
    /// easing step covers a tenth of the distance: from 1.2 toward 0.45 gives 1.125, and from 1.2
    /// toward 1 gives 1.18. The easing flag separates the first row from the last, since the same
    /// speed and throttle set the note directly when the pitch was not falling before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pitches))]
    public void The_engine_note_follows_the_speed_within_the_gear_and_eases_down_when_braking_or_let_go(bool braking, float throttle, bool easing, float expected)
    {
        var obj = new SceneObject("Controller");
        var c = obj.AddComponent<CarController>();
        c.MainRigidbody = new SceneObject("Body").AddComponent<Rigidbody>();
        c.EngineAudioSource = obj.AddComponent<Engine.Audio.AudioSource>();
        c.EngineAudioSource.Pitch = 1.2f;
        c.speedToNextGear = 14f;
        c.currGear = 2;
        c.speed = 28f;
        c.averageSpeed = 28f;
        c.isBraking = braking;
        c.reducePitch = easing;
        Frames(1);
        // The frame is opened and closed by hand around the call, so the method runs inside a
        // frame of one fixed step and exactly one easing step is measured.
        EngineRuntime.BeginFrame(Time.FixedDeltaTime);
        c.ProceedEnginePitchSound(throttle);
        EngineRuntime.EndFrame();
        Assert.Equal(expected, c.EngineAudioSource.Pitch, 3);
    }

    /// <summary>
    /// A speed of 50 is above the upshift point of first, second and third gear (14, 28 and 42), so
    /// speed is no reason to hold back and the timer alone blocks the second call. The last call
    /// still climbs a single gear, to 2, which shows that gears are not skipped.
    /// </summary>
    [Fact]
    public void No_shift_comes_before_the_shift_timer_runs_out()
    {
        var c = new SceneObject("Controller").AddComponent<CarController>();
        c.speedToNextGear = 14f;
        c.shiftGearTimeOut = 1.19f;
        c.speed = 50f;
        c.ShiftGears(1f);
        Assert.Equal(1, c.currGear);
        c.ShiftGears(1f);
        Assert.Equal(1, c.currGear);
        // No frames run in this test, so the timer is cleared by hand to stand for the elapsed
        // shift time.
        c.shiftGearTimer = 0f;
        c.ShiftGears(1f);
        Assert.Equal(2, c.currGear);
    }

    /// <summary>Speed in km/h, throttle, whether the wheels take torque and whether they brake.</summary>
    public static TheoryData<float, float, bool, bool> Limits => new()
    {
        { 100f, 1f, false, false },
        { 99.9f, 1f, true, false },
        { 100f, -1f, true, true },
        { -50f, -1f, false, false },
        { -49.9f, -1f, true, false },
        { -50f, 1f, true, true },
        { 0.9f, -1f, true, false },
        { -0.9f, 1f, true, false },
    };

    /// <summary>
    /// The limits are 100 forward and 50 in reverse, and reaching one exactly already counts. Input
    /// that would push further leaves the wheels alone, while opposite input still brakes, so a car
    /// at its limit can be slowed. Below about 1 km/h opposite input does not brake: at 0.9 with
    /// full reverse the wheels take motor torque, otherwise a nearly standing car could not change
    /// direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void At_the_speed_limit_only_input_against_the_motion_acts(float kmh, float throttle, bool applied, bool braking)
    {
        var (_, _, c) = Driven();
        // An arbitrary marker that differs from the zeros Step writes. Finding it afterwards
        // proves that the torques were not written at all, rather than set to zero.
        const float untouched = 7f;
        foreach (var w in c.wheels)
        {
            w.MotorTorque = untouched;
            w.BrakeTorque = untouched;
        }
        c.speed = kmh;
        c.Step(throttle, 0f);
        Assert.Equal(braking, c.isBraking);
        foreach (var w in c.wheels)
        {
            if (!applied)
            {
                Assert.Equal(untouched, w.MotorTorque);
                Assert.Equal(untouched, w.BrakeTorque);
            }
            else if (braking)
            {
                Assert.Equal(0f, w.MotorTorque);
                Assert.Equal(CarController.BrakingWheelTorque, w.BrakeTorque);
            }
            else
            {
                // The engine's torque is scaled by the fixed step and the throttle and shared
                // among four wheels. The sign of the throttle carries over, so reverse gives a
                // negative torque.
                Assert.Equal(Time.FixedDeltaTime * throttle * CarController.EngineTorque / 4f, w.MotorTorque, 3);
                Assert.Equal(0f, w.BrakeTorque);
            }
        }
    }

    /// <summary>
    /// Lights depend on braking alone, the squeal on speed as well: 30 km/h is above one gear step
    /// of 14 and squeals, 10 is below it and stays silent. The speed is set again before each Step
    /// so that a case does not rest on what the previous one left.
    /// </summary>
    [Fact]
    public void Braking_lights_the_taillights_and_plays_the_squeal_only_when_fast_and_down()
    {
        var (_, _, c) = Driven();
        var lights = c.carSpecific!.Taillights!;
        Assert.Equal(2, lights.Length);
        Assert.All(lights, l => Assert.False(l.ActiveSelf));

        c.speed = 30f;
        c.Step(-1f, 0f);
        Assert.True(c.isBraking);
        Assert.All(lights, l => Assert.True(l.ActiveSelf));
        Assert.True(c.BrakeAudioSource!.IsPlaying);
        Assert.Same(c.carSpecific.BrakeSound, c.BrakeAudioSource.Clip);

        // Throttle along the motion ends the braking, and that same step must switch off both the
        // lights and the sound.
        c.speed = 30f;
        c.Step(1f, 0f);
        Assert.All(lights, l => Assert.False(l.ActiveSelf));
        Assert.False(c.BrakeAudioSource.IsPlaying);

        // Slower than one gear's step the lights still come on, the squeal does not.
        c.speed = 10f;
        c.Step(-1f, 0f);
        Assert.All(lights, l => Assert.True(l.ActiveSelf));
        Assert.False(c.BrakeAudioSource.IsPlaying);
    }

    /// <summary>
    /// The turning direction follows the sign of the speed, as with a real car backing up: the same
    /// right steer gives a positive yaw at 20 and a negative one at -20. Zero speed is treated as
    /// forward, so a standing car still has a defined direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(-20f, -1f)]
    public void Steering_turns_the_body_the_way_it_rolls_and_a_standing_car_as_if_forward(float kmh, float turn)
    {
        var (_, car, c) = Driven();
        var body = car.MainRigidbody!;
        // Lifted clear of the pad and floating, the steering torque alone turns it.
        body.UseGravity = false;
        body.Position += Vector3.UnitY * 5f;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        c.speed = kmh;
        c.Step(0f, 1f);
        // Switching the controller off keeps its own update from adding to the result. The one
        // frame after it is still needed, because the torque from Step becomes angular velocity in
        // the physics step.
        c.Enabled = false;
        Frames(1);
        Assert.Equal(turn, MathF.Sign(body.AngularVelocity.Y));
    }

    /// <summary>Contact normal, relative velocity, whether it scratches.</summary>
    public static TheoryData<Vector3, Vector3, bool> Scratches => new()
    {
        { Vector3.UnitX, new Vector3(0f, 0f, 10f), true },
        { Vector3.UnitX, new Vector3(-10f, 0f, 0f), false },
        { Vector3.UnitX, new Vector3(-3f, 0f, 10f), true },
        { Vector3.UnitX, new Vector3(-12f, 0f, 10f), false },
        { Vector3.UnitX, new Vector3(0f, 0f, 2.9f), false },
        { Vector3.UnitX, new Vector3(-3.2f, 0f, 3.1f), false },
        { Vector3.UnitY, new Vector3(4f, -1f, 0f), true },
    };

    /// <summary>
    /// The relative velocity is split into a part into the surface and a part along it. With normal
    /// X, (-3, 0, 10) slides more than it hits and scratches, while (-12, 0, 10) hits harder than
    /// it slides and does not. The row (-3.2, 0, 3.1) fails by a narrow margin for the same reason,
    /// and 2.9 straight along is too slow. The direction handed out must lie in the surface, so its
    /// dot product with the normal is about zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scratches))]
    public void Only_a_fast_glancing_slide_scratches(Vector3 normal, Vector3 relative, bool scratch)
    {
        Assert.Equal(scratch, CarController.IsScratch(normal, relative, out var along));
        if (scratch) Assert.True(Vector3.Dot(along, normal) < 1e-4f && along.Length() > 0.99f);
    }

    [Fact]
    public void Scraping_along_a_wall_throws_sparks_that_go_back_to_their_pool_after_a_second()
    {
        var (pad, car, c) = Driven();
        // A wall along the car's way, a little to its right: steering into it at speed makes a glancing contact.
        var wall = new SceneObject("Wall") { Layer = LayerKeys.BuildingLayer };
        // The wall is 1 wide and centred at x = 3, so its near face stands at 2.5, and it runs
        // from z = 0 to 200 beside the whole run.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 200f);
        wall.Transform.Position = new Vector3(3f, 2f, 100f);
        Physics.SyncTransforms();
        var sparks = c.ScratchParticles!;
        CarPad.Throttle(1f);
        // Two seconds straight ahead build up speed first; steering from a standstill could reach
        // the wall too slowly to scratch.
        Frames(120);
        CarPad.Throttle(1f, 0.6f);
        ParticleSystem[] thrown = [];
        // The moment of contact is not fixed, so the loop looks after every frame, for at most
        // three seconds, and stops at the first sparks. Live systems are matched to the sparks
        // prefab through the pool.
        for (int i = 0; i < 180 && thrown.Length == 0; i++)
        {
            Frames(1);
            thrown = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => pad.Pool.PrefabOf(p.SceneObject) == sparks).ToArray();
        }
        Assert.NotEmpty(thrown);
        Assert.All(thrown, p => Assert.True(Vector3.Distance(p.Transform.Position, car.Transform.Position) < 4f));
        // Seventy frames are a little over the one second the sparks stay out, leaving a margin of
        // ten frames.
        Frames(70);
        Assert.All(thrown, p => Assert.False(pad.Pool.IsInUse(p.SceneObject)));
    }

    [Fact]
    public void An_airborne_wheel_grows_by_half_at_most_and_shrinks_back_twice_as_fast_on_the_ground()
    {
        var obj = new SceneObject("Wheel");
        var wc = obj.AddComponent<WheelCollider>();
        wc.Radius = 0.4f;
        // The radius and the child mesh are in place before the wheel controller is added, because
        // its start radius and model are checked straight after that.
        new SceneObject("Mesh").Transform.SetParent(obj.Transform, false);
        var wheel = obj.AddComponent<SimpleWheelController>();
        Assert.Equal(0.4f, wheel.startWheelRadius);
        Assert.Equal(0.6f, wheel.maxWheelRadius, 4);
        Assert.NotNull(wheel.WheelModel);
        float grown = 0f;
        // Ten seconds in the air are enough to reach the limit of 1.5 × 0.4 = 0.6. The largest
        // radius seen is kept, so an overshoot on the way would show, and the range below allows
        // for one step past the limit.
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            grown = MathF.Max(grown, wc.Radius);
        }
        Assert.InRange(grown, 0.59f, 0.6f + Time.FixedDeltaTime);

        var ground = new SceneObject("Ground") { Layer = LayerKeys.TerrainLayer };
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        // The box is 1 high and centred at -0.7, so its top lies at -0.2, within reach of a wheel
        // of radius 0.4 or more at the origin.
        ground.Transform.Position = new Vector3(0f, -0.7f, 0f);
        // A kinematic body gives the wheel collider something to belong to and holds it in place,
        // so neither gravity nor contact moves it while it shrinks.
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        Physics.SyncTransforms();
        float before = wc.Radius;
        Frames(12);
        Assert.True(wc.IsGrounded);
        Assert.True(before - wc.Radius > 0.03f, $"shrank from {before} to {wc.Radius}");
        Frames(300);
        // Shrinking has to stop at the starting radius and not run on below it, however long the
        // wheel stays down.
        Assert.Equal(0.4f, wc.Radius, 4);
    }

    [Fact]
    public void Deep_water_stops_the_engine_and_shows_the_danger_overlay_until_the_car_is_out()
    {
        var canvas = Engine.UI.UiFactory.CreateCanvas("Hud");
        var danger = DangerIndicator.Create(canvas.Transform);
        var (_, car, c) = Driven();
        var water = Water(surface: 2.5f);
        Frames(40);
        Assert.True(car.DeepInWater);
        Assert.False(c.engineEnabled);
        Assert.True(danger.IsActive);
        Assert.False(c.EngineAudioSource!.IsPlaying);
        Assert.False(car.IsAbleToEnter());

        // Deep in water the throttle is no input at all: no gear comes, nothing pulls.
        CarPad.Throttle(1f);
        Frames(60);
        Assert.Equal(0, c.currGear);
        Assert.InRange(car.Speed(), -1f, 1f);

        // The throttle is still held at 1 from above. Once the water is gone the car therefore
        // pulls away without new input, which the speed check at the end relies on.
        water.SetActive(false);
        Frames(40);
        Assert.False(car.WaterSensor!.InWater);
        Assert.True(c.engineEnabled);
        Assert.False(danger.IsActive);
        Assert.True(car.Speed() > 5f);
    }

    /// <summary>
    /// DisableEngine acts on the radio only when the engine goes from on to off. The second call
    /// finds it off already and returns without effect, so repeated calls while the car is
    /// submerged would not keep silencing the radio.
    /// </summary>
    [Fact]
    public void A_dying_engine_silences_the_playing_radio_once()
    {
        var (_, _, c) = Driven();
        var radio = new SceneObject("Radio").AddComponent<RadioManager>();
        radio.RadioPanel = new SceneObject("RadioPanel");
        radio.audioSource = radio.SceneObject.AddComponent<Engine.Audio.AudioSource>();
        radio.isPlay = true;
        radio.audioSource.Clip = Engine.Audio.AudioClip.Tone("Station", 440f, 1f);
        radio.audioSource.Play();
        c.DisableEngine();
        Assert.False(c.engineEnabled);
        Assert.False(radio.isPlay);
        Assert.False(radio.RadioPanel.ActiveSelf);
        Assert.False(radio.audioSource.IsPlaying);

        // Already off, the engine leaves a radio switched on again alone.
        radio.isPlay = true;
        radio.RadioPanel.SetActive(true);
        c.DisableEngine();
        Assert.True(radio.isPlay);
        c.EnableEngine();
        Assert.True(c.engineEnabled);
    }

    [Fact]
    public void Drowning_before_the_drive_or_after_it_does_nothing()
    {
        var pad = new CarPad();
        // This controller comes straight from the pool and has not been given a car, so Drowning
        // must cope without one.
        var c = (CarController)pad.Pool.GetFromPool(pad.Templates[VehicleList.Pregunta].VehicleControllerPrefab!);
        c.Drowning();
        Assert.True(c.engineEnabled);
        var car = pad.Park(VehicleList.Pregunta, Vector3.Zero);
        Frames(5);
        car.Drive(pad.Hero());
        var driven = Assert.IsType<CarController>(car.controller);
        // After GetOut the controller no longer counts as initialized, even while it may still be
        // waiting for the door to close, so Drowning must leave the engine on.
        car.GetOut();
        driven.Drowning();
        Assert.True(driven.engineEnabled);
    }

    /// <summary>A harbour volume whose surface is at the given height, over the pad's middle.</summary>
    private static SceneObject Water(float surface)
    {
        var water = new SceneObject("Harbour") { Layer = LayerMask.NameToLayer("Water") };
        water.Transform.Position = new Vector3(0f, surface, 0f);
        var box = water.AddComponent<BoxCollider>();
        // As a trigger the volume lets the car stand inside it. Its centre is half its height
        // below the object, which puts the top face exactly at the given surface.
        box.IsTrigger = true;
        box.Size = new Vector3(40f, 10f, 40f);
        box.Center = new Vector3(0f, -5f, 0f);
        Physics.SyncTransforms();
        return water;
    }
}
