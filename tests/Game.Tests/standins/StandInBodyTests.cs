using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Standins;

/// <summary>The stand-in body on solid boxes: what it climbs, what stops it, and falling off an edge.</summary>
public class StandInBodyTests : EngineTest
{
    private SceneObject body = null!;
    private StandInBody walker = null!;
    private CompassInput input = null!;

    private static void Box(Vector3 centre, Vector3 size)
    {
        var box = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        box.Transform.Position = centre;
        box.Transform.LocalScale = size;
    }

    /// <summary>
    /// Must follow the placing of boxes, because its 30 frames let the body settle on whatever is
    /// beneath the start point.
    /// </summary>
    private void Build(Vector3 start)
    {
        ControlsPlayground.BuildGround();
        body = StandInBody.Create(start);
        walker = body.GetComponent<StandInBody>()!;
        CameraRigSetup.Create(body.Transform);
        input = CompassInput.TakeOver(InputManager.Instance);
        Frames(30);
    }

    [Theory]
    [InlineData(0.15f, true)]  // a kerb
    [InlineData(0.28f, true)]  // just under the step offset
    [InlineData(0.5f, false)]  // a low wall
    [InlineData(3f, false)]    // a building's side
    public void Walking_at_a_ledge_climbs_it_up_to_the_step_offset_and_is_stopped_above(float height, bool climbs)
    {
        // Half the height as centre puts the underside at ground level; a width of 6 centred on 6
        // puts the near face at x = 3.
        Box(new Vector3(6f, height / 2f, 0f), new Vector3(6f, height, 6f));
        Build(Vector3.Zero);
        Assert.True(walker.IsGrounded);
        Assert.Equal(0f, body.Transform.Position.Y, 2);

        input.Direction = Vector3.UnitX;
        Frames(90);
        var p = body.Transform.Position;
        Assert.True(walker.IsGrounded, $"not on the ground at {p}");
        if (climbs)
        {
            Assert.True(p.X > 4f, $"stopped at {p}");
            Assert.Equal(height, p.Y, 2);
        }
        else
        {
            // The position is the body's centre, so it halts one radius short of the face at 3,
            // with 0.2 allowed for a gap.
            Assert.InRange(p.X, 3f - StandInBody.Radius - 0.2f, 3f - StandInBody.Radius);
            Assert.Equal(0f, p.Y, 2);
        }
        // Straight on, not turned aside (the camera turning after the walker bends the line a little).
        Assert.InRange(p.Z, -0.3f, 0.3f);
    }

    [Fact]
    public void Walking_off_a_platform_falls_under_gravity_and_lands_on_the_ground()
    {
        // The top lies at y = 2 and the edge at x = 2, so the walk leaves it after two metres.
        Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        Build(new Vector3(0f, 2f, 0f));
        Assert.True(walker.IsGrounded);
        Assert.Equal(2f, body.Transform.Position.Y, 2);

        input.Direction = Vector3.UnitX;
        bool fell = false;
        float lowest = float.MaxValue;
        for (int f = 0; f < 90; f++)
        {
            Frames(1);
            // Being airborne is not enough: the body must also be 0.1 below the top, so a brief
            // loss of grounding up there does not count.
            fell |= !walker.IsGrounded && body.Transform.Position.Y < 1.9f;
            lowest = MathF.Min(lowest, body.Transform.Position.Y);
        }
        Assert.True(fell, "never left the platform's top");
        Assert.True(walker.IsGrounded);
        Assert.Equal(0f, body.Transform.Position.Y, 2);
        // The lowest point of the whole fall is checked, since the final height would hide a dip
        // through the ground.
        Assert.True(lowest > -0.01f, $"sank to {lowest}");
        Assert.True(body.Transform.Position.X > 2.5f);
        Assert.Equal(0f, walker.FallSpeed);
    }

    [Fact]
    public void A_step_of_walking_against_a_wall_allocates_nothing()
    {
        Box(new Vector3(6f, 0.5f, 0f), new Vector3(6f, 1f, 6f));
        Build(Vector3.Zero);
        input.Direction = Vector3.UnitX;
        // Brings the body up to the wall and runs the walking code beforehand, so one-time
        // allocations stay out of the count.
        Frames(120);
        Assert.True(body.Transform.Position.X > 2f, "never reached the wall");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Update is called on its own because a full frame would add the allocations of everything
        // else on this thread.
        for (int i = 0; i < 100; i++) walker.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
