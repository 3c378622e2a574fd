using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;

namespace Game.Tests.Player.Controller;

/// <summary>The obstacle probe: which face it takes, the top it finds and the vault that top asks for.</summary>
public sealed class ObstacleHelperTests : EngineTest
{
    /// <summary>A box on the floor whose front face is 1 ahead of the origin along +z.</summary>
    private static BoxCollider Box(float height, float depth = 1f, string name = "Obstacle")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0f, height * 0.5f, 1f + depth * 0.5f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, height, depth);
        Physics.SyncTransforms();
        return box;
    }

    private static Obstacle Probe() =>
        ObstacleHelper.FindObstacle(Vector3.Zero, Vector3.UnitZ, 3f, 3f, LayerMask.DefaultRaycastLayers);

    public static TheoryData<float, ObstacleType> Heights => new()
    {
        { 0.9f, ObstacleType.ObstacleLow },
        { 1f, ObstacleType.ObstacleMedium },
        { 1.5f, ObstacleType.ObstacleHigh },
        { 2.9f, ObstacleType.ObstacleHigh },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_vault_follows_the_height_of_the_top_above_the_feet(float height, ObstacleType type)
    {
        Box(height);
        var o = Probe();
        Assert.Equal(type, o.Type);
        Assert.Equal(height, o.WallPoint.Y, 0.01f);
        Assert.Equal(1.25f, o.WallPoint.Z, 0.01f);
        Assert.Equal(-Vector3.UnitZ, o.WallNormal);
        Assert.Equal(1f, o.Distance, 0.01f);
        // The top ray starts 3 above the face point, which is at the probe's height of 0.5.
        Assert.Equal(3.5f - height, o.Height, 0.01f);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(3.5f)]
    public void A_top_3_or_more_above_the_feet_is_no_vault(float height)
    {
        // The top ray starts 3 up and is 3 long, so the top of a taller wall is not found at all; 3 itself is too high.
        Assert.Equal(ObstacleType.None, ObstacleHelper.GetType(Vector3.Zero, new Vector3(0f, height, 1.25f)));
        Box(height);
        Assert.Equal(ObstacleType.None, Probe().Type);
    }

    [Theory]
    [InlineData(1.5f, ObstacleType.None)]
    [InlineData(2.5f, ObstacleType.ObstacleLow)]
    public void An_overhang_less_than_2_above_the_top_leaves_no_room_to_stand(float clearance, ObstacleType type)
    {
        Box(0.8f);
        // A thick slab the top ray starts inside, as under a low ceiling: the ray finds the box's top below it.
        float bottom = 0.8f + clearance;
        var roof = new SceneObject("Overhang");
        roof.Transform.Position = new Vector3(0f, (bottom + 5f) * 0.5f, 2f);
        roof.AddComponent<BoxCollider>().Size = new Vector3(2f, 5f - bottom, 2f);
        Physics.SyncTransforms();
        Assert.Equal(type, Probe().Type);
    }

    [Fact]
    public void Triggers_and_gently_sloped_faces_are_never_taken_as_the_face()
    {
        var trigger = Box(0.8f, name: "Trigger");
        trigger.IsTrigger = true;
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Position = new Vector3(0f, 0f, 1.2f);
        // Rising 30 degrees away from the probe: its face towards it is within 78 degrees of up.
        ramp.Transform.Rotation = Mathx.AngleAxis(-30f, Vector3.UnitX);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 6f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, out var hit, 3f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), "the ramp lies across the probe");
        Assert.Equal("Ramp", hit.SceneObject!.Name);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) >= 0.2f);

        Assert.Equal(default, Probe());
    }
}
