/*
 * Checks how a character controller moves through a static scene: standing, climbing, sliding,
 * hitting a ceiling, leaving overlaps and reporting hits. Each test lays the ground, adds what
 * blocks it needs and places a walker by the height of its feet; most then drive it with Move,
 * SimpleMove or the Walk helper. Many expected numbers come from the walker's radius of 0.5, its
 * height of 2 and its skin width, so changing those defaults shifts the limits.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

[Collection("Engine")]
public class CharacterControllerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each case starts by calling Fresh.
    /// </summary>
    public CharacterControllerTests() => Fresh();

    private static CharacterController Walker(Vector3 feet)
    {
        var so = new SceneObject("Walker");
        so.Transform.Position = feet + new Vector3(0, 1f, 0);
        return so.AddComponent<CharacterController>(); // radius 0.5, height 2, centred on the object
    }

    private static float Feet(CharacterController cc) => cc.Transform.Position.Y - 1f;

    /// <summary>Walks along a direction in frame-sized moves with a little gravity, as a game would.</summary>
    private static void Walk(CharacterController cc, Vector3 direction, float distance, int frames = 100)
    {
        // 4 m in 100 frames is 0.04 m a move; the 0.05 m down added to each presses the walker to
        // the ground, so IsGrounded still holds after the last one.
        var step = direction * (distance / frames);
        for (int i = 0; i < frames; i++)
        {
            cc.Move(step + new Vector3(0, -0.05f, 0));
            Steps(1);
        }
    }

    private static BoxCollider Block(Vector3 centre, Vector3 size, Quaternion? rotation = null, string name = "Block")
    {
        var b = Static<BoxCollider>(centre, name);
        b.Size = size;
        if (rotation is { } r) b.Transform.Rotation = r;
        return b;
    }

    [Fact]
    public void StandsOnTheGroundWithTheSkinGap()
    {
        Ground();
        var cc = Walker(new Vector3(0, 0.5f, 0));
        // Thirty moves ask for 3 m down where only 0.5 m is free, so the ground decides where the
        // feet end.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0, -0.1f, 0));
        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Assert.Equal(cc.SkinWidth, Feet(cc), 2);
        cc.Move(new Vector3(0, 0.5f, 0));
        Assert.False(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, false)]
    public void ClimbsStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        Ground();
        // The near face is at z = 2, so a blocked walker of radius 0.5 stops near z = 1.5, while
        // one that climbs gets close to z = 4.
        Block(new Vector3(0, stepHeight / 2f, 4f), new Vector3(6, stepHeight, 4));
        var cc = Walker(new Vector3(0, 0.08f, 0));
        Walk(cc, Vector3.UnitZ, 4f);
        if (climbs)
        {
            Assert.True(cc.Transform.Position.Z > 3.5f, $"at {cc.Transform.Position}");
            Assert.Equal(stepHeight + cc.SkinWidth, Feet(cc), 1);
        }
        else
        {
            Assert.True(cc.Transform.Position.Z < 1.6f, $"at {cc.Transform.Position}");
            Assert.True(Feet(cc) < 0.2f);
            Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        }
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesUpToTheSlopeLimit(float angle, bool climbs)
    {
        Ground();
        // A ramp rising along +z, its foot at z = 2.
        var rot = Mathx.Euler(-angle, 0, 0);
        // This puts the box's upper near edge at z = 2, y = 0 for any angle: its local point (0,
        // 0.5, -5) and the offset (0, -0.5, 5) cancel.
        var centre = new Vector3(0, 0, 2) + Vector3.Transform(new Vector3(0, -0.5f, 5f), rot);
        Block(centre, new Vector3(6, 1, 10), rot, "Ramp");
        var cc = Walker(new Vector3(0, 0.08f, 0));
        Walk(cc, Vector3.UnitZ, 6f, 150);
        // Four of the 6 m lie past the ramp's foot, so a full climb at 25° rises about 4 × tan 25°
        // = 1.9 m.
        float rise = Feet(cc);
        if (climbs) Assert.True(rise > 1.2f, $"rose {rise} at {cc.Transform.Position}");
        else Assert.True(rise < 0.5f, $"rose {rise} at {cc.Transform.Position}");
    }

    [Fact]
    public void ALowCeilingStopsAJumpAndSetsAbove()
    {
        Ground();
        Block(new Vector3(0, 2.6f, 0), new Vector3(4, 0.2f, 4), name: "Ceiling");
        var cc = Walker(new Vector3(0, 0.08f, 0));
        // The head starts at 2.08 and the ceiling's underside is at 2.5, so about 0.4 of the 2 m
        // is free. The flags must be Above alone, without Below.
        var flags = cc.Move(new Vector3(0, 2f, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.Equal(2.5f - cc.SkinWidth, cc.Transform.Position.Y + 1f, 2);
    }

    [Fact]
    public void SlidesAlongAWall()
    {
        Ground();
        Block(new Vector3(0, 1, 3), new Vector3(20, 2, 1), name: "Wall");
        var cc = Walker(new Vector3(0, 0.08f, 0));
        // The diagonal asks for 6 / √2 ≈ 4.24 m on each axis: the wall's face at 2.5 less the
        // radius holds z near 2, while x must keep most of its share.
        Walk(cc, Vector3.Normalize(new Vector3(1, 0, 1)), 6f);
        Assert.True(cc.Transform.Position.Z < 2.5f - 0.45f + 0.01f);
        Assert.True(cc.Transform.Position.X > 3.5f, $"slid to {cc.Transform.Position}");
    }

    [Fact]
    public void ReportsHitsToItsBehaviours()
    {
        Ground();
        var wall = Block(new Vector3(0, 1, 2), new Vector3(4, 2, 1), name: "Wall");
        var cc = Walker(new Vector3(0, 0.08f, 0));
        var log = cc.SceneObject.AddComponent<HitLog>();
        cc.Move(new Vector3(0, 0, 3));
        Assert.Contains(log.Hits, h => h.Collider == "Wall" && h.Normal.Z < -0.9f);
        Assert.Equal(1.5f - 0.5f - cc.SkinWidth, cc.Transform.Position.Z, 2);
    }

    private sealed class HitLog : Behaviour
    {
        public readonly List<(string Collider, Vector3 Normal)> Hits = new();
        public override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add((hit.Collider.Name, hit.Normal));
    }

    [Fact]
    public void IsPushedOutOfWhatItOverlaps()
    {
        Ground();
        Block(new Vector3(0.7f, 1, 0), new Vector3(1, 2, 1));
        var cc = Walker(new Vector3(0, 0.08f, 0));
        // The block begins at x = 0.2 and the capsule reaches x = 0.5. The move has no sideways
        // part, so the shift of about 0.3 must come from resolving the overlap.
        cc.Move(new Vector3(0, -0.01f, 0));
        Assert.True(cc.Transform.Position.X < -0.29f, $"at {cc.Transform.Position}");
    }

    [Fact]
    public void SimpleMoveFallsWithGravityAndLands()
    {
        Ground();
        var cc = Walker(new Vector3(0, 3f, 0));
        bool grounded = false;
        // The cap of 100 frames makes a walker that never lands fail the test instead of looping
        // forever.
        for (int i = 0; i < 100 && !grounded; i++)
        {
            EngineRuntime.BeginFrame(Dt);
            grounded = cc.SimpleMove(new Vector3(1, 50, 0)); // the speed's y is not used: gravity alone moves it up and down
            EngineRuntime.EndFrame();
        }
        Assert.True(grounded);
        Assert.True(cc.Transform.Position.X > 0.5f);
        Assert.Equal(cc.SkinWidth, Feet(cc), 2);
    }

    [Fact]
    public void DynamicBodiesLandOnIt()
    {
        Ground();
        // The walker is never moved here, so it must be solid once added. Its head is near 2.08; a
        // ball that missed it would lie at 0.3.
        var cc = Walker(new Vector3(0, 0.08f, 0));
        var ball = Sphere(new Vector3(0, 4, 0), radius: 0.3f);
        Steps(100);
        Assert.True(ball.Transform.Position.Y > 2f, $"ball at {ball.Transform.Position}");
        Assert.NotNull(cc);
    }
}
