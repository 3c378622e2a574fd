/*
 * Checks the pick that turns a screen point into a ground point through
 * GameInput.FindWaypointPosition. A test first calls LookDown, which builds the rig and poses the
 * camera, then adds boxes to the world and picks at the screen centre. No frame runs between
 * posing and picking, so the pose stays as set.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Camera.Input;

public class WaypointPickTests : CameraRigTest
{
    // The camera looks straight down at the screen centre from 10 units up.
    private Vector2 Centre => new(Cam.PixelWidth / 2f, Cam.PixelHeight / 2f);

    private void LookDown()
    {
        BuildRig(new Vector3(0f, 0f, 0f));
        manager.SetMode(Character.Modes2.Type.None, false);
        Cam.Transform.Position = new Vector3(0f, 10f, 0f);
        // The view runs along the Y axis, so Z has to serve as up; a Y up vector would be parallel
        // to the view and leave the roll undefined.
        Cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
    }

    [Fact]
    public void Over_empty_sky_the_pick_fails_with_the_zero_point()
    {
        LookDown();
        Assert.False(GameInput.FindWaypointPosition(Centre, out var point));
        Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void Only_ignored_and_see_through_objects_under_the_pointer_are_no_ground()
    {
        LookDown();
        world.Add("Ignored", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f)).AddComponent<IgnoreCollision>();
        world.Add("Glass", new Vector3(0f, 3f, 0f), new Vector3(2f, 1f, 2f)).AddComponent<TransparentCollision>();
        Assert.False(GameInput.FindWaypointPosition(Centre, out var point));
        Assert.Equal(Vector3.Zero, point);
    }

    [Fact]
    public void The_nearest_solid_hit_below_ignored_ones_is_the_point()
    {
        LookDown();
        world.Add("Ignored", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f)).AddComponent<IgnoreCollision>();
        // One unit high about y = −0.5, this box has its top at 0, while the top of "Below" lies
        // at −2.5.
        world.Add("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        world.Add("Below", new Vector3(0f, -3f, 0f), new Vector3(20f, 1f, 20f));
        Assert.True(GameInput.FindWaypointPosition(Centre, out var point));
        Assert.Equal(0f, point.Y, 3);
    }
}
