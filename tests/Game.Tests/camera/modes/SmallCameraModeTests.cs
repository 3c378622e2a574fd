/*
 * Covers the death, first-person, empty and shop cameras, each on a fresh rig. The usual path is
 * to let the third-person view settle, switch with a normal blend, wait until that blend is over
 * and then compare the camera with the body or with the mode's own state. Waits of 1.5 seconds or
 * more after a switch outlast the one-second blend, so what is measured comes from the new mode
 * alone.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Modes2;
using ModeType = Game.Character.Modes2.Type;

namespace Game.Tests.Camera.Modes;

public class SmallCameraModeTests : CameraRigTest
{
    private void SettleThenSwitch(ModeType type)
    {
        Seconds(3f);
        manager.SetMode(type, false);
    }

    [Fact]
    public void The_death_camera_circles_the_body_at_fifty_degrees_down_half_a_radian_a_second()
    {
        BuildRig(new Vector3(2f, 0f, 3f));
        SettleThenSwitch(ModeType.Dead);
        Seconds(1.5f); // past the blend
        Assert.False(manager.transition);
        Assert.Equal(50f, CameraPitchDown, 2);

        float yaw = CameraYaw;
        Seconds(2f);
        float turned = CameraYaw - yaw;
        // Two seconds at half a radian each make one radian; wrapping keeps that true when the
        // circle crosses the point where the yaw jumps.
        Character.Utils.Math.ToPIRange(ref turned);
        Assert.Equal(1f, turned, 2);

        // With collision on (the default set) the distance eases to "Distance" (2) about the body.
        Seconds(4f);
        Assert.Equal(2f, Vector3.Distance(Cam.Transform.Position, body.Transform.Position), 2);
    }

    [Fact]
    public void Without_collision_the_death_camera_keeps_the_distance_it_had_at_death()
    {
        BuildRig(Vector3.Zero);
        // Changed before the switch, so the death camera starts with collision off and holds the
        // distance measured below instead of easing to its configured one.
        Mode<DeadCameraMode>().GetComponent<DeadConfig>()!.SetBool("Default", "Collision", false);
        Seconds(3f);
        float atDeath = Vector3.Distance(Cam.Transform.Position, body.Transform.Position);
        manager.SetMode(ModeType.Dead, false);
        Seconds(3f);
        Assert.Equal(atDeath, Mode<DeadCameraMode>().targetDistance, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a character's body
    public void The_first_person_camera_hides_the_target_and_shows_it_again_on_the_way_out(bool skinned)
    {
        BuildRig(Vector3.Zero);
        // Both kinds of renderer hang on a child of the body, so the mode has to search below the
        // target itself.
        Renderer renderer;
        if (skinned)
        {
            var look = new SceneObject("SkinnedBody");
            look.Transform.SetParent(body.Transform);
            var skin = look.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = PrimitiveMeshes.Capsule(0.5f, 2f, 8, 4);
            renderer = skin;
        }
        else
        {
            var mesh = SceneObject.CreatePrimitive(PrimitiveType.Capsule);
            mesh.Transform.SetParent(body.Transform);
            renderer = mesh.GetComponent<MeshRenderer>()!;
        }
        SettleThenSwitch(ModeType.FPS);
        // Three frames are 0.05 seconds, inside the initial tenth. Half a second later the body is
        // hidden, and after another second the camera stands exactly on the target.
        Frames(3);
        Assert.True(renderer.Enabled); // not in the first tenth of a second
        Seconds(0.5f);
        Assert.False(renderer.Enabled);
        Seconds(1f);
        Assert.Equal(body.Transform.Position, Cam.Transform.Position);

        manager.SetMode(ModeType.ThirdPerson, false);
        // No frame runs after the switch, so leaving the mode has to restore the renderer itself.
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void The_first_person_camera_turns_by_a_hundredth_of_its_speeds()
    {
        BuildRig(Vector3.Zero);
        SettleThenSwitch(ModeType.FPS);
        Seconds(1.5f);
        var fps = Mode<FPSCameraMode>();
        float yaw = fps.rotX;
        input.Values[InputType.Rotate] = new Vector2(1f, 0f);
        Frames(1);
        // One frame of full input adds 8 / 100 = 0.08 radians.
        Assert.Equal(yaw + 0.08f, fps.rotX, 4);
    }

    [Fact]
    public void The_empty_mode_leaves_the_camera_where_it_was_turned_toward_the_target()
    {
        BuildRig(Vector3.Zero);
        Seconds(3f);
        body.Transform.Position = new Vector3(3f, 0f, 0f);
        var pos = Cam.Transform.Position;
        manager.SetMode(ModeType.None, false);
        Seconds(2f);
        Assert.True(Vector3.Distance(pos, Cam.Transform.Position) < 1e-3f, $"{pos} -> {Cam.Transform.Position}");
        var toTarget = Vector3.Normalize(body.Transform.Position - pos);
        // A dot product above 0.9999 allows less than one degree between the view and the
        // direction to the body's new place.
        Assert.True(Vector3.Dot(toTarget, Cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void The_shop_viewpoint_stands_two_units_to_the_left_in_the_target_s_parent_space()
    {
        BuildRig(Vector3.Zero);
        var stand = new SceneObject("Stand").Transform;
        stand.Position = new Vector3(10f, 0f, 10f);
        body.Transform.SetParent(stand, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(5f, 1f, 3f);
        manager.SetMode(ModeType.Shop, false);

        var finder = Mode<ShopCameraMode>().positionFinder!;
        Assert.Equal("Position Finder", finder.Name);
        Assert.Same(stand, finder.Transform.Parent);
        // Y and z are copied from the target's local position, but x is −2 in the parent's space,
        // not 5 − 2 = 3. With the stand at (10, 0, 10) the viewpoint is at (8, 1, 13) in the
        // world.
        Assert.Equal(new Vector3(-2f, 1f, 3f), finder.Transform.LocalPosition);

        // The camera eases toward the viewpoint, so the wait is long and the check allows a small
        // remainder.
        Seconds(15f);
        Assert.True(Vector3.Distance(finder.Transform.Position, Cam.Transform.Position) < 0.05f, $"{finder.Transform.Position} vs {Cam.Transform.Position}");
    }
}
