/*
 * Exercises the baked navigation mesh end to end: path queries, area costs, point sampling,
 * carving obstacles, sector rebakes and agents. A test lays out a 20 × 20 world with `Box`, bakes
 * it with `Settings`, then questions the static `NavMesh` or drives a `NavMeshAgent`. The bake
 * reads the colliders present at that moment, so boxes have to be placed before it. The mesh and
 * the runtime are static state, which the base constructor's reset and the shared "Engine"
 * collection keep from being used by two tests at once. Agents and moved obstacles advance only
 * through `EngineRuntime.Frame`, so those tests step time by hand.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Tests.PhysicsLayer;

namespace Engine.Tests.Navigation;

[Collection("Engine")]
public class NavigationTests : NavigationTest
{
    /// <summary>A 20 × 20 floor around the origin; a wall along x = 0 from z = −10 to z = 6 leaves a gap at the north end.</summary>
    private static void WallWithGap()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        // Centre z −2 with depth 16 spans −10 to 6, flush with the floor's south edge, so the only
        // way round is the 4 units from z = 6 to 10. The top is at y = 2.
        Box(new Vector3(0, 1, -2), new Vector3(1, 2, 16), "Wall");
    }

    /// <summary>
    /// The bounds cover the floor exactly in x and z and run from y = −2 to 6, which takes in the
    /// floor's top at 0 and boxes standing on it. The agent radius keeps paths 0.4 away from walls,
    /// so any opening is narrower to an agent than its boxes suggest.
    /// </summary>
    private static NavMeshBuildSettings Settings(float cell = 0.5f) => new()
    {
        Bounds = new Bounds(new Vector3(0, 2, 0), new Vector3(20, 8, 20)),
        CellSize = cell,
        AgentRadius = 0.4f,
    };

    [Fact]
    public void PathGoesAroundTheWallThroughTheGap()
    {
        WallWithGap();
        NavMesh.Bake(Settings());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, -5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var c = path.Corners;
        Assert.True(c.Length >= 3);
        Assert.Equal(new Vector3(-5, 0, -5), c[0]);
        Assert.Equal(new Vector3(5, 0, -5), c[^1]);
        Assert.Contains(c, p => p.Z > 6f); // through the gap
        // The straight line is 10 long but blocked. Touching the wall's end at (±0.5, 6) gives
        // about 11.9 + 1 + 11.9 = 24.8, and clearance for the agent adds a little, hence a range
        // rather than an exact length.
        Assert.True(path.Length > 20f && path.Length < 30f, $"length {path.Length}");
        // Corners lie on the floor, so the line is raised by 0.5 to pass above the floor's
        // collider yet well below the wall's top at 2.
        for (int i = 1; i < c.Length; i++)
            Assert.False(Engine.Physics.Physics.Linecast(c[i - 1] + Vector3.UnitY * 0.5f, c[i] + Vector3.UnitY * 0.5f), $"segment {i} crosses the wall");
    }

    [Fact]
    public void AnEnclosedTargetGivesAPartialPath()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        // The four walls meet at their ends and form a closed ring around (5, 0, 5). The target
        // itself is on walkable floor, but no route leads in, so the query returns false and still
        // fills the path as far as it can get.
        Box(new Vector3(5, 1, 3), new Vector3(4, 2, 0.5f), "N");
        Box(new Vector3(5, 1, 7), new Vector3(4, 2, 0.5f), "S");
        Box(new Vector3(3, 1, 5), new Vector3(0.5f, 2, 4), "W");
        Box(new Vector3(7, 1, 5), new Vector3(0.5f, 2, 4), "E");
        NavMesh.Bake(Settings());
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.True(path.CornerCount >= 2);
    }

    /// <summary>
    /// Straight across is 12 long, 4 of it water; round the north end is about 27.4. At cost 1 the
    /// crossing wins with 12, while at cost 20 it weighs 8 + 4 × 20 = 88 and the detour is cheaper.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(20f, false)]
    public void AreaCostsDecideWhetherAPathWadesThroughWater(float waterCost, bool wades)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        // The pond's top is at 0.1, just above the floor's 0, so water is the upper surface there,
        // and the step up is small enough to walk.
        Box(new Vector3(0, -0.4f, -2), new Vector3(4, 1, 16), "Pond", layer: LayerMask.NameToLayer("Water"));
        int water = NavMesh.GetAreaFromName("Water");
        NavMesh.SetAreaCost(water, waterCost);
        NavMesh.Bake(Settings());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -5), new Vector3(6, 0, -5), NavMesh.AllAreas, path));
        // Inferred from the shape of the route: the pond ends at z = 6, so a path with no corner
        // that far north must have gone through it.
        bool crossesWater = path.Corners.All(p => p.Z < 6f);
        Assert.Equal(wades, crossesWater);
        // Leaving water out of the mask always walks around.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -5), new Vector3(6, 0, -5), NavMesh.AllAreas & ~(1 << water), path));
        Assert.Contains(path.Corners, p => p.Z > 6f);
    }

    [Fact]
    public void SamplePositionFindsTheNearestPointWithItsArea()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        NavMesh.Bake(Settings());
        Assert.True(NavMesh.SamplePosition(new Vector3(1.3f, 1f, 2.2f), out var hit, 2f, NavMesh.AllAreas));
        // The hit keeps the exact x and z of the query rather than snapping to a cell centre; only
        // the height drops from 1 to 0, which makes the distance 1.
        Assert.Equal(new Vector3(1.3f, 0f, 2.2f), hit.Position);
        Assert.Equal(1f, hit.Distance, 3);
        // `GetAreaFromName` gives an index while `hit.Mask` is a bit mask, so the index has to be
        // shifted before comparing.
        Assert.Equal(1 << NavMesh.GetAreaFromName("Walkable"), hit.Mask);
        // Two ways to miss with a reach of 2: 5 units above the floor, and 30 units beyond its
        // edge at x = 10.
        Assert.False(NavMesh.SamplePosition(new Vector3(1.3f, 5f, 2.2f), out _, 2f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(40f, 0f, 0f), out _, 2f, NavMesh.AllAreas));
    }

    [Fact]
    public void CarvingObstaclesCloseAndReopenTheWay()
    {
        WallWithGap();
        NavMesh.Bake(Settings());
        var path = new NavMeshPath();
        var from = new Vector3(-5, 0, -5);
        var to = new Vector3(5, 0, -5);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        var car = new SceneObject("Car");
        // With size (2, 2, 4) the car covers z = 6 to 10, exactly the gap. Carving and
        // deactivating take effect on the next query without a frame, unlike the move further
        // down.
        car.Transform.Position = new Vector3(0, 1, 8);
        var obstacle = car.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(2, 2, 4);
        obstacle.Carving = true;
        Assert.False(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        car.SetActive(false);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        car.SetActive(true);
        car.Transform.Position = new Vector3(-8, 1, -8); // drives away: the carve follows on the next frame
        EngineRuntime.Frame(0.02f);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
    }

    [Fact]
    public void ASectorRebakeSeesNewColliders()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        NavMesh.Bake(Settings());
        Box(new Vector3(4, 1, 4), new Vector3(2, 2, 2), "Kiosk");
        // The old mesh still answers here although the kiosk already stands on the spot: a new
        // collider changes nothing until its sector is baked again. The reach of 0.1 keeps the
        // later query from finding floor beside the kiosk or its top at y = 2.
        Assert.True(NavMesh.SamplePosition(new Vector3(4, 0, 4), out _, 0.1f, NavMesh.AllAreas));
        NavMesh.BakeSector(new Bounds(new Vector3(4, 0, 4), new Vector3(6, 6, 6)));
        Assert.False(NavMesh.SamplePosition(new Vector3(4, 0, 4), out _, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void SectorRebakesAndPathsAllocateNothingOnceWarm()
    {
        WallWithGap();
        NavMesh.Bake(Settings());
        var path = new NavMeshPath();
        var sector = new Bounds(new Vector3(4, 0, 4), new Vector3(4, 6, 4));
        // The path and the sector are created outside, so a repeated run reuses them and any
        // allocation counted comes from the rebake or the query.
        void Run()
        {
            NavMesh.BakeSector(sector);
            NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(5, 0, -5), NavMesh.AllAreas, path);
        }
        Assert.Equal(0, Allocations.Least(Run, 5));
    }

    [Fact]
    public void AnAgentWalksToItsDestinationAndStops()
    {
        WallWithGap();
        NavMesh.Bake(Settings());
        var so = new SceneObject("Walker");
        so.Transform.Position = new Vector3(-5, 0, -5);
        var agent = so.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 0.5f;
        // The path is ready as soon as `SetDestination` returns, with no frame needed, and its
        // length is that of the detour, not the straight 10.
        Assert.True(agent.SetDestination(new Vector3(5, 0, -5)));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        float start = agent.RemainingDistance;
        Assert.True(start > 20f);
        // Three simulated seconds, enough to be under way and at speed; the 20 seconds that follow
        // leave ample time to arrive. The limits of 0.55 and 0.6 allow a little slack over the
        // stopping distance of 0.5.
        for (int i = 0; i < 60; i++) EngineRuntime.Frame(0.05f);
        Assert.True(agent.RemainingDistance < start - 5f);
        Assert.True(agent.Velocity.Length() > 1f);
        Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-3f);
        for (int i = 0; i < 400; i++) EngineRuntime.Frame(0.05f);
        Assert.True(agent.RemainingDistance <= 0.55f, $"left {agent.RemainingDistance}");
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.True(Vector3.Distance(so.Transform.Position, new Vector3(5, 0, -5)) < 0.6f);
        Assert.True(so.Transform.Position.X > 0f);
    }

    [Fact]
    public void StopWarpAndResetPath()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        NavMesh.Bake(Settings());
        var so = new SceneObject("Walker");
        var agent = so.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(8, 0, 0));
        // Stopping holds the agent in place but keeps its path, whereas `Warp` and `ResetPath`
        // drop it.
        agent.IsStopped = true;
        for (int i = 0; i < 20; i++) EngineRuntime.Frame(0.05f);
        Assert.Equal(0f, so.Transform.Position.X, 3);
        Assert.True(agent.HasPath);
        // The target hangs 2 above the floor and is brought down onto the mesh; x = 50 has no mesh
        // near it, so that warp is refused.
        Assert.True(agent.Warp(new Vector3(-3, 2, 3)));
        Assert.Equal(new Vector3(-3, 0, 3), so.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.Warp(new Vector3(50, 0, 0)));
        agent.IsStopped = false;
        agent.SetDestination(new Vector3(3, 0, 3));
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void SamplingAlongThePathStopsAtTheFirstAreaOutsideTheMask()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        // The stream runs the full depth of the floor from x = −1 to 1, so a path to the other
        // side cannot avoid it.
        Box(new Vector3(0, -0.4f, 0), new Vector3(2, 1, 20), "Stream", layer: LayerMask.NameToLayer("Water"));
        NavMesh.Bake(Settings());
        var agent = new SceneObject("Boss").AddComponent<NavMeshAgent>();
        agent.Transform.Position = new Vector3(-6, 0, 0);
        // Without a path the sample is the agent's own position. The return value is true only
        // when the walk is cut short by an area outside the mask.
        Assert.False(agent.SamplePathPosition(NavMesh.AllAreas, 5f, out var here));
        Assert.Equal(new Vector3(-6, 0, 0), here.Position);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        int water = 1 << NavMesh.GetAreaFromName("Water");
        int walkable = 1 << NavMesh.GetAreaFromName("Walkable");
        int dry = NavMesh.AllAreas & ~water;

        // Short of the stream: the walk gets to the distance asked for.
        Assert.False(agent.SamplePathPosition(dry, 3f, out var ahead));
        Assert.Equal(3f, ahead.Distance, 3);
        Assert.Equal(-3f, ahead.Position.X, 2);
        Assert.Equal(walkable, ahead.Mask);

        // Water is not passable in the dry mask: the walk stops where it starts.
        Assert.True(agent.SamplePathPosition(dry, 10f, out var wet));
        Assert.True(wet.Hit);
        // Precision 0 compares rounded whole numbers, so the edge of the stream, 5 units from the
        // start at x = −6, may be found a fraction of a cell off.
        Assert.Equal(-1f, wet.Position.X, 0);
        Assert.Equal(5f, wet.Distance, 0);
        Assert.Equal(water, wet.Mask);

        // Over every area the walk never stops early: it ends at the end of the path, with that point's area.
        Assert.False(agent.SamplePathPosition(NavMesh.AllAreas, 50f, out var end));
        Assert.Equal(new Vector3(6, 0, 0), end.Position);
        Assert.Equal(12f, end.Distance, 2);
        Assert.Equal(walkable, end.Mask);
    }
}
