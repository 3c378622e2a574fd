using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Surfaces stacked over one spot: a bridge over a street, a roof over a pavement, a ceiling too low to stand under.</summary>
[Collection("Engine")]
public class StackedSurfaceTests : NavigationTest
{
    private const float Deck = 3f;

    /// <summary>A slab 4 wide whose top runs straight from one point to another (a ramp when they differ in height).</summary>
    private static void Slab(Vector3 from, Vector3 to, string name, float thickness = 0.4f)
    {
        var along = to - from;
        var rot = Mathx.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Box((from + to) * 0.5f - up * (thickness * 0.5f), new Vector3(4f, thickness, along.Length()), name, rotation: rot);
    }

    /// <summary>
    /// A 40 × 40 street at height 0; a bridge along z over x = 0: a deck at height 3 from z = −6 to 6 (underside 2.5)
    /// reached by a ramp at each end down to the street at z = ±16; a shop at x 12..16 whose flat roof (height 3.3)
    /// overhangs the pavement from x = 10, with nothing leading up to it.
    /// </summary>
    private static void BridgeAndShop(float cell = 0.5f)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Street");
        Box(new Vector3(0, Deck - 0.25f, 0), new Vector3(4, 0.5f, 12), "Deck");
        Slab(new Vector3(0, 0, -16), new Vector3(0, Deck, -6), "RampSouth");
        Slab(new Vector3(0, Deck, 6), new Vector3(0, 0, 16), "RampNorth");
        Box(new Vector3(14, 1.5f, 0), new Vector3(4, 3, 8), "Shop");
        Box(new Vector3(13, 3.15f, 0), new Vector3(6, 0.3f, 8), "Roof");
        NavMesh.Bake(new NavMeshBuildSettings
        {
            Bounds = new Bounds(new Vector3(0, 4, 0), new Vector3(40, 12, 40)),
            CellSize = cell,
            AgentRadius = 0.4f,
        });
    }

    private static NavMeshPath Path(Vector3 from, Vector3 to, bool complete = true)
    {
        var path = new NavMeshPath();
        Assert.Equal(complete, NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.Status);
        return path;
    }

    [Theory]
    [InlineData(0f, 0.1f, 0f, 0f)] // on the street under the deck
    [InlineData(0f, 1.2f, 0f, 0f)] // nearer the street than the deck
    [InlineData(0f, 2.4f, 0f, Deck)] // nearer the deck
    [InlineData(1f, 3.5f, 2f, Deck)] // above the deck
    [InlineData(11f, 0.5f, 0f, 0f)] // the pavement under the shop's overhanging roof
    [InlineData(11f, 3.8f, 0f, 3.3f)] // the roof itself
    public void SamplingPicksTheSurfaceNearestTheQueryHeight(float x, float y, float z, float surface)
    {
        BridgeAndShop();
        Assert.True(NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, 2f, NavMesh.AllAreas));
        Assert.Equal(surface, hit.Position.Y, 2);
        Assert.Equal(x, hit.Position.X, 3);
        Assert.Equal(z, hit.Position.Z, 3);
    }

    [Fact]
    public void PathsGoUnderTheBridgeAndOverIt()
    {
        BridgeAndShop();

        // Along the street, straight under the deck, never up on it.
        var under = Path(new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        Assert.All(under.Corners, c => Assert.True(MathF.Abs(c.Y) < 0.01f, $"corner {c}"));
        Assert.Equal(20f, under.Length, 1);

        // Along the deck, over the street.
        var over = Path(new Vector3(0, Deck, -5), new Vector3(0, Deck, 5));
        Assert.All(over.Corners, c => Assert.Equal(Deck, c.Y, 2));
        Assert.Equal(10f, over.Length, 1);

        // From the street up onto the deck: by a ramp, ending on the deck, not on the street beneath it.
        var up = Path(new Vector3(6, 0, -18), new Vector3(0, Deck + 0.2f, 0));
        Assert.Equal(Deck, up.Corners[^1].Y, 2);
        Assert.Contains(up.Corners, c => c.Z < -6f && MathF.Abs(c.X) < 2f);

        // From the deck to the street right beneath it: down a ramp and back under.
        var down = Path(new Vector3(0, Deck, 0), new Vector3(0, 0, 0));
        Assert.Equal(0f, down.Corners[^1].Y, 2);
        Assert.True(down.Length > 25f, $"length {down.Length}");
        Assert.Contains(down.Corners, c => MathF.Abs(c.Z) > 12f);
    }

    [Fact]
    public void StraightSegmentsFollowTheSurfaceTheyCross()
    {
        BridgeAndShop();
        // Every point of every segment is within reach of one surface only: the one the walk is on.
        var path = Path(new Vector3(0, 0, -19), new Vector3(0, 0, 19));
        var c = path.Corners;
        for (int i = 1; i < c.Length; i++)
        {
            for (int k = 0; k <= 20; k++)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], k / 20f);
                Assert.True(NavMesh.SamplePosition(p, out _, 0.5f, NavMesh.AllAreas), $"segment {i} leaves the surface at {p}");
            }
        }
    }

    [Fact]
    public void TheRoofIsNotReachedFromThePavement()
    {
        BridgeAndShop();
        var path = Path(new Vector3(11, 0, 0), new Vector3(14, 3.3f, 0), complete: false);
        Assert.All(path.Corners, c => Assert.True(c.Y < 0.5f, $"corner {c}"));
        // Walking on the roof is fine.
        Path(new Vector3(10.5f, 3.3f, -3), new Vector3(15.5f, 3.3f, 3));
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.2f, true)]
    public void ACeilingLeavesRoomUnderItOnlyForAStandingAgent(float underside, bool walkable)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        Box(new Vector3(4, underside + 0.15f, 0), new Vector3(4, 0.3f, 4), "Canopy");
        NavMesh.Bake(new NavMeshBuildSettings { Bounds = new Bounds(new Vector3(0, 3, 0), new Vector3(20, 8, 20)), CellSize = 0.5f, AgentRadius = 0.4f });
        Assert.Equal(walkable, NavMesh.SamplePosition(new Vector3(4, 0, 0), out _, 0.3f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(4, underside + 0.3f, 0), out var top, 0.1f, NavMesh.AllAreas));
        Assert.Equal(underside + 0.3f, top.Position.Y, 3);
    }

    [Theory]
    [InlineData(30f, true)] // more than a step per cell, yet a ramp
    [InlineData(50f, false)] // steeper than the walkable slope
    public void RampsAreClimbedUpToTheWalkableSlope(float degrees, bool climbed)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Floor");
        float rise = 3f, run = rise / MathF.Tan(degrees * MathF.PI / 180f);
        Slab(new Vector3(0, 0, 0), new Vector3(0, rise, run), "Ramp", 0.3f);
        Box(new Vector3(0, rise - 0.5f, run + 3f), new Vector3(4, 1, 6), "Landing");
        NavMesh.Bake(new NavMeshBuildSettings { Bounds = new Bounds(new Vector3(0, 3, 0), new Vector3(30, 10, 30)), CellSize = 1f, AgentRadius = 0.3f });
        var path = new NavMeshPath();
        Assert.Equal(climbed, NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, rise, run + 3f), NavMesh.AllAreas, path));
    }

    [Fact]
    public void ALedgeHigherThanAStepIsNotClimbed()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        Box(new Vector3(4, 0.3f, 0), new Vector3(4, 0.6f, 4), "Ledge");
        Box(new Vector3(-4, 0.15f, 0), new Vector3(4, 0.3f, 4), "Kerb");
        NavMesh.Bake(new NavMeshBuildSettings { Bounds = new Bounds(new Vector3(0, 3, 0), new Vector3(20, 8, 20)), CellSize = 1f, AgentRadius = 0.3f });
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(0, 0, -6), new Vector3(4, 0.6f, 0), NavMesh.AllAreas, path));
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -6), new Vector3(-4, 0.3f, 0), NavMesh.AllAreas, path));
    }

    [Fact]
    public void AgentsKeepToTheLevelTheyWalkOn()
    {
        BridgeAndShop();
        var below = new SceneObject("Below").AddComponent<NavMeshAgent>();
        below.Transform.Position = new Vector3(0, 0, -3);
        var above = new SceneObject("Above").AddComponent<NavMeshAgent>();
        above.Transform.Position = new Vector3(0, Deck, -5);
        Assert.True(below.SetDestination(new Vector3(0, 0, 3)));
        Assert.True(above.SetDestination(new Vector3(0, Deck, 5)));
        for (int i = 0; i < 200; i++)
        {
            EngineRuntime.Frame(0.05f);
            Assert.Equal(0f, below.Transform.Position.Y, 3);
            Assert.Equal(Deck, above.Transform.Position.Y, 3);
        }
        Assert.True(below.Transform.Position.Z > 2.5f);
        Assert.True(above.Transform.Position.Z > 4.5f);

        // Walking from the deck down to the street beneath takes the ramp: the agent never drops more than a step.
        Assert.True(above.SetDestination(new Vector3(-1, 0, 0)));
        float biggestDrop = 0f, last = above.Transform.Position.Y;
        for (int i = 0; i < 600 && above.RemainingDistance > 0.05f; i++)
        {
            EngineRuntime.Frame(0.05f);
            float y = above.Transform.Position.Y;
            biggestDrop = MathF.Max(biggestDrop, last - y);
            last = y;
        }
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), above.Transform.Position) < 0.1f, $"ended at {above.Transform.Position}");
        Assert.True(biggestDrop <= 0.41f, $"dropped {biggestDrop} in one frame");
    }

    [Fact]
    public void CarvingOnTheDeckLeavesTheStreetBelowOpenAndSurvivesARebake()
    {
        BridgeAndShop();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, Deck + 0.8f, 0);
        var obstacle = car.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(4.5f, 1.5f, 2f);
        obstacle.Carving = true;
        // Across the deck now means down a ramp, under the bridge and up the other one.
        Assert.True(Path(new Vector3(0, Deck, -5), new Vector3(0, Deck, 5)).Length > 30f);
        Assert.Equal(20f, Path(new Vector3(-10, 0, 0), new Vector3(10, 0, 0)).Length, 1);

        // Rebaking the sector under the car keeps its hole, and taking the car away still opens it fully.
        NavMesh.BakeSector(new Bounds(Vector3.Zero, new Vector3(10, 20, 10)));
        Assert.True(Path(new Vector3(0, Deck, -5), new Vector3(0, Deck, 5)).Length > 30f);
        EngineObject.DestroyImmediate(car);
        Assert.Equal(10f, Path(new Vector3(0, Deck, -5), new Vector3(0, Deck, 5)).Length, 1);
    }

    [Fact]
    public void RebakingASectorKeepsBothLevelsAndAllocatesNothingOnceWarm()
    {
        BridgeAndShop();
        var sector = new Bounds(new Vector3(0, 4, 0), new Vector3(10, 12, 10));
        long allocated = Allocations.Least(() => NavMesh.BakeSector(sector), 3);
        Assert.Equal(0, allocated);
        Path(new Vector3(-10, 0, 0), new Vector3(10, 0, 0));
        Path(new Vector3(0, Deck, -5), new Vector3(0, Deck, 5));
    }
}
