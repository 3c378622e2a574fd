namespace Engine.Navigation;

/// <summary>How the navigation grid is baked from the walkable colliders.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>The world box to bake (the grid covers its x–z extent; rays start above its top).</summary>
    public Bounds Bounds = new(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(100f, 50f, 100f));

    /// <summary>The side of one grid cell in metres.</summary>
    public float CellSize = 0.5f;

    /// <summary>Layers whose colliders are surfaces to walk on.</summary>
    public int WalkableLayers = LayerMask.AllLayers;

    /// <summary>Layers whose colliders block the agents (walls, props); the walkable surfaces themselves never block.</summary>
    public int ObstacleLayers = LayerMask.AllLayers;

    public float AgentRadius = 0.5f;
    public float AgentHeight = 2f;

    /// <summary>The steepest walkable surface in degrees.</summary>
    public float MaxSlope = 45f;

    /// <summary>The highest step between neighbouring cells an agent walks over.</summary>
    public float StepHeight = 0.4f;

    /// <summary>
    /// Areas by layer: a surface on a listed layer gets that area (the layer named "Water" gets the "Water" area unless listed);
    /// a surface given "Not Walkable" (area 1), or an area outside 0..31, is no ground, though it still roofs what is under it.
    /// </summary>
    public Dictionary<int, int> LayerAreas = new();
}
