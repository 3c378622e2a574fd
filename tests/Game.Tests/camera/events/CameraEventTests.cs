/*
 * Checks how a camera event volume changes the view when a tracked occupant enters it and how it
 * takes the change back. A test builds the rig, makes a volume through Volume with its own
 * settings, then calls OnTriggerEnter and OnTriggerExit by hand, so no physics contact is needed;
 * the walking test instead moves the rig's body and lets the physics raise the calls. Frames and
 * Seconds advance the engine, which drives easing and timed restores. Results are read from the
 * configuration of the current camera mode, from the event's own state or from the camera itself.
 * BuildRig has to come first, because the manager's current mode is read without a null check.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Character.Events;

namespace Game.Tests.Camera.Events;

/// <summary>Camera event volumes over the rig's on-foot camera ("Default" holds FOV 60).</summary>
public class CameraEventTests : CameraRigTest
{
    /// <summary>
    /// Looked up afresh on each use, so after a mode switch it gives the new mode's configuration.
    /// A test that needs the configuration of entry must hold it in a local beforehand.
    /// </summary>
    private Game.Character.Config OnFoot => manager.GetCurrentCameraMode()!.Configuration!;

    /// <summary>
    /// The object stays inactive while the event is added and set up, so it becomes active with its
    /// settings already in place. The box is 4 units wide around z = 20 and spans z from 18 to 22,
    /// clear of the origin where the rig is built.
    /// </summary>
    private CameraEvent Volume(Action<CameraEvent> setup)
    {
        var obj = new SceneObject("Volume");
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        obj.Transform.Position = new Vector3(0f, 0f, 20f);
        var ev = obj.AddComponent<CameraEvent>();
        setup(ev);
        obj.SetActive(true);
        return ev;
    }

    /// <summary>
    /// A collider counts as an occupant through the CameraTrigger on its object; with tracked false
    /// it stands for passing traffic that the volume should ignore.
    /// </summary>
    private static Collider Occupant(string name, bool tracked)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<SphereCollider>();
        if (tracked) obj.AddComponent<CameraTrigger>();
        return c;
    }

    /// <summary>
    /// FOV goes to 40 against the rig's 60, so 40 reads as applied and 60 as restored.
    /// RestoreOnExit is switched on here, so a caller wanting another kind of restore must turn it
    /// off after this call.
    /// </summary>
    private static void FovVolume(CameraEvent e, bool smooth)
    {
        e.Type = EventType.ConfigParam;
        e.StringParam0 = "FOV";
        e.ConfigParamValueType = Game.Character.Config.ConfigValue.Range;
        e.ConfigParamFloat = 40f;
        e.SmoothFloatParams = smooth;
        e.SmoothTimeout = 1f;
        e.RestoreOnExit = true;
    }

    /// <summary>
    /// The ease lasts 1 s, and halfway the smoothstep is 0.5, giving 60 - 20 * 0.5 = 50. Another
    /// 0.6 s reaches 1.1 s, past the end, where the value must be 40 and the tween gone from the
    /// list. The way back takes the same time from 40 to 60.
    /// </summary>
    [Fact]
    public void Smooth_range_change_eases_over_its_time_and_eases_back_on_exit()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var ev = Volume(e => FovVolume(e, true));
        var player = Occupant("Player", true);
        ev.OnTriggerEnter(player);
        Seconds(0.5f);
        Assert.Equal(50f, OnFoot.GetFloat("Default", "FOV"), 0);
        Seconds(0.6f);
        Assert.Equal(40f, OnFoot.GetFloat("Default", "FOV"), 3);
        Assert.Empty(ev.tweens);

        ev.OnTriggerExit(player);
        Seconds(0.5f);
        Assert.Equal(50f, OnFoot.GetFloat("Default", "FOV"), 0);
        Seconds(0.6f);
        Assert.Equal(60f, OnFoot.GetFloat("Default", "FOV"), 3);
    }

    /// <summary>
    /// At 60 frames a second the 2 s ease takes 120 frames, so a fraction of 0.25 is 30 frames.
    /// There s = 0.1875 - 0.03125 = 0.15625 and the FOV is 60 - 20 * 0.15625 = 56.875; a linear
    /// ease would give 55.
    /// </summary>
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void The_ease_is_the_smoothstep_of_the_elapsed_fraction(float fraction)
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var ev = Volume(e => FovVolume(e, true));
        // Replaces the 1 s from FovVolume and must come before the entry that starts the ease.
        ev.SmoothTimeout = 2f;
        ev.OnTriggerEnter(Occupant("Player", true));
        Frames((int)MathF.Round(fraction * 120f));
        float s = 3 * fraction * fraction - 2 * fraction * fraction * fraction;
        Assert.Equal(60f + (40f - 60f) * s, OnFoot.GetFloat("Default", "FOV"), 0.01);
    }

    [Fact]
    public void Restore_goes_into_the_configuration_of_entry_after_a_mode_switch()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        // Held in a local because OnFoot would give the vehicle's configuration once the mode has
        // switched, and the restore is expected in this one.
        var onFoot = OnFoot;
        var ev = Volume(e => FovVolume(e, false));
        var player = Occupant("Player", true);
        ev.OnTriggerEnter(player);
        Assert.Equal(40f, onFoot.GetFloat("Default", "FOV"));

        var car = manager.SetMode(Character.Modes2.Type.ThirdPersonVehicle, true)!.Configuration!;
        ev.OnTriggerExit(player);
        Assert.Equal(60f, onFoot.GetFloat("Default", "FOV"));
        Assert.Equal(60f, car.GetFloat("Default", "FOV"));
    }

    /// <summary>
    /// The restore is due 3 s after the player's entry. The untracked car comes in at 2 s; had it
    /// restarted the count, the restore would have moved to 5 s.
    /// </summary>
    [Fact]
    public void Timed_restore_counts_from_the_tracked_entry_and_traffic_does_not_postpone_it()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var ev = Volume(e =>
        {
            FovVolume(e, false);
            e.RestoreOnExit = false;
            e.RestoreOnTimeout = true;
            e.RestoreTimeout = 3f;
        });
        var player = Occupant("Player", true);
        ev.OnTriggerEnter(player);
        Seconds(2f);
        ev.OnTriggerEnter(Occupant("Car", false));
        ev.OnTriggerExit(player); // leaving does nothing with only the timed restore
        Assert.Equal(40f, OnFoot.GetFloat("Default", "FOV"));
        // These steps bracket the due time: 2.95 s after entry the value still holds, and at 3.05
        // s it is back. The timed restore also lets go of the occupant, although the player's exit
        // came earlier.
        Seconds(0.95f);
        Assert.Equal(40f, OnFoot.GetFloat("Default", "FOV"));
        Seconds(0.1f);
        Assert.Equal(60f, OnFoot.GetFloat("Default", "FOV"));
        Assert.Null(ev.cameraTrigger);
    }

    [Fact]
    public void One_occupant_at_a_time_and_only_it_restores_on_leaving()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var ev = Volume(e => FovVolume(e, false));
        var first = Occupant("Player", true);
        var second = Occupant("Other", true);
        ev.OnTriggerEnter(first);
        // 45 is neither the applied 40 nor the stored 60, so it gives away an unwanted step: a
        // second application would show 40, and a restore by the wrong occupant 60.
        OnFoot.SetFloat("Default", "FOV", 45f);
        ev.OnTriggerEnter(second);
        Assert.Same(first, ev.cameraTrigger);
        Assert.Equal(45f, OnFoot.GetFloat("Default", "FOV"));
        ev.OnTriggerExit(second);
        Assert.Equal(45f, OnFoot.GetFloat("Default", "FOV"));
        ev.OnTriggerExit(first);
        Assert.Equal(60f, OnFoot.GetFloat("Default", "FOV"));
    }

    /// <summary>
    /// No frame runs between the entry and the check, so the vector must be in the configuration
    /// when OnTriggerEnter returns.
    /// </summary>
    [Fact]
    public void Vector3_change_without_smoothing_is_at_once()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var ev = Volume(e =>
        {
            e.Type = EventType.ConfigParam;
            e.StringParam0 = "TargetOffset";
            e.ConfigParamValueType = Game.Character.Config.ConfigValue.Vector3;
            e.ConfigParamVector3 = new Vector3(1f, 2f, 3f);
        });
        ev.OnTriggerEnter(Occupant("Player", true));
        Assert.Equal(new Vector3(1f, 2f, 3f), OnFoot.GetVector3("Default", "TargetOffset"));
    }

    /// <summary>
    /// Entering a volume that names the current set leaves paramChanged false, and the exit then
    /// has nothing to undo. The set is moved to Aim in between so that a wrong switch back to
    /// Default would be seen.
    /// </summary>
    [Fact]
    public void Set_switch_that_is_already_current_neither_switches_nor_switches_back()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var ev = Volume(e =>
        {
            e.Type = EventType.ConfigMode;
            e.StringParam0 = "Default";
            e.RestoreOnExit = true;
        });
        var player = Occupant("Player", true);
        ev.OnTriggerEnter(player);
        Assert.False(ev.paramChanged);
        OnFoot.SetCameraMode("Aim");
        ev.OnTriggerExit(player);
        Assert.Equal("Aim", OnFoot.GetCurrentMode());

        // The counterpart, where the set does change: Crouch replaces Aim, and the exit returns to
        // Aim, the set current at entry, not to Default.
        var aim = Volume(e =>
        {
            e.Type = EventType.ConfigMode;
            e.StringParam0 = "Crouch";
            e.RestoreOnExit = true;
        });
        aim.OnTriggerEnter(player);
        Assert.Equal("Crouch", OnFoot.GetCurrentMode());
        aim.OnTriggerExit(player);
        Assert.Equal("Aim", OnFoot.GetCurrentMode());
    }

    /// <summary>
    /// Two tweens of equal length come due together, yet one leaves the list per frame, in the
    /// order they were added: FOV first, Distance on the next frame.
    /// </summary>
    [Fact]
    public void Two_tweens_ending_in_one_frame_finish_one_frame_apart()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var ev = Volume(_ => { });
        ev.SmoothParam("Default", "FOV", 60f, 40f, 0.1f);
        ev.SmoothParam("Default", "Distance", 2f, 5f, 0.1f);
        Frames(5);
        // 0.1 s is 6 frames, so after 5 both are still running. The loop then waits for the count
        // to change instead of relying on the exact frame where the summed time passes the end.
        Assert.Equal(2, ev.tweens.Count);
        while (ev.tweens.Count == 2) Frames(1);
        Assert.Equal(40f, OnFoot.GetFloat("Default", "FOV"), 3);
        Assert.Single(ev.tweens);
        Frames(1);
        Assert.Equal(5f, OnFoot.GetFloat("Default", "Distance"), 3);
        Assert.Empty(ev.tweens);
    }

    public class MessageReceiver : Behaviour
    {
        /// <summary>
        /// Holds the calls in order of arrival. The volume finds Opened and Closed by their names
        /// as strings, so renaming either method means changing the strings in the test too.
        /// </summary>
        public readonly List<string> Got = new();
        public void Opened() => Got.Add("Opened");
        public void Closed() => Got.Add("Closed");
    }

    /// <summary>
    /// StringParam0 names the message for entry and StringParam1 the one for restore. No frame runs
    /// in between, so both must arrive within the trigger calls themselves.
    /// </summary>
    [Fact]
    public void Messages_go_by_name_on_entry_and_on_restore()
    {
        BuildRig(Vector3.Zero);
        var receiver = new SceneObject("Door").AddComponent<MessageReceiver>();
        var ev = Volume(e =>
        {
            e.Type = EventType.CustomMessage;
            e.CustomObject = receiver.SceneObject;
            e.StringParam0 = "Opened";
            e.StringParam1 = "Closed";
            e.RestoreOnExit = true;
        });
        var player = Occupant("Player", true);
        ev.OnTriggerEnter(player);
        ev.OnTriggerExit(player);
        Assert.Equal(new[] { "Opened", "Closed" }, receiver.Got);
    }

    /// <summary>
    /// The name goes into DefaultConfiguration of the third-person mode, which is looked up by type
    /// and not through the current mode.
    /// </summary>
    [Fact]
    public void Look_at_restore_names_the_default_set_of_the_mode_of_entry()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var from = new SceneObject("From").Transform;
        var ev = Volume(e =>
        {
            e.Type = EventType.LookAt;
            e.LookAtFrom = true;
            e.LookAtFromObject = from;
            e.RestoreOnExit = true;
            e.RestoreConfiguration = true;
            e.RestoreConfigurationName = "Crouch";
        });
        var player = Occupant("Player", true);
        ev.OnTriggerEnter(player);
        ev.OnTriggerExit(player);
        Assert.Equal("Crouch", manager.GetCameraModeByType(Character.Modes2.Type.ThirdPerson).DefaultConfiguration);
    }

    [Fact]
    public void Walking_through_a_volume_in_the_world_changes_the_view_while_inside()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        Volume(e => FovVolume(e, false));
        // The body needs a collider and a rigidbody for the physics to report contacts, and a
        // CameraTrigger for the volume to accept it. The rigidbody is kinematic, so the test alone
        // decides where it goes.
        body.AddComponent<SphereCollider>();
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        body.AddComponent<CameraTrigger>();
        Frames(3);
        Assert.Equal(60f, Cam.FieldOfView);

        body.Transform.Position = new Vector3(0f, 0f, 20f);
        // z = 20 is the middle of the box and z = 40 lies well beyond its far side at 22. The
        // frames after each move give the physics time to report the contact and the rig time to
        // carry the FOV to the camera.
        rb.MovePosition(body.Transform.Position);
        Frames(5);
        Assert.Equal(40f, Cam.FieldOfView);

        body.Transform.Position = new Vector3(0f, 0f, 40f);
        rb.MovePosition(body.Transform.Position);
        Frames(5);
        Assert.Equal(60f, Cam.FieldOfView);
    }

    [Fact]
    public void Effect_volume_plays_its_camera_effect_and_without_a_manager_does_nothing()
    {
        BuildRig(Vector3.Zero);
        Frames(2);
        var ev = Volume(e =>
        {
            e.Type = EventType.Effect;
            e.CameraEffect = Character.CameraEffects.Type.Stomp;
        });
        ev.OnTriggerEnter(Occupant("Player", true)); // no effect manager yet: nothing happens
        var effects = new SceneObject("Effects").AddComponent<Character.CameraEffects.EffectManager>();
        // The first entry has already taken the single occupant's place even though no effect
        // played. Unless it is cleared, the second entry would be turned away and the effect would
        // not start.
        ev.cameraTrigger = null;
        ev.OnTriggerEnter(Occupant("Player", true));
        Assert.Contains(effects.effects, e => e is Character.CameraEffects.Stomp && e.Playing);
    }
}
