using Corvel.Framework;
using Engine;
using Game.Traffic;

namespace Game.World;

/// <summary>The root of the generated city: the plan it was built from, its sector objects and route graphs.</summary>
public class GeneratedCity : Behaviour
{
    private static GeneratedCity? instance;

    static GeneratedCity() => RuntimeResetHooks.Register(() => instance = null);

    public CityPlan? Plan;

    /// <summary>The static geometry of each sector, indexed by sector (all 100 exist; empty ones have no meshes).</summary>
    public SceneObject[] Sectors = Array.Empty<SceneObject>();

    /// <summary>The solid boxes of each sector, after cutting at sector borders (the colliders' shapes).</summary>
    public List<CityBox>[] SectorBoxes = Array.Empty<List<CityBox>>();

    public RoadMap? RoadMapCars;
    public RoadMap? RoadMapPedestrians;

    /// <summary>The metro stations' objects, each with an "EnterPoint" child.</summary>
    public SceneObject[] Metros = Array.Empty<SceneObject>();

    public SceneObject? PropsRoot;
    public SceneObject? RespawnersRoot;

    /// <summary>How long the last build took, in milliseconds.</summary>
    public double BuildMilliseconds;

    /// <summary>The city of the scene, if one was built.</summary>
    public static GeneratedCity? Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<GeneratedCity>(true);
            return instance;
        }
    }

    public override void Awake()
    {
        if (instance == null) instance = this;
    }

    /// <summary>
    /// Once everything is built and the pools are filled: room in the frame's lists for every behaviour of the scene,
    /// so sectors and pool copies switching on while the player moves grow none of them.
    /// </summary>
    public override void Start()
    {
        EngineRuntime.ReserveCallbacks(FindObjectsOfType<Behaviour>(true));
        EngineRuntime.ReserveRenderers(FindObjectsOfType<Renderer>(true));
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
