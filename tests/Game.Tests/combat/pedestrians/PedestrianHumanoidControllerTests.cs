/*
 * Checks how a walking controller gets, follows, reverses and drops a route along a straight
 * pavement of four points. The constructor builds the sector grid, the map and the traffic manager
 * first, because a walker looks for its route in them while it is being set up. Four tests start
 * from WalkerOnFirstSegment, which hands over a known route; the other two place a walker without
 * one. The tests then run frames and compare currentFromPoint, currentToPoint and MovePoint with
 * the map.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Tests.Combat.Pedestrians;

public sealed class PedestrianHumanoidControllerTests : EngineTest
{
    private readonly TrafficManager traffic;
    private readonly RoadMap map = new();

    /// <summary>A one-lane pavement along +z at x = 0: points at z = 0, 20, 40 and 60, each linked to the next.</summary>
    public PedestrianHumanoidControllerTests()
    {
        new SceneObject("Grid").AddComponent<SectorManager>();
        for (int i = 0; i < 4; i++) map.Add(new RoadMapPoint { Point = new Vector3(0f, 0f, 20f * i), LineCount = 1 });
        for (int i = 0; i < 4; i++)
        {
            // Links name a neighbour by its index in the map and run both ways, which is what lets
            // a walker turn back. The ends have one link: point 0 leads only to 1, point 3 only to
            // 2.
            var links = new List<RoadMapLink>();
            if (i > 0) links.Add(new RoadMapLink(i - 1, 0f));
            if (i < 3) links.Add(new RoadMapLink(i + 1, 0f));
            map[i].links = links.ToArray();
        }
        traffic = new SceneObject("Traffic").AddComponent<TrafficManager>();
        traffic.m_RoadMapPedestrian = map;
        traffic.AwakeDeferred();
    }

    /// <summary>
    /// The start is worked out from the same points and line as the route, so the walker begins on
    /// its own lane. The route is given after the fixture's Init and has to replace any that Init
    /// found by itself.
    /// </summary>
    private QuietWalkerFixture<PedestrianHumanoidController> WalkerOnFirstSegment()
    {
        traffic.CalcTargetSidewalkPoint(map, map[0], map[1], 1, out var start, out _);
        var walker = new QuietWalkerFixture<PedestrianHumanoidController>(start);
        walker.Controller.InitPedestrianPath(map, map[0], map[1], 1);
        return walker;
    }

    [Fact]
    public void A_walker_given_a_segment_walks_that_segment_first()
    {
        var walker = WalkerOnFirstSegment();

        // A slow frame: its physics steps, and with them the first route check, come before the walker's first look.
        host.FrameDelta = 0.05f;
        Frames(1);

        Assert.Same(map[0], walker.Controller.currentFromPoint);
        Assert.Same(map[1], walker.Controller.currentToPoint);
        Assert.True(walker.Controller.IsMoving);
        // The z of 20 is that of map[1]; 0.15 is the lane's offset from the line of points at x =
        // 0.
        Assert.Equal(new Vector3(0.15f, 0f, 20f), walker.Controller.MovePoint);
    }

    [Fact]
    public void At_the_end_of_its_lane_it_takes_the_next_segment_and_walks_on()
    {
        var walker = WalkerOnFirstSegment();

        // 20 m at walking pace, and a little more.
        Frames(60 * 20);

        // Point 1 links to both 0 and 2, so this also shows that it went on instead of back.
        Assert.Same(map[1], walker.Controller.currentFromPoint);
        Assert.Same(map[2], walker.Controller.currentToPoint);
        Assert.True(walker.Npc.Transform.Position.Z > 20f, walker.Npc.Transform.Position.ToString());
        Assert.InRange(walker.Npc.Transform.Position.X, 0f, 0.4f);
    }

    [Fact]
    public void Blocked_for_more_than_four_seconds_it_turns_back()
    {
        var walker = WalkerOnFirstSegment();
        var wall = new SceneObject("Wall");
        // Centred on the lane at x = 0.15, with its near face at z = 1.2 - 0.2 = 1, so it stands
        // right across the walker's way.
        wall.Transform.Position = new Vector3(0.15f, 1f, 1.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.4f);
        wall.AddComponent<Rigidbody>().IsKinematic = true;

        // These 4 s are not yet more than four seconds of waiting, so the route must be unchanged.
        Frames(60 * 4);
        Assert.Same(map[0], walker.Controller.currentFromPoint);
        Assert.Same(map[1], walker.Controller.currentToPoint);

        // The wait is counted at the half-second route checks: the check after it passed 4 s turns it.
        Frames(90);
        Assert.Same(map[1], walker.Controller.currentFromPoint);
        Assert.Same(map[0], walker.Controller.currentToPoint);
        // The end of the lane back lies on the other side of the line.
        Assert.Equal(new Vector3(-0.15f, 0f, 0f), walker.Controller.MovePoint);
    }

    [Fact]
    public void Where_its_sector_has_no_pavement_point_it_keeps_standing()
    {
        var walker = new QuietWalkerFixture<PedestrianHumanoidController>(new Vector3(250f, 0f, 250f));

        Frames(60);

        Assert.Null(walker.Controller.currentFromPoint);
        Assert.False(walker.Controller.IsMoving);
        Assert.Equal(0f, walker.Distance(new Vector3(250f, 0f, 250f)), 3);
    }

    [Fact]
    public void Without_a_route_it_finds_the_nearest_pavement_point_of_its_sector_and_sets_off()
    {
        // Set before the walker is built, since the route is chosen during its setup. From z = 38
        // the nearest point is map[2] at z = 40; of its links, to map[1] and map[3], the scripted
        // numbers lead to map[3].
        Rand.Source = new Game.Tests.Core.ScriptedRandom().Ints(0, 1);
        var walker = new QuietWalkerFixture<PedestrianHumanoidController>(new Vector3(3f, 0f, 38f));

        Assert.Same(map[2], walker.Controller.currentFromPoint);
        Assert.Same(map[3], walker.Controller.currentToPoint);
        Assert.Equal(1, walker.Controller.currentLine);
        Assert.Equal(new Vector3(0.15f, 0f, 60f), walker.Controller.MovePoint);
    }

    [Fact]
    public void Given_back_it_forgets_its_route()
    {
        var walker = WalkerOnFirstSegment();

        // Controllers come from the pool, so a route left behind would pass to the next person
        // given this one.
        walker.Controller.DeInit();

        Assert.Null(walker.Controller.currentFromPoint);
        Assert.Null(walker.Controller.currentToPoint);
        Assert.Null(walker.Controller.CurrentControlledNpc);
        Assert.False(walker.Controller.IsInited);
    }
}
