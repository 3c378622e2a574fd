/*
 * Places a hero in a fresh AvatarWorld and checks the flight ceiling, the look vector and the
 * overlay's pulse. The ceiling test runs simulated time, because health loss and the overlay only
 * show over frames. The other two read a property or a static function straight after setting its
 * input, with no frames run.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.Character;
using MoveState = Game.Character.Player.MoveState;

namespace Game.Tests.Player.Avatar;

/// <summary>Flying too high hurts under the danger overlay; the head looks where the camera does, never behind.</summary>
public sealed class PlayerHeightAndLookTests : EngineTest
{
    [Fact]
    public void Above_the_ceiling_in_flight_health_drops_25_a_second_under_the_overlay_until_the_hero_comes_down()
    {
        var world = new AvatarWorld();
        var indicator = DangerIndicator.Create(UiFactory.CreateCanvas("GameCanvas").Transform);
        var player = world.Player;
        player.Remote = true;
        // Kinematic, so gravity can't pull the body off the heights set by hand while time runs.
        player.MainRigidbody()!.IsKinematic = true;
        Frames(2);
        player.defMoveState = MoveState.Fly;
        player.Transform.Position = new Vector3(0f, world.Controller.MaxHigh + 20f, 0f);
        Assert.True(player.ToHighToFly);

        float before = player.Health.Current;
        host.RunSeconds(1f);
        // One second at 25 a second costs 25; the margin of 1 absorbs a step more or less.
        Assert.InRange(before - player.Health.Current, 24f, 26f);
        Assert.True(indicator.IsActive);
        Assert.True(indicator.Panel!.ActiveSelf);

        player.Transform.Position = new Vector3(0f, world.Controller.MaxHigh - 10f, 0f);
        float low = player.Health.Current;
        host.RunSeconds(0.5f);
        Assert.False(indicator.IsActive);
        Assert.False(indicator.Panel.ActiveSelf);
        // Not an equality, since regeneration may add health once the drain stops.
        Assert.True(player.Health.Current >= low);

        // On foot at that height there is no ceiling.
        player.defMoveState = MoveState.Default;
        player.Transform.Position = new Vector3(0f, world.Controller.MaxHigh + 20f, 0f);
        Assert.False(player.ToHighToFly);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(135f, 45f, 0f)]
    [InlineData(-120f, -60f, 0f)]
    // Mirroring on the front plane keeps the pitch.
    [InlineData(180f, 0f, 30f)]
    public void The_look_vector_is_the_view_mirrored_to_the_front_when_the_camera_looks_behind(float camYaw, float expectedYaw, float pitch)
    {
        var world = new AvatarWorld();
        var player = world.Player;
        player.Remote = true;
        player.cam = new SceneObject("Cam").AddComponent<Engine.Camera>();
        player.cam.Transform.Rotation = Mathx.Euler(pitch, camYaw, 0f);
        var look = player.LookVector;
        // Mirroring flips only the z part: yaw 135 gives (0.707, 0, -0.707), which becomes (0.707,
        // 0, 0.707), yaw 45.
        var expected = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(pitch, expectedYaw, 0f));
        Assert.True(Vector3.Distance(expected, look) < 1e-4f, $"{look}, not {expected}");
        Assert.True(Vector3.Dot(look, player.Transform.Forward) >= -1e-5f);
    }

    [Fact]
    public void The_overlay_pulses_from_clear_to_its_strongest_and_back()
    {
        Assert.Equal(0f, DangerIndicator.Alpha(0f), 5);
        // One pulse lasts 1 / PulseRate seconds, so its peak falls at half of that.
        Assert.Equal(DangerIndicator.MaxAlpha, DangerIndicator.Alpha(0.5f / DangerIndicator.PulseRate), 5);
        Assert.Equal(0f, DangerIndicator.Alpha(1f / DangerIndicator.PulseRate), 5);
    }
}
