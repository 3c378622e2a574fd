/*
 * Exercises the camera manager on a complete rig: registering and switching modes, blending
 * between poses, pausing, target handling, debug keys, visibility, zoom and the target marker.
 * Most tests call BuildRig, which fills the inherited manager, input and body, then change a mode
 * or an input and step time with Frames or Seconds before reading Cam or the manager's blend
 * state. Input is read while a frame runs, so a change needs at least one frame to show. Tests
 * that pose the camera by hand first set a null mode, because a running mode would move it again.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Modes2;
using ModeType = Game.Character.Modes2.Type;

namespace Game.Tests.Camera.Manager;

public class CameraManagerTests : CameraRigTest
{
    /// <summary>Frames until the running blend reports it has settled.</summary>
    private int FramesToSettle(int limit = 600)
    {
        int n = 0;
        while (manager.transition && n < limit)
        {
            Frames(1);
            n++;
        }
        return n;
    }

    [Fact]
    public void The_start_mode_is_placed_without_a_blend_and_every_mode_is_registered_by_type()
    {
        BuildRig(Vector3.Zero);
        Assert.IsType<ThirdPersonCameraMode>(manager.GetCurrentCameraMode());
        Assert.False(manager.transition);
        // Both sides are sorted because the order of dictionary keys is not part of what is
        // promised. A newly registered mode type has to be added to this list.
        Assert.Equal(
            new[]
            {
                ModeType.ThirdPerson, ModeType.ThirdPersonVehicle, ModeType.Dead, ModeType.FPS, ModeType.None,
                ModeType.Shop, ModeType.Fly, ModeType.ThirdPersonBig,
            }.OrderBy(t => t),
            manager.cameraModes.Keys.OrderBy(t => t));
        // The equality checks two things at once: the current mode's object is active, and the
        // objects of the other modes are inactive.
        Assert.All(manager.cameraModes.Values, m => Assert.Equal(m == manager.currMode, m.SceneObject.ActiveSelf));
        Assert.Same(manager, CameraManager.Instance);
        Assert.Same(manager.SceneCamera, Engine.Camera.Main);
        Assert.NotNull(Character.CameraEffects.EffectManager.Instance);
        Assert.Same(InputManager.Instance.SceneObject.Transform.Parent, manager.Transform.Parent);
    }

    [Fact]
    public void The_effects_sit_on_the_camera_root_and_shake_the_rig_s_camera_whatever_camera_is_main()
    {
        // A second camera tagged main before the rig: the one a main-camera lookup finds first.
        var decoy = new SceneObject("PreviewCamera") { Tag = "MainCamera" }.AddComponent<Engine.Camera>();
        decoy.Transform.Position = new Vector3(50f, 5f, 50f);
        BuildRig(Vector3.Zero);
        // Guards the setup: if the rig's camera were main here, the later checks could not tell a
        // main-camera lookup from a direct reference.
        Assert.Same(decoy, Engine.Camera.Main);
        Frames(2);

        var effects = Character.CameraEffects.EffectManager.Instance!;
        var root = manager.Transform.Parent!.SceneObject;
        Assert.Same(root, effects.SceneObject);
        Assert.Equal("GameCamera", root.Name);

        var stomp = (Character.CameraEffects.Stomp)effects.Create(Character.CameraEffects.Type.Stomp)!;
        Assert.Same(root, stomp.SceneObject);
        Assert.Same(Cam, stomp.sceneCamera);
        stomp.FadeIn = stomp.FadeOut = 0f;
        stomp.Play();
        // The kick sets the spring moving, so a non-zero distance after three frames proves that
        // the effect ran. Without that proof, an unmoved decoy would show nothing.
        stomp.spring.velocity = 5f;
        Frames(3);
        Assert.Equal(new Vector3(50f, 5f, 50f), decoy.Transform.Position);
        Assert.NotEqual(0f, stomp.spring.distance);

        // An effect placed by hand on another object finds the same camera at its first frame.
        var placed = new SceneObject("Placed").AddComponent<Character.CameraEffects.Earthquake>();
        Frames(1);
        Assert.Same(Cam, placed.sceneCamera);
    }

    public static TheoryData<ModeType, System.Type, System.Type> RideModes => new()
    {
        { ModeType.ThirdPersonVehicle, typeof(VehicleCameraMode), typeof(CarConfig) },
        { ModeType.Fly, typeof(FlyCameraMode), typeof(FlyConfig) },
    };

    [Theory]
    [MemberData(nameof(RideModes))]
    public void The_rig_as_built_drives_and_flies_with_each_ride_s_own_configuration(ModeType type, System.Type modeClass, System.Type configClass)
    {
        BuildRig(Vector3.Zero);
        var mode = manager.SetMode(type, true)!;
        Assert.IsType(modeClass, mode);
        Assert.Same(mode, manager.currMode);
        Assert.IsType(configClass, mode.Configuration);
        // The mode's object is a sibling of the manager's object, not its child.
        Assert.Same(manager.Transform.Parent, mode.Transform.Parent);
        Frames(3);
        Assert.Same(body.Transform, mode.Target);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Asking_for_a_mode_the_rig_lacks_names_it_and_changes_nothing()
    {
        BuildRig(Vector3.Zero);
        var current = manager.currMode;
        // Fast is passed as true although the flag starts false, so finding it still false below
        // shows that the lookup throws before any state is stored. The message is compared letter
        // for letter.
        var ex = Assert.Throws<InvalidOperationException>(() => manager.SetMode(ModeType.RTS, true));
        Assert.Equal("Camera Manager not contains moode for 'RTS' mode type.", ex.Message);
        Assert.Same(current, manager.currMode);
        Assert.False(manager.FastTranslation);
    }

    [Fact]
    public void A_rig_without_a_target_follows_a_dummy_and_says_so()
    {
        var root = new SceneObject("GameCamera");
        // The root stays inactive while the camera and the manager are added and is activated
        // last, so the manager comes up in a finished hierarchy. The dummy target is expected
        // right after activation, before a frame has run.
        root.SetActive(false);
        var camObj = new SceneObject("Camera");
        camObj.Transform.SetParent(root.Transform);
        camObj.AddComponent<Engine.Camera>();
        var m = camObj.AddComponent<CameraManager>();
        root.SetActive(true);
        Assert.Equal("DummyTarget", m.CameraTarget!.SceneObject.Name);
        Assert.Contains("Empty CameraTarget! Creating dummy one...", Problems);
        Assert.Null(m.currMode);
        Frames(3); // no mode: nothing runs, nothing fails
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 0.5f)]
    public void A_switch_blends_from_the_old_pose_and_settles_within_its_time(bool fast, float timeMax)
    {
        BuildRig(Vector3.Zero);
        // Lets the start view come to rest, so that the movement measured afterwards belongs to
        // the switch.
        Seconds(1.5f);
        int finished = 0;
        manager.RegisterTransitionCallback(() => finished++);

        var before = Cam.Transform.Position;
        manager.SetMode(ModeType.Dead, fast);
        Assert.True(manager.transition);
        Assert.Equal(fast, manager.FastTranslation);
        // The pose to blend from is captured inside SetMode itself; no frame has run yet.
        Assert.Equal(before, manager.oldModeTransform.pos);

        Frames(1);
        Assert.True(Vector3.Distance(before, Cam.Transform.Position) < 0.5f, "the first blended frame jumps");
        int frames = FramesToSettle();
        // One frame ran before the count began, hence the added one. The range is 0.3 to 1.05
        // seconds for a normal switch and 0.15 to 0.55 for a fast one, so a blend that snaps and
        // one that overruns both fail.
        float seconds = (frames + 1) / 60f;
        Assert.InRange(seconds, timeMax * 0.3f, timeMax + 0.05f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_switch_during_a_blend_restarts_it_from_the_current_pose_with_fresh_velocities()
    {
        BuildRig(Vector3.Zero);
        Seconds(1.5f);
        manager.SetMode(ModeType.Dead, false);
        Frames(10);
        // Shows that the first blend has built up speed; otherwise the zero velocities expected
        // after the second switch would not prove a reset.
        Assert.NotEqual(Vector3.Zero, manager.oldModeTransform.posVel);
        var pose = Cam.Transform.Position;

        manager.SetMode(ModeType.ThirdPerson, true);
        Assert.True(manager.transition);
        Assert.Equal(pose, manager.oldModeTransform.pos);
        Assert.Equal(Vector3.Zero, manager.oldModeTransform.posVel);
        Assert.Equal(Vector3.Zero, manager.oldModeTransform.rotVel);
        Assert.Equal(0f, manager.oldModeTransform.timeout);
        Assert.Equal(1f, manager.oldModeTransform.speedRatio);
        // The second switch is fast, so the bound is its half second plus a small margin, counted
        // from the restart and not from the first switch.
        Assert.InRange(FramesToSettle() / 60f, 0.1f, 0.55f);
    }

    [Fact]
    public void Switching_to_the_current_mode_changes_nothing_not_even_the_speed()
    {
        BuildRig(Vector3.Zero);
        manager.SetMode(ModeType.Dead, true);
        var dead = manager.currMode;
        // The second call asks for the slow speed. Because the mode is already current, the call
        // returns it early and the fast flag from the first call survives.
        Assert.Same(dead, manager.SetMode(ModeType.Dead, false));
        Assert.True(manager.FastTranslation);

        // The cast picks the overload that takes a mode object. Null leaves the rig without a
        // mode, and although the blend to the death camera had just begun, the camera then stays
        // put for all twenty frames.
        Assert.Null(manager.SetMode((CameraMode?)null, false));
        var pose = Cam.Transform.Position;
        Frames(20);
        Assert.Equal(pose, Cam.Transform.Position);
    }

    [Fact]
    public void A_paused_game_leaves_the_camera_still_while_the_blend_clock_stands()
    {
        BuildRig(Vector3.Zero);
        Seconds(1.5f);
        // A steady stick input gives the camera a reason to turn, so standing still can be put
        // down to the zero time scale.
        input.Values[InputType.Rotate] = new Vector2(0.05f, 0.02f);
        Time.TimeScale = 0f;
        var pos = Cam.Transform.Position;
        var rot = Cam.Transform.Rotation;
        Frames(30);
        Assert.Equal(pos, Cam.Transform.Position);
        Assert.Equal(rot, Cam.Transform.Rotation);

        // Mid-blend the pause holds the blended pose too.
        Time.TimeScale = 1f;
        manager.SetMode(ModeType.Dead, false);
        Frames(5);
        // The clock is read after five blended frames, when the blend is well short of its one
        // second, and has to hold the same value after ten paused frames.
        float timeout = manager.oldModeTransform.timeout;
        Time.TimeScale = 0f;
        pos = Cam.Transform.Position;
        Frames(10);
        Assert.Equal(pos, Cam.Transform.Position);
        Assert.Equal(timeout, manager.oldModeTransform.timeout);
        Assert.True(manager.transition, "the blend ended in the pause instead of carrying on after it");
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_target_reaches_the_current_mode_and_the_head_drops_while_crouching()
    {
        BuildRig(Vector3.Zero);
        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(3f, 0f, 0f);
        manager.SetCameraTarget(other);
        Assert.Same(other, manager.currMode!.Target);

        Frames(1);
        // The head point lies 1.6 above the target's position when standing and 1.2 when
        // crouching. The crouch entry takes effect in the next frame, hence the frame before each
        // check.
        Assert.Equal(1.6f, manager.currMode.GetTargetHeadPos().Y, 5);
        input.Values[InputType.Crouch] = true;
        Frames(1);
        Assert.Equal(new Vector3(3f, 1.2f, 0f), manager.currMode.GetTargetHeadPos());
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]     // behind the camera
    [InlineData(0f, 0f, 1000.04f, true)]  // past the far plane by less than the box's half size
    [InlineData(0f, 0f, 1000.06f, false)]
    [InlineData(30f, 0f, 10f, false)]     // far off to the side
    public void The_visibility_test_uses_a_small_box_about_the_point(float x, float y, float z, bool expected)
    {
        BuildRig(new Vector3(0f, 0f, 50f));
        // With no mode running, nothing overwrites the pose set below, which puts the camera at
        // the origin looking along +z. The two far cases then bracket the box's half size between
        // 0.04 and 0.06.
        manager.SetMode((CameraMode?)null, false);
        Cam.Transform.Position = Vector3.Zero;
        Cam.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(expected, manager.IsInCameraFrustrum(new Vector3(x, y, z)));
    }

    [Fact]
    public void The_projection_key_works_only_with_the_debug_overlay_on()
    {
        BuildRig(Vector3.Zero);
        Frames(1);
        // The script receives the frame number and holds O on even frames, so two frames contain
        // one press. One press means one toggle; a second would cancel the first.
        host.Script = f => Engine.Input.Device.SetKey(KeyCode.O, f % 2 == 0);
        Frames(2);
        Assert.False(Cam.Orthographic);
        GameManager.ShowDebugs = true;
        try
        {
            Frames(2);
            // The "Orthographic" parameter of the current set turns it straight back off each frame.
            manager.currMode!.GetComponent<ThirdPersonConfig>()!.Params["Default"].Remove("Orthographic");
            // The value is removed from the stored set above and from the active parameters here,
            // since the running mode reads the active ones. After that the next press sticks.
            manager.currMode.GetComponent<ThirdPersonConfig>()!.currParams.Remove("Orthographic");
            Frames(2);
            Assert.True(Cam.Orthographic);
        }
        finally
        {
            // The flag is static and shared with other tests, so it is cleared even when an
            // assertion throws.
            GameManager.ShowDebugs = false;
        }
    }

    [Fact]
    public void The_death_camera_key_works_only_with_the_debug_aids_on()
    {
        BuildRig(Vector3.Zero);
        Frames(1);
        // One tap of K per call: held for a frame, then let go.
        void Tap()
        {
            // The frame count is read before the script is set, so it names the next frame to run.
            // K is down in that frame and up in the one after, which makes the next tap a fresh
            // press.
            int at = host.FramesRun;
            host.Script = f => Engine.Input.Device.SetKey(KeyCode.K, f == at);
            Frames(2);
        }

        Tap();
        Assert.IsType<ThirdPersonCameraMode>(manager.currMode);

        GameManager.ShowDebugs = true;
        try
        {
            Tap();
            Assert.IsType<DeadCameraMode>(manager.currMode);
            // The same key leads back: a tap during the death camera returns to the third-person
            // mode.
            Tap();
            Assert.IsType<ThirdPersonCameraMode>(manager.currMode);
        }
        finally
        {
            GameManager.ShowDebugs = false;
        }
    }

    [Fact]
    public void The_stand_in_body_walks_by_the_move_entry_along_the_camera_s_view()
    {
        EngineRuntime.Reset();
        var body = StandInBody.Create(Vector3.Zero);
        manager = CameraRigSetup.Create(body.Transform, hub => input = hub.AddComponent<ScriptedInput>());
        Seconds(1.5f);
        input.Values[InputType.Move] = new Vector2(0f, 1f);
        Seconds(1f);
        // Four units a second straight ahead of the camera, which looks along the body's +z.
        Assert.Equal(4f, body.Transform.Position.Z, 0);
        Assert.Equal(0f, body.Transform.Position.X, 2);
    }

    [Fact]
    public void On_the_desktop_stand_in_keys_walk_and_the_mouse_turns_the_view()
    {
        EngineRuntime.Reset();
        var body = StandInBody.Create(Vector3.Zero);
        // No input callback is given here, so the rig is driven by the device's keys and mouse.
        manager = CameraRigSetup.Create(body.Transform);
        int start = 90;
        host.Script = f =>
        {
            Engine.Input.Device.SetKey(KeyCode.W, f >= start);
            // The pointer rests at x = 400 until frame 90, then moves 4 pixels a frame; at frame
            // 149 it is at 400 + 59 · 4 = 636. The yaw is read before the movement starts.
            Engine.Input.Device.MousePosition = new Vector2(400f + MathF.Max(0, f - start) * 4f, 300f);
        };
        Frames(start);
        float yaw = CameraYaw;
        Seconds(1f);
        Assert.True(body.Transform.Position.Length() > 2f, $"body at {body.Transform.Position}");
        Assert.True(CameraYaw > yaw + 0.1f, $"moving the mouse right did not turn the view right: {yaw} -> {CameraYaw}");
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(10f, 3.0280f)] // 10 / (ln 10 + 1)
    public void The_zoom_factor_grows_slower_than_the_distance_past_one(float d, float expected)
    {
        // Up to one, the factor is the distance itself; beyond it, d / (ln d + 1). Both give 1 at
        // d = 1, so there is no step, whereas at 0.5 the formula would give about 1.63.
        BuildRig(Vector3.Zero);
        var mode = manager.currMode!;
        manager.SetMode((CameraMode?)null, false);
        mode.cameraTarget = Vector3.Zero;
        Cam.Transform.Position = new Vector3(0f, 0f, -d);
        Assert.Equal(expected, mode.GetZoomFactor(), 3);
    }

    [Fact]
    public void Orthographic_view_takes_half_the_distance_as_its_size_and_gives_it_back_on_return()
    {
        BuildRig(Vector3.Zero);
        var mode = manager.currMode!;
        manager.SetMode((CameraMode?)null, false);
        mode.cameraTarget = Vector3.Zero;
        Cam.Transform.Position = new Vector3(0f, 0f, -6f);
        Cam.Transform.LookAt(Vector3.Zero);
        // The camera is 6 away, so the size becomes 3 and the zoom factor about 1.43; worked out
        // from the distance it would be about 2.15. A size of 2 then returns as a distance of 4
        // along the unchanged view direction.
        mode.EnableOrthoCamera(true);
        Assert.True(mode.IsOrthoCamera());
        Assert.Equal(3f, Cam.OrthographicSize, 4);
        Assert.Equal(3f / (MathF.Log(3f) + 1f), mode.GetZoomFactor(), 4); // from the size, not the distance
        Cam.OrthographicSize = 2f;
        mode.EnableOrthoCamera(false);
        Assert.False(Cam.Orthographic);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -4f), Cam.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_target_marker_is_a_magenta_sphere_without_a_collider_scaled_by_distance()
    {
        BuildRig(Vector3.Zero);
        Seconds(1.5f);
        var mode = manager.currMode!;
        mode.ShowTargetDummy = true;
        // Created by hand so the object can be inspected before a frame runs. The frame after that
        // sets its scale, and clearing the flag deactivates the object without dropping it.
        mode.CreateTargetDummy();
        var dummy = mode.targetDummy!;
        Assert.Equal("TargetDummy", dummy.Name);
        Assert.Empty(dummy.GetComponents<Engine.Physics.Collider>());
        Assert.Equal(new Color(1f, 0f, 1f), dummy.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
        Frames(1);
        float d = Vector3.Distance(Cam.Transform.Position, dummy.Transform.Position);
        Assert.Equal(d / 70f, dummy.Transform.LocalScale.X, 2);
        mode.ShowTargetDummy = false;
        Frames(1);
        Assert.False(dummy.ActiveSelf);
    }
}
