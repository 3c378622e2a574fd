/*
 * Pins down the geometry and speed rules for getting in and out of a vehicle, using the small car
 * from VehicleFixture. Most checks place a car, set its velocity or turn it, and ask one question
 * without stepping a frame, so the expected values follow straight from the numbers given. The
 * door test also needs a hero registered with a PlayerManager and walls on the building layer,
 * synchronised with physics before the query.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>When a vehicle can be entered, which side a point is on, where the doors lead and when they are blocked.</summary>
public sealed class VehicleEntryTests : EngineTest
{
    private readonly VehicleFixture fixture;

    public VehicleEntryTests()
    {
        host.FrameDelta = Time.FixedDeltaTime;
        fixture = new VehicleFixture();
    }

    /// <summary>
    /// Columns are the velocity, whether the car is a transformer, and whether it can be entered.
    /// The limit itself is excluded, as 20 fails. The diagonals show that the length counts: 14.1
    /// on both axes gives about 19.94 and passes, 14.2 gives about 20.08 and fails. The last row
    /// stands still, so only the transformer flag can refuse it.
    /// </summary>
    public static TheoryData<Vector3, bool, bool> Speeds => new()
    {
        { new Vector3(19.9f, 0f, 0f), false, true },
        { new Vector3(0f, 0f, 20f), false, false },
        // Backwards and sideways count the same: the body's speed, not its signed forward km/h.
        { new Vector3(0f, 0f, -19.9f), false, true },
        { new Vector3(14.1f, 0f, -14.1f), false, true },
        { new Vector3(14.2f, 0f, -14.2f), false, false },
        { Vector3.Zero, true, false },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void A_vehicle_can_be_entered_below_twenty_by_its_bodys_speed_unless_it_turns_into_a_robot(Vector3 velocity, bool transformer, bool expected)
    {
        var car = fixture.Take(Vector3.Zero);
        car.MainRigidbody!.UseGravity = false;
        car.MainRigidbody.Velocity = velocity;
        car.isTransformer = transformer;
        Assert.Equal(expected, car.IsAbleToEnter());
    }

    [Fact]
    public void Speed_is_signed_forward_kilometres_an_hour_of_the_body()
    {
        // A yaw of 90 degrees turns the car to face +x, so a speed taken from the world's z axis
        // would give wrong results here.
        var car = fixture.Take(Vector3.Zero, Mathx.Euler(0f, 90f, 0f));
        car.MainRigidbody!.Velocity = new Vector3(-10f, 0f, 0f);
        // 10 units a second against the facing, times 3.6, is -36.
        Assert.Equal(-36f, car.Speed(), 3);
        car.MainRigidbody.Velocity = new Vector3(5f, 0f, 3f);
        // Only the 5 along the facing counts, 5 * 3.6 = 18; the 3 along z is sideways to the car
        // and drops out.
        Assert.Equal(18f, car.Speed(), 3);
        car.Stop();
        Assert.Equal(Vector3.Zero, car.MainRigidbody.Velocity);
    }

    public static TheoryData<float, Vector3, bool> Sides => new()
    {
        // Facing +x, the vehicle's right axis is -z.
        { 90f, new Vector3(0f, 0f, -3f), true },
        { 90f, new Vector3(0f, 0f, 3f), false },
        { 90f, new Vector3(6f, 0f, 0f), false },
        { 0f, new Vector3(2f, 5f, -4f), true },
        { 0f, new Vector3(-2f, 0f, 4f), false },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_point_counts_as_on_the_left_when_it_lies_on_the_side_of_the_positive_right_axis(float yaw, Vector3 point, bool expected)
    {
        // The car stands away from the origin, so the point must be judged relative to it. At yaw
        // 0 the right axis is +x: the offset (2, 5, -4) is on the left by its x of 2, whatever its
        // height and depth.
        var car = fixture.Take(new Vector3(10f, 0f, 10f), Mathx.Euler(0f, yaw, 0f));
        Assert.Equal(expected, car.PointOnTheLeft(new Vector3(10f, 0f, 10f) + point));
    }

    [Fact]
    public void Exiting_to_the_left_leads_by_the_second_point_and_otherwise_by_the_first()
    {
        var car = fixture.Take(new Vector3(5f, 0f, 0f));
        var points = car.VehiclePoints.EnterFromPositions;
        Assert.Equal(points[1]!.Position, car.GetExitPosition(true));
        Assert.Equal(points[0]!.Position, car.GetExitPosition(false));
        // The second door point is at (1.5, -0.3, 0.3) in the car's space, and the car stands at x
        // = 5, which gives 6.5.
        Assert.Equal(new Vector3(6.5f, -0.3f, 0.3f), car.GetExitPosition(true));
    }

    public enum Blocks { None, Left, Both, Above, AboveOnlySides }

    /// <summary>
    /// Columns are the obstacles, whether the left door counts as blocked, and the offset reported.
    /// With the left free the offset is 2 to the left; with it blocked, 2.5 to the right; with both
    /// sides walled, 3 up.
    /// </summary>
    public static TheoryData<Blocks, bool, Vector3> DoorCases => new()
    {
        { Blocks.None, false, new Vector3(-2f, 0f, 0f) },
        { Blocks.Left, true, new Vector3(2.5f, 0f, 0f) },
        { Blocks.Both, true, new Vector3(0f, 3f, 0f) },
        { Blocks.Above, true, new Vector3(2.5f, 0f, 0f) },
        { Blocks.AboveOnlySides, false, new Vector3(-2f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(DoorCases))]
    public void The_left_door_is_blocked_by_a_wall_beside_it_or_by_something_over_the_player_and_the_offset_finds_the_way_out(Blocks blocks, bool blocked, Vector3 offset)
    {
        var car = fixture.Take(Vector3.Zero);
        // The two distances differ so that the offset's length, as well as its sign, tells which
        // side was chosen.
        car.ExitLeftMinDistance = 2f;
        car.ExitRightMinDistance = 2.5f;
        car.VehicleSpecificPrefab = new SceneObject("Part").AddComponent<VehicleSpecific>();
        // The hero stands just outside the car's left side, which lies at x = -1, because the
        // check for something overhead depends on where the player is.
        var hero = Game.Character.Rigs.HeroBody.Build<Game.Character.Player>(new Vector3(-1.6f, -0.7f, 0f), Quaternion.Identity);
        new SceneObject("Players").AddComponent<PlayerManager>().Player = hero;
        var capsule = hero.GetComponent<CapsuleCollider>()!;
        float top = hero.Transform.Position.Y + capsule.Center.Y + capsule.Height * 0.5f;

        // The left wall spans x from -1.9 to -1.7 and the right one from 2.2 to 2.4, so both lie
        // within the exit distances of 2 and 2.5.
        if (blocks is Blocks.Left or Blocks.Both) Wall(new Vector3(-1.8f, 1f, 0f), new Vector3(0.2f, 3f, 3f));
        if (blocks == Blocks.Both) Wall(new Vector3(2.3f, 1f, 0f), new Vector3(0.2f, 3f, 3f));
        // A beam across the player's head, low enough to stand inside the capsule's upper part.
        if (blocks is Blocks.Above or Blocks.AboveOnlySides) Wall(new Vector3(-1.6f, top - 0.4f, 0f), new Vector3(0.4f, 0.2f, 0.4f));
        // No frame runs between placing the walls and asking, so their positions are pushed to
        // physics by hand.
        Physics.SyncTransforms();

        int mask = 1 << LayerKeys.BuildingLayer;
        // The last argument limits the check to the sides: with it set, the same beam no longer
        // blocks the door.
        bool result = car.IsDoorBlockedOffset(mask, hero.Transform, out var found, blocks == Blocks.AboveOnlySides);
        Assert.Equal(blocked, result);
        Assert.True(Vector3.Distance(offset, found) < 1e-4f, $"expected {offset}, got {found}");
    }

    private static void Wall(Vector3 at, Vector3 size)
    {
        var wall = new SceneObject("Wall") { Layer = LayerKeys.BuildingLayer };
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
    }
}
