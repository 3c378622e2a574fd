/*
 * Checks when a climber's two wall probes report a wall, using a body that does not move and a
 * wall that is switched off and on. Rig builds both, Gap hides or shows the wall, and Check asks
 * the sensors once. The sensors remember earlier answers, so the number of checks and the time
 * between them are part of each test. Frames(1) between checks moves time on by 0.02 seconds.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;

namespace Game.Tests.Player.Controller;

/// <summary>The two wall probes of a climber: what they see, their shared grace over gaps, forgetting and the pause after a jump-off.</summary>
public sealed class ClimbingSensorsTests : EngineTest
{
    private const float Step = 0.02f;

    public ClimbingSensorsTests() => host.FrameDelta = Step;

    /// <summary>Probes 0.5 and 1.5 up, looking along +z at a wall whose face is 0.5 ahead and whose top is at <paramref name="wallTop"/>.</summary>
    private static (ClimbingSensors Sensors, SceneObject Wall) Rig(float wallTop = 5f)
    {
        // Probe points and sensors hang under one body at the origin, so local heights are also
        // world heights. The wall is centred at half its height, which puts its foot at 0 and its
        // top at wallTop whatever the row asks for.
        var body = new SceneObject("Climber");
        var sensors = new SceneObject("ClimbingSensors").AddComponent<ClimbingSensors>();
        sensors.Transform.SetParent(body.Transform, false);
        var top = new SceneObject("TopPoint");
        top.Transform.SetParent(body.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var bottom = new SceneObject("BottomPoint");
        bottom.Transform.SetParent(body.Transform, false);
        bottom.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        sensors.TopPoint = top.Transform;
        sensors.BottomPoint = bottom.Transform;
        sensors.playerTransform = body.Transform;
        sensors.HookLayerMask = LayerMask.DefaultRaycastLayers;

        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, wallTop * 0.5f, 1f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, wallTop, 1f);
        Physics.SyncTransforms();
        return (sensors, wall);
    }

    private static bool Check(ClimbingSensors s) => Check(s, out _);

    private static bool Check(ClimbingSensors s, out bool toTop)
    {
        s.CheckWall(out bool wall, out toTop);
        return wall;
    }

    private void Gap(SceneObject wall, bool gap)
    {
        wall.SetActive(!gap);
        // The probes must meet the change at the next check, even when no physics step comes
        // first.
        Physics.SyncTransforms();
    }

    /// <summary>
    /// The probes sit at 0.5 and 1.5. A top at 5 is met by both, a top at 1 only by the lower one,
    /// and a top at 0.3 by neither.
    /// </summary>
    public static TheoryData<float, bool, bool> Heights => new()
    {
        // wall top, wall seen, the top lies between the probes
        { 5f, true, false },
        { 1f, false, true },
        { 0.3f, false, false },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void Both_probes_see_a_wall_and_only_the_lower_one_sees_its_top_coming(float wallTop, bool wall, bool toTop)
    {
        var (s, _) = Rig(wallTop);
        Assert.Equal(wall, Check(s, out bool top));
        Assert.Equal(toTop, top);
    }

    [Fact]
    public void A_lost_wall_is_still_reported_for_ten_checks_shared_by_every_gap_then_not()
    {
        var (s, wall) = Rig();
        Assert.True(Check(s));
        Gap(wall, true);
        // Four of the ten checks are used up here. Time moves only 0.02 seconds between them, far
        // from the half second after which the wall is forgotten anyway.
        for (int i = 0; i < 4; i++)
        {
            Frames(1);
            Assert.True(Check(s), "gap check " + (i + 1));
        }
        Gap(wall, false);
        Frames(1);
        // Seeing the wall again does not refill the grace, which is why the next gap gets 10 - 4 =
        // 6 checks.
        Assert.True(Check(s));
        // The second gap has only the six checks the first left.
        Gap(wall, true);
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            Assert.True(Check(s), "second gap check " + (i + 1));
        }
        // This is the eleventh check without a wall, the first one past the grace.
        Frames(1);
        Assert.False(Check(s));
        Assert.Equal(0, s.timer);
        Frames(1);
        Assert.False(Check(s));
    }

    [Fact]
    public void A_check_more_than_half_a_second_after_the_last_forgets_the_wall_seen_then()
    {
        var (s, wall) = Rig();
        Assert.True(Check(s));
        Gap(wall, true);
        // Thirty steps without a check are 0.6 seconds. The very next check fails although none of
        // the ten has been used, so it is the elapsed time that ends the memory.
        Frames(30);
        Assert.False(Check(s));
        Assert.Equal(0, s.timer);
    }

    [Fact]
    public void After_a_jump_off_the_probes_see_no_wall_for_a_second()
    {
        var (s, _) = Rig();
        Assert.True(Check(s));
        // The wall stays in place for the whole test, so a missing wall below can come only from
        // the pause.
        s.DisableSensorsForJumpOffTheWall();
        Frames(1);
        Assert.False(Check(s, out bool toTop));
        Assert.False(toTop);
        // One step and these 45 make 0.92 seconds, still inside the pause. Ten more make 1.12, and
        // the wall is seen again without further calls.
        Frames(45);
        Assert.False(Check(s));
        Frames(10);
        Assert.True(Check(s));
    }
}
