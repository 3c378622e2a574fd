using Engine;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.World;

/// <summary>The city's traffic service, walking its pavement graph.</summary>
public static class TrafficSetup
{
    /// <summary>Walkers in the street at once unless the density setting says otherwise.</summary>
    public const int DefaultPedestrians = 5;

    /// <summary>
    /// The city's pavement lanes are wider than the traffic default: on the 4 m pavements a walker passes the
    /// people standing on the pavement's middle line, and those walking the other way, without either
    /// finding the other in its way.
    /// </summary>
    public const float PavementLaneWidth = 1f;

    /// <summary>What makes a pavement lane start taken: people, cars, crates and loose props.</summary>
    public static int OccupyingLayers =>
        (1 << LayerKeys.CharacterLayer) | (1 << LayerKeys.PlayerLayer) | (1 << 0) | (1 << LayerKeys.BigDynamicLayer) | (1 << LayerKeys.SmallDynamicLayer);

    /// <summary>The most walkers the density setting allows.</summary>
    public const int MostPedestrians = 10;

    public static TrafficManager Create(GeneratedCity city)
    {
        PrewarmWalkingControllers();
        var traffic = new SceneObject("TrafficManager").AddComponent<TrafficManager>();
        traffic.m_RoadMapCars = city.RoadMapCars;
        traffic.m_RoadMapPedestrian = city.RoadMapPedestrians;
        traffic.CollisionDetectionLayes = OccupyingLayers;
        traffic.MaxCountPedestrians = DefaultPedestrians;
        traffic.SideWalkLineSize = PavementLaneWidth;
        // The walkers are its children while they walk.
        traffic.Transform.EnsureChildCapacity(2 * MostPedestrians);
        return traffic;
    }

    /// <summary>
    /// Every walker takes a walking controller from its person's own pool the moment it is placed: enough are
    /// made now for the busiest street, all of one kind, so placing walkers makes none during play.
    /// </summary>
    private static void PrewarmWalkingControllers()
    {
        // Found, not asked for: while the scene is being built its objects have not woken yet.
        if (EngineObject.FindObjectOfType<GameMode>(true) is not { } mode || EngineObject.FindObjectOfType<PoolManager>(true) is not { } pool) return;
        int count = MostPedestrians + PoolManager.RefillCount;
        foreach (var t in mode.npcPrefabs)
        {
            if (t == null || t.GetComponent<BaseNPC>() is not { } npc) continue;
            foreach (var link in npc.Controllers)
                if (link.ControllerType == BaseNPC.NPCControllerType.Pedestrian && link.Controller != null)
                    pool.PrewarmPool(link.Controller.SceneObject, count);
        }
    }
}
