using System.Numerics;
using Engine;
using Engine.Physics;
using Game.GlobalComponent;
using Game.Tests.Combat.Pedestrians;
using Game.Tests.Core;
using Game.Traffic;

namespace Game.Tests.Vehicles.Traffic;

/// <summary>Placing one walker at a pavement point: a clear lane, a person from the scene's list, walking its segment.</summary>
public sealed class PedestrianSpawnTests : EngineTest
{
    private readonly TrafficManager traffic;
    private readonly RoadMap map = new();

    /// <summary>A two-lane pavement along +z: points at z = 0 and 20; a person template in the scene's list.</summary>
    public PedestrianSpawnTests()
    {
        new SceneObject("Pool").AddComponent<PoolManager>();
        new SceneObject("Grid").AddComponent<SectorManager>();
        map.Add(new RoadMapPoint { Point = Vector3.Zero, LineCount = 2, links = [new RoadMapLink(1, 0f)] });
        map.Add(new RoadMapPoint { Point = new Vector3(0f, 0f, 20f), LineCount = 2, links = [new RoadMapLink(0, 0f)] });
        traffic = new SceneObject("Traffic").AddComponent<TrafficManager>();
        traffic.m_RoadMapPedestrian = map;
        traffic.SideWalkLineSize = 1f;
        traffic.CollisionDetectionLayes = 1 << 0;
        traffic.AwakeDeferred();
        var parked = new SceneObject("Templates");
        parked.SetActive(false);
        var person = QuietPeople.Body("Walker", parked.Transform, Vector3.Zero);
        QuietPeople.Link(person, parked.Transform);
        new SceneObject("GameMode").AddComponent<GameMode>().npcPrefabs = [person.SceneObject];
    }

    /// <summary>A parked car's worth of solid, a body of its own, at a lane's start.</summary>
    private static void CarAt(Vector3 at)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = at + new Vector3(0f, 0.8f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        car.AddComponent<Rigidbody>().IsKinematic = true;
    }

    [Fact]
    public void A_walker_is_placed_at_its_lanes_start_facing_forward_and_walks_the_segment_and_going_back_frees_its_slot()
    {
        // The first roll is the neighbour (the only one), the second the lane: lane 2, 1.5 m right of the line.
        Rand.Source = new ScriptedRandom().Ints(0, 2);

        Assert.True(traffic.SpawnPedestrtianAtPoint(map[0]));

        var npc = Assert.Single(traffic.spawnedNpcs);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 0f), npc.Transform.Position) < 1e-4f, npc.Transform.Position.ToString());
        Assert.Same(traffic.Transform, npc.Transform.Parent);
        Assert.True(Vector3.Distance(Vector3.UnitZ, npc.Transform.Forward) < 1e-4f);
        Assert.Equal(BaseNPC.NPCControllerType.Pedestrian, npc.QuietControllerType);
        var walker = Assert.IsType<PedestrianHumanoidController>(npc.CurrentController);
        Assert.Same(map[0], walker.currentFromPoint);
        Assert.Same(map[1], walker.currentToPoint);
        Assert.Equal(2, walker.currentLine);
        Assert.Equal(new Vector3(1.5f, 0f, 20f), walker.MovePoint);

        traffic.currentPedestrianCount = 1;
        PoolManager.Instance.ReturnToPool(npc.SceneObject);
        Assert.Empty(traffic.spawnedNpcs);
        Assert.Equal(0, traffic.currentPedestrianCount);
    }

    [Fact]
    public void A_lane_start_with_a_car_beside_it_is_passed_over_for_the_next_lane()
    {
        // Beside the line on its left: lane 1's start is within 2 m of it, lane 2's just beyond.
        CarAt(new Vector3(-1.5f, 0f, 0f));
        Frames(2);
        Rand.Source = new ScriptedRandom().Ints(0, 1);

        Assert.True(traffic.SpawnPedestrtianAtPoint(map[0]));

        Assert.Equal(2, ((PedestrianHumanoidController)traffic.spawnedNpcs[0].CurrentController!).currentLine);
    }

    [Fact]
    public void No_walker_where_every_lane_is_taken_or_the_point_leads_nowhere()
    {
        CarAt(new Vector3(1f, 0f, 0f));
        Frames(2);

        Assert.False(traffic.SpawnPedestrtianAtPoint(map[0]));
        Assert.False(traffic.SpawnPedestrtianAtPoint(new RoadMapPoint { Point = new Vector3(50f, 0f, 0f), LineCount = 2 }));
        Assert.Empty(traffic.spawnedNpcs);
    }

    public static TheoryData<float, int> EdgeLanes => new()
    {
        // Along the grid's far edge: lane 2 (1.5 m right) lies past it, lane 1 (0.5 m) on it; then both past it.
        { 1f, 1 },
        { 0.2f, 0 },
    };

    [Theory]
    [MemberData(nameof(EdgeLanes))]
    public void A_lane_starting_past_the_sector_grid_is_passed_over(float insideEdge, int lane)
    {
        float edge = SectorManager.Instance.EndPoint().X;
        map.Add(new RoadMapPoint { Point = new Vector3(edge - insideEdge, 0f, 0f), LineCount = 2, links = [new RoadMapLink(3, 0f)] });
        map.Add(new RoadMapPoint { Point = new Vector3(edge - insideEdge, 0f, 20f), LineCount = 2, links = [new RoadMapLink(2, 0f)] });
        Rand.Source = new ScriptedRandom().Ints(0, 2);

        bool placed = traffic.SpawnPedestrtianAtPoint(map[2]);

        Assert.Equal(lane > 0, placed);
        if (placed) Assert.Equal(lane, ((PedestrianHumanoidController)traffic.spawnedNpcs[0].CurrentController!).currentLine);
        Assert.True(traffic.spawnedNpcs.All(n => SectorManager.Instance.IsOnGrid(n.Transform.Position)));
    }

    [Fact]
    public void The_loop_keeps_the_pavement_at_its_maximum_one_walker_at_a_time()
    {
        var viewer = new SceneObject("Viewer");
        viewer.Transform.Position = new Vector3(150f, 0f, 10f);
        traffic.MaxCountPedestrians = 3;
        // Sector 55 holds the pavement; the viewer stands in the next one, so it is active, and 150 m off.
        SectorManager.Instance.SetDynamicWorldCenter(viewer.Transform);
        int most = 0;
        for (int step = 0; step < 150; step++)
        {
            Frames(1);
            most = Math.Max(most, traffic.spawnedNpcs.Count);
            if (step == 20) Assert.InRange(traffic.spawnedNpcs.Count, 1, 2);
        }

        Assert.Equal(3, most);
        Assert.Equal(3, traffic.currentPedestrianCount);
    }
}
