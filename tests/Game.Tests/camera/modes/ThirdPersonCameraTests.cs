/*
 * Follows the on-foot camera through settling, dead zone, pitch limit, swinging back, reset, auto
 * aim and configuration sets. Tests build a rig, let the view settle for about a second or more,
 * then script the Rotate, Move, Aim or Reset input or move the body directly. The results are read
 * from the camera's yaw and from the mode's own fields, reached through TP. TPConfig gives the
 * same mode's settings, and edits to its "Default" set take effect on the running camera.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Modes2;

namespace Game.Tests.Camera.Modes;

/// <summary>
/// The on-foot camera over the built-in sets: distance 2, rest pitch 0, no look-at offset, no
/// spring or dead zone, rotation speeds 8 and 5 radians per unit of input.
/// </summary>
public class ThirdPersonCameraTests : CameraRigTest
{
    /// <summary>
    /// Looked up on each use, so it needs a rig that has already been built.
    /// </summary>
    private ThirdPersonCameraMode TP => Mode<ThirdPersonCameraMode>();

    private Game.Character.Config TPConfig => TP.GetComponent<ThirdPersonConfig>()!;

    private static float Wrap(float a)
    {
        Character.Utils.Math.ToPIRange(ref a);
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void It_settles_behind_the_target_at_the_configured_distance(float facing)
    {
        BuildRig(new Vector3(5f, 0f, 5f), facing);
        Seconds(3f);
        // With the body at (5, 0, 5) and facing 90 degrees, forward is +x and the camera belongs
        // at (3, 0, 5).
        var behind = body.Transform.Position - body.Transform.Forward * 2f;
        Assert.True(Vector3.Distance(behind, Cam.Transform.Position) < 0.01f, $"camera at {Cam.Transform.Position}, wanted {behind}");
        // Near 180 degrees the yaw may read as plus or minus π, so the difference is wrapped
        // before it is compared.
        Assert.Equal(0f, Wrap(CameraYaw - facing * Mathx.Deg2Rad), 3);
        Assert.Equal(60f, Cam.FieldOfView);
    }

    [Fact]
    public void The_follow_point_is_the_ten_step_average_without_spring_or_dead_zone()
    {
        BuildRig(Vector3.Zero);
        Seconds(1.2f);
        for (int i = 0; i < 30; i++)
        {
            body.Transform.Position += new Vector3(0f, 0f, 0.05f);
            Frames(1);
            // Exact equality holds here because neither a spring nor a dead zone alters the
            // filtered value on its way to the follow point.
            Assert.Equal(TP.targetFilter.GetValue(), TP.targetPos);
        }
    }

    [Fact]
    public void Inside_the_dead_zone_the_follow_point_stays_and_beyond_it_trails_the_target_by_the_zone()
    {
        BuildRig(Vector3.Zero);
        TPConfig.SetVector2("Default", "DeadZone", new Vector2(1f, 2f));
        Seconds(1.5f);
        var start = TP.targetPos;

        // The second component of the zone, 2, applies along the view. A move of 1.5 stays inside
        // it, while a move to 3 pulls the follow point to 3 − 2 = 1.
        body.Transform.Position = new Vector3(0f, 0f, 1.5f); // straight ahead of the camera
        Seconds(1f);
        Assert.Equal(start, TP.targetPos);

        body.Transform.Position = new Vector3(0f, 0f, 3f);
        Seconds(2f);
        Assert.Equal(1f, TP.targetPos.Z, 2);
        Assert.Equal(0f, TP.targetPos.X, 3);
    }

    [Fact]
    public void Pitch_input_past_the_limit_stops_at_exactly_the_limit()
    {
        BuildRig(Vector3.Zero);
        Seconds(1.2f);
        // At 5 radians per unit a single frame already overshoots by far, so ten frames press hard
        // against the limit. Looking down makes rotY negative, hence the sign in the check.
        input.Values[InputType.Rotate] = new Vector2(0f, -1f);
        Frames(10);
        Assert.Equal(80f, -TP.rotY * 57.29578f, 3);
        Assert.Equal(80f, CameraPitchDown, 1);
    }

    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(0f, -0.05f)]
    [InlineData(180f, 0.05f)] // facing −z, where the yaw wraps: from either side
    [InlineData(180f, -0.05f)]
    public void After_turning_stops_the_view_swings_back_behind_and_the_reset_ends(float facing, float turn)
    {
        BuildRig(Vector3.Zero, facing);
        Seconds(1.2f);
        input.Values[InputType.Rotate] = new Vector2(turn, 0f);
        // Three frames at 0.05 and 8 radians per unit turn the view by 1.2 radians, which is why
        // more than 1 is expected below.
        Frames(3);
        input.Values[InputType.Rotate] = Vector2.Zero;
        float turned = CameraYaw;
        Assert.True(MathF.Abs(Wrap(turned - facing * Mathx.Deg2Rad)) > 1f);
        Assert.True(TP.hasRotated);

        Seconds(0.8f); // still inside the one-second wait
        // The view has to hold still until a full second without input has passed; the swing back
        // comes afterwards.
        Assert.Equal(turned, CameraYaw, 3);

        Seconds(3f);
        Assert.True(MathF.Abs(Wrap(CameraYaw - facing * Mathx.Deg2Rad)) < 0.1f);
        Assert.False(TP.hasRotated);
        float settled = CameraYaw;
        Seconds(1f);
        // Once the reset has ended the yaw must rest, with no creeping or swinging about the goal.
        Assert.Equal(settled, CameraYaw, 4);
    }

    [Fact]
    public void Walking_toward_the_camera_never_turns_it_and_walking_sideways_does()
    {
        BuildRig(Vector3.Zero);
        Seconds(1.2f);
        float yaw = CameraYaw;
        input.Values[InputType.Rotate] = Vector2.Zero;
        input.Values[InputType.Move] = new Vector2(0f, -1f);
        for (int i = 0; i < 60; i++)
        {
            // The body does not walk by itself in this rig, so the test moves it 0.05 a frame,
            // three units a second, in step with the Move input.
            body.Transform.Position += new Vector3(0f, 0f, -0.05f);
            Frames(1);
        }
        Assert.Equal(yaw, CameraYaw, 4);

        input.Values[InputType.Move] = new Vector2(1f, 0f);
        for (int i = 0; i < 60; i++)
        {
            body.Transform.Position += new Vector3(0.05f, 0f, 0f);
            Frames(1);
        }
        Assert.True(CameraYaw > yaw + 0.05f, $"yaw {CameraYaw} did not follow the walk to the right");
    }

    [Fact]
    public void The_reset_input_puts_the_camera_straight_behind_again()
    {
        BuildRig(Vector3.Zero);
        Seconds(1.2f);
        input.Values[InputType.Rotate] = new Vector2(0.1f, 0f);
        Frames(2);
        input.Values[InputType.Rotate] = Vector2.Zero;
        // The view has turned by 1.6 radians at this point, and a single frame with the reset
        // entry has to bring it all the way back.
        input.Values[InputType.Reset] = true;
        Frames(1);
        Assert.Equal(0f, CameraYaw, 3);
    }

    [Fact]
    public void Auto_aim_pulls_once_per_aim_press()
    {
        BuildRig(Vector3.Zero);
        var aiming = new SceneObject("Aiming").AddComponent<TargetManager>();
        var enemy = new SceneObject("Enemy").Transform;
        // Level with the aim offset and 45 degrees to the right, so a pull shows up as a growing
        // yaw.
        enemy.Position = new Vector3(10f, 1f, 10f);
        aiming.AutoAimTarget = enemy;
        aiming.autoAimOffset = new Vector3(0f, 1f, 0f);
        Seconds(1.2f);
        input.Values[InputType.Rotate] = Vector2.Zero;
        float yaw0 = CameraYaw;

        input.Values[InputType.Aim] = true;
        Seconds(0.25f);
        float yaw1 = CameraYaw;
        Assert.True(yaw1 > yaw0 + 0.02f, "the pull did not turn toward the target on the right");
        Assert.True(TP.currentAutoAimPerformed);
        Seconds(0.5f);
        // The button is still held, but the pull is spent: the yaw keeps its value for another
        // half second.
        Assert.Equal(yaw1, CameraYaw, 4);

        input.Values[InputType.Aim] = false;
        // A frame with the button up clears the performed flag and arms the next pull; without it
        // the second press would go unnoticed.
        Frames(1);
        Assert.False(TP.currentAutoAimPerformed);
        input.Values[InputType.Aim] = true;
        Seconds(0.25f);
        Assert.True(CameraYaw > yaw1 + 0.01f);

        // Switched off, nothing pulls.
        aiming.UseAutoAim = false;
        input.Values[InputType.Aim] = false;
        Frames(1);
        input.Values[InputType.Aim] = true;
        float yaw2 = CameraYaw;
        Seconds(0.25f);
        Assert.Equal(yaw2, CameraYaw, 4);
    }

    [Fact]
    public void The_aim_offset_is_taken_in_the_target_s_own_axes()
    {
        var t = new SceneObject("T").Transform;
        t.Rotation = Mathx.Euler(0f, 90f, 0f);
        var aiming = new SceneObject("Aiming").AddComponent<TargetManager>();
        Assert.Equal(Vector3.Zero, aiming.TargetLocalOffset);
        aiming.AutoAimTarget = t;
        aiming.autoAimOffset = new Vector3(0f, 2f, 1f);
        // Turned by 90 degrees, the target's own z axis points along world x, so an offset of (0,
        // 2, 1) comes out as (1, 2, 0).
        var off = aiming.TargetLocalOffset;
        Assert.Equal(1f, off.X, 4);
        Assert.Equal(2f, off.Y, 4);
        Assert.Equal(0f, off.Z, 4);
    }

    [Fact]
    public void A_zero_wanted_distance_and_a_minimum_above_it_keep_the_camera_sane()
    {
        BuildRig(Vector3.Zero);
        TPConfig.SetFloat("Default", "Distance", 0f);
        // The wall spans z from −1.1 to −0.9, right behind the body, so collision handling meets a
        // wanted distance of zero. A division by that distance would show up as a value that is
        // not finite.
        world.Add("Wall", new Vector3(0f, 1f, -1f), new Vector3(4f, 4f, 0.2f));
        Seconds(4f);
        Assert.True(float.IsFinite(TP.collisionTargetDist) && float.IsFinite(TP.targetDistance));
        Assert.InRange(TP.targetDistance, 0f, 0.01f);
        Assert.True(float.IsFinite(Cam.Transform.Position.X));
    }

    [Fact]
    public void A_set_the_configuration_lacks_leaves_the_current_one()
    {
        BuildRig(Vector3.Zero);
        // Moving off "Default" first makes the check meaningful: a fall back to "Default" on an
        // unknown name would then be noticed.
        TP.SetCameraConfigMode("Aim");
        Assert.Equal("Aim", TPConfig.GetCurrentMode());
        TP.SetCameraConfigMode("NoSuchSet");
        Assert.Equal("Aim", TPConfig.GetCurrentMode());
    }
}
