/*
 * Checks how the vehicle and flight cameras respond to a target that moves at constant velocity.
 * Ride builds the rig, puts a Mover on the body and switches to the wanted mode; the tests then
 * run time and compare the yaw, turn rate, distance or pitch with values worked out from that
 * velocity. Speeds are units per second, which Kmh converts from kilometres per hour. A test may
 * change the velocity midway through the shared mover field.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Modes2;

namespace Game.Tests.Camera.Modes;

/// <summary>Moves its object by a fixed velocity every physics step.</summary>
public class Mover : Behaviour
{
    public Vector3 Velocity;
    public override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}

/// <summary>
/// The vehicle and flight cameras over the built-in sets: distance 2, auto turn after 1 s without
/// stick input above 20 km/h, rates from 5 to 180 degrees per second growing by 1.1 per frame.
/// </summary>
public class RideCameraTests : CameraRigTest
{
    private Mover mover = null!;

    /// <summary>
    /// Vehicle is chosen for its own type and Fly for any other T. The switch is fast and no frame
    /// has run on return, so a caller can still edit the configuration before the camera first
    /// moves in that mode.
    /// </summary>
    private T Ride<T>(Vector3 velocity = default) where T : RideCameraMode
    {
        BuildRig(Vector3.Zero);
        mover = body.AddComponent<Mover>();
        mover.Velocity = velocity;
        var mode = (T)manager.SetMode(typeof(T) == typeof(VehicleCameraMode) ? Game.Character.Modes2.Type.ThirdPersonVehicle : Game.Character.Modes2.Type.Fly, true)!;
        return mode;
    }

    private static float Kmh(float kmh) => kmh / 3.6f;

    /// <summary>
    /// Brings an angle difference into the half-turn range on either side of zero, so two yaws that
    /// meet across the wrap compare as nearly equal.
    /// </summary>
    private static float Wrap(float a)
    {
        Character.Utils.Math.ToPIRange(ref a);
        return a;
    }

    [Theory]
    [InlineData(19f, false)]
    [InlineData(21f, true)]
    public void Auto_turn_follows_the_travel_direction_only_above_the_speed(float kmh, bool follows)
    {
        // Travel along +x puts the goal a quarter turn from the starting view. The two speeds lie
        // either side of 20 km/h, and five seconds cover the one-second wait and the whole turn.
        var mode = Ride<VehicleCameraMode>(new Vector3(Kmh(kmh), 0f, 0f)); // sideways to the view
        Seconds(5f);
        Assert.Equal(follows, mode.autoCameraVelocityTurn);
        float expectedYaw = follows ? MathF.PI / 2f : 0f;
        Assert.Equal(0f, Wrap(CameraYaw - expectedYaw), 2);
    }

    [Fact]
    public void Following_holds_down_to_a_tenth_of_the_speed_and_ends_below_it()
    {
        var mode = Ride<VehicleCameraMode>(new Vector3(Kmh(30f), 0f, 0f));
        Seconds(4f);
        Assert.True(mode.autoCameraVelocityTurn);
        // Once following has begun, the limit drops from 20 to 2 km/h: 3 keeps it going and 1.9
        // ends it.
        mover.Velocity = new Vector3(0f, 0f, Kmh(3f)); // slow, and now along +z
        Seconds(3f);
        Assert.True(mode.autoCameraVelocityTurn);
        Assert.Equal(0f, Wrap(CameraYaw), 1);
        mover.Velocity = new Vector3(Kmh(1.9f), 0f, 0f);
        Seconds(1f);
        Assert.False(mode.autoCameraVelocityTurn);
    }

    [Fact]
    public void Stick_input_restarts_the_rate_and_the_wait()
    {
        var mode = Ride<VehicleCameraMode>(new Vector3(Kmh(40f), 0f, 0f));
        Seconds(1.5f);
        Assert.True(mode.autoRotSpeed > 5f);
        var stick = new VirtualAxis("Horizontal_R");
        VirtualInput.RegisterAxis(stick);
        // Even this tiny deflection counts as input. It returns the rate to 5 and restarts the
        // one-second wait, so 0.9 seconds is too early and 1.4 is enough.
        stick.Update(0.001f);
        Frames(1);
        Assert.Equal(5f, mode.autoRotSpeed);
        stick.Update(0f);
        Seconds(0.9f);
        Assert.False(mode.autoCameraVelocityTurn); // still waiting out the timeout
        Seconds(0.5f);
        Assert.True(mode.autoCameraVelocityTurn);
    }

    [Fact]
    public void Turn_rate_grows_by_the_acceleration_per_frame_up_to_the_maximum()
    {
        var mode = Ride<VehicleCameraMode>(new Vector3(0f, 0f, -Kmh(60f))); // reversing: the goal is half a turn away
        // With the cap at 20, growth from 5 takes about 15 frames and fits in the 60 samples. At
        // no more than 20 degrees a second the half turn cannot finish meanwhile, so the rate is
        // not cut short by arrival.
        mode.GetComponent<CarConfig>()!.SetFloat("Default", "AutoTurnMaxSpeed", 20f);
        Seconds(1f);
        var rates = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            rates.Add(mode.autoRotSpeed);
        }
        int growing = rates.FindIndex(r => r > 5f);
        Assert.True(growing >= 0);
        Assert.Equal(rates[growing] * 1.1f, rates[growing + 1], 3);
        // A sample may fall or restart at 5, but it may not grow faster than a tenth per frame.
        for (int i = 1; i < rates.Count; i++)
            Assert.True(rates[i] <= MathF.Max(rates[i - 1] * 1.1f, 5f) + 1e-3f);
        Assert.True(rates.Max() <= 20f + 1e-4f);
        Assert.Equal(20f, rates[^1], 3);
    }

    [Fact]
    public void Reversing_fast_turns_the_camera_to_look_along_the_travel()
    {
        Ride<VehicleCameraMode>(new Vector3(0f, 0f, -Kmh(40f)));
        Seconds(6f);
        Assert.Equal(0f, Wrap(CameraYaw - MathF.PI), 1);
        Assert.True(Cam.Transform.Position.Z > body.Transform.Position.Z); // ahead of the car's front
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(100f / 3f, 4f)]
    [InlineData(60f, 4f)]
    public void Wanted_distance_grows_with_speed(float speed, float distance)
    {
        // The configured distance of 2 gains up to 2 more with speed. The gain is complete at
        // 100/3 units a second, which is 120 km/h, and 216 km/h adds nothing further.
        var mode = Ride<VehicleCameraMode>(new Vector3(0f, 0f, speed));
        Seconds(3f);
        Assert.Equal(distance, mode.GetComponent<CarConfig>()!.GetFloat("Distance") + mode.rollbackDistance, 1);
    }

    [Fact]
    public void With_a_dead_zone_the_speed_is_measured_step_to_step()
    {
        var mode = Ride<VehicleCameraMode>();
        mode.GetComponent<CarConfig>()!.SetVector2("Default", "DeadZone", new Vector2(1f, 1f));
        Seconds(1f);
        mover.Velocity = new Vector3(0f, 0f, 5f);
        Seconds(3f);
        Assert.Equal(5f, mode.targetVelocity.Length(), 2);
    }

    [Theory]
    [InlineData(0f, -1f, 45f)]   // diving at 45 degrees: the camera rests looking down 45
    [InlineData(0f, 0f, 0f)]
    public void Flight_rest_pitch_follows_the_direction_of_flight(float _, float down, float pitchDown)
    {
        // Ten units down for ten forward is a 45 degree dive, so the expected pitch is the slope
        // of the velocity.
        var mode = Ride<FlyCameraMode>(new Vector3(0f, 10f * down, 10f));
        Seconds(2f);
        mode.Reset(); // straight to the rest pose for a second
        Frames(10);
        Assert.Equal(pitchDown, CameraPitchDown, 0);
    }

    [Fact]
    public void Flight_init_reloads_the_shipped_tuning_with_default_current()
    {
        var mode = Ride<FlyCameraMode>();
        var cfg = mode.GetComponent<FlyConfig>()!;
        cfg.SetFloat("Default", "FOV", 33f);
        cfg.SetCameraMode("Glide");
        // Asking for the current mode again changes nothing, so the rig has to leave Fly and come
        // back for the initialisation to run.
        manager.SetMode(Game.Character.Modes2.Type.ThirdPerson, true);
        manager.SetMode(Game.Character.Modes2.Type.Fly, true);
        Assert.Equal(60f, cfg.GetFloat("Default", "FOV"));
        Assert.Equal("Default", cfg.GetCurrentMode());
    }
}
