using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Tests.Scenes;

/// <summary>"GameMode"'s walkers: the traffic manager fills the pavements away from the viewer and they follow their lanes.</summary>
public sealed class GameModeWalkersTests : EngineTest
{
    [Fact]
    public void Ten_seconds_in_five_walkers_follow_the_pavement_lanes_away_from_the_viewer()
    {
        host.FrameDelta = 0.05f;
        // Where walkers appear and which way they go are rolls: one set of them, the same every run.
        Rand.Seed(21);
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        var traffic = TrafficManager.Instance;
        host.RunSeconds(9.5f);
        Assert.False(traffic.Awaked);
        Assert.Empty(traffic.spawnedNpcs);

        host.RunSeconds(1f);
        Assert.True(traffic.Awaked);
        var seen = new Dictionary<BaseNPC, Vector3>();
        for (int tick = 0; tick < 12; tick++)
        {
            host.RunSeconds(0.5f);
            Assert.InRange(traffic.spawnedNpcs.Count, 0, 5);
            var viewer = SectorManager.Instance.DynamicWorldCenter;
            foreach (var npc in traffic.spawnedNpcs)
                if (seen.TryAdd(npc, npc.Transform.Position))
                    Assert.True(Vector3.Distance(npc.Transform.Position, viewer) > SectorManager.Instance.SectorSize * 0.9f, "a walker appeared beside the viewer");
        }
        Assert.Equal(5, traffic.spawnedNpcs.Count);
        Assert.Equal(5, traffic.currentPedestrianCount);

        host.RunSeconds(4f);
        var map = traffic.m_RoadMapPedestrian!;
        foreach (var npc in traffic.spawnedNpcs)
        {
            var walker = Assert.IsType<PedestrianHumanoidController>(npc.CurrentController);
            Assert.NotNull(walker.currentFromPoint);
            traffic.CalcTargetSidewalkPoint(map, walker.currentFromPoint!, walker.currentToPoint!, walker.currentLine, out var start, out var end);
            // On its lane, or just come to it: lanes end and start a few metres back from a crossroad, so a
            // walker that reached the end of one stands across the crossing from the start of the next.
            bool onLane = DistanceToSegment(npc.Transform.Position, start, end) < 1f;
            bool crossing = Flat(npc.Transform.Position - start).Length() < 5f;
            Assert.True(onLane || crossing, $"{npc.SceneObject.Name} at {npc.Transform.Position} is off its lane {start} → {end}");
            if (seen.TryGetValue(npc, out var first))
                Assert.True(Vector3.Distance(first, npc.Transform.Position) > 2f, $"{npc.SceneObject.Name} has not walked");
        }
    }

    [Fact]
    public void A_person_past_the_grids_edge_goes_back_to_the_pool_without_an_error()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        host.RunSeconds(1f);
        var grid = SectorManager.Instance;
        var template = GameMode.Instance!.npcPrefabs[0];
        var start = grid.StartPoint();
        // Where the quay's outer pavement lane ends: a step past the grid's first sector, beside the viewer's block.
        var past = new Vector3(start.X - 0.15f, 0.15f, grid.DynamicWorldCenter.Z);
        var person = PoolManager.Instance.GetFromPool(template, past, Quaternion.Identity);
        Assert.False(grid.IsOnGrid(past));

        host.RunSeconds(3f);

        Assert.False(person.ActiveSelf);
        Assert.DoesNotContain(Problems, p => p.StartsWith(SectorManager.OutOfGridMessage));
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        p.Y = a.Y = b.Y = 0f;
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
