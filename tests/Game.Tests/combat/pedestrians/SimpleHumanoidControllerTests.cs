/*
 * Checks the controller that takes a person to a single point: when it sets off, where it stops,
 * how it turns and how an obstacle holds it. Each test builds a person with QuietWalkerFixture,
 * gives it a point through SetMovePoint, runs frames and reads IsMoving, the position or the
 * animator's walk flag.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Combat.Pedestrians;

public sealed class SimpleHumanoidControllerTests : EngineTest
{
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]   // exactly the stopping distance: there already
    [InlineData(1.05f, true)]
    [InlineData(6f, true)]
    public void A_person_walks_only_while_farther_than_the_stopping_distance(float distance, bool walks)
    {
        var person = new QuietWalkerFixture<SimpleHumanoidController>();
        var point = new Vector3(0f, 0f, distance);
        person.Controller.SetMovePoint(point);

        // Long enough for the controller to decide, but too short to walk off the 0.05 m by which
        // the 1.05 case exceeds the limit.
        Frames(2);

        Assert.Equal(walks, person.Controller.IsMoving);
        Assert.Equal(walks, person.Animator.GetBool(SimpleHumanoidController.WalkParameter));
    }

    [Fact]
    public void Taken_on_it_stands_where_it_is_then_walks_to_its_point_and_stops_there()
    {
        var person = new QuietWalkerFixture<SimpleHumanoidController>(new Vector3(3f, 0f, 2f));
        // Taking a person on makes its own place the move point, so it has no distance to cover
        // until it is given another.
        Assert.Equal(new Vector3(3f, 0f, 2f), person.Controller.MovePoint);
        Frames(30);
        Assert.False(person.Controller.IsMoving);
        Assert.Equal(0f, person.Distance(new Vector3(3f, 0f, 2f)), 3);

        var point = new Vector3(3f, 0f, 8f);
        person.Controller.SetMovePoint(point);
        Frames(60 * 8);

        Assert.False(person.Controller.IsMoving);
        float left = person.Distance(point);
        // It stops short of the point, at the stopping distance of 1 m; the last step may carry it
        // slightly inside.
        Assert.InRange(left, 0.8f, 1f);
    }

    [Fact]
    public void It_turns_toward_its_point_before_it_gets_there()
    {
        // The point lies behind: it must come round through the whole half turn and face it.
        var person = new QuietWalkerFixture<SimpleHumanoidController>();
        person.Controller.RotateSpeed = 1f;
        // The 0.5 m sideways keeps the point from lying exactly opposite, so one way round is
        // shorter. At 30 m it is still walking when the 3 s are over.
        var point = new Vector3(0.5f, 0f, -30f);
        person.Controller.SetMovePoint(point);

        Frames(60 * 3);

        var facing = person.Npc.Transform.Forward;
        // Measured from where it stands now, because it has moved while turning. A dot product
        // above 0.99 means within about 8 degrees.
        var toPoint = Vector3.Normalize(point - person.Npc.Transform.Position with { Y = 0f });
        Assert.True(Vector3.Dot(facing, toPoint) > 0.99f, $"facing {facing}, toward {toPoint}");
        Assert.True(person.Distance(point) < 29.9f, "it walked on toward the point as it turned");
    }

    [Fact]
    public void Something_in_its_way_holds_it_until_the_way_has_been_clear_a_moment()
    {
        var person = new QuietWalkerFixture<SimpleHumanoidController>();
        var crate = new SceneObject("Crate");
        // The near face is at z = 0.9, and the person's capsule reaches to z = 0.3 at the start.
        crate.Transform.Position = new Vector3(0f, 1f, 1.1f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        person.Controller.SetMovePoint(new Vector3(0f, 0f, 10f));

        Frames(60);
        // It may have set off in the moment before the sensor first reported, no more.
        Assert.False(person.Controller.IsMoving);
        float held = person.Npc.Transform.Position.Z;
        Assert.InRange(held, 0f, 0.4f);

        crate.Transform.Position = new Vector3(30f, 1f, 0f);
        // Half a second after the crate has gone it must still stand; a second later it must be
        // walking. The wait therefore ends somewhere between 0.5 and 1.5 s.
        Frames(30);
        Assert.False(person.Controller.IsMoving);
        Assert.Equal(held, person.Npc.Transform.Position.Z, 3);
        Frames(60);
        Assert.True(person.Controller.IsMoving);
        Assert.True(person.Npc.Transform.Position.Z > held + 0.3f);
    }
}
