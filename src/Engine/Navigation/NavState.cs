using System.Numerics;

namespace Engine.Navigation;

/// <summary>A runtime's navigation: the baked grid, the agents and obstacles on it, the areas and their costs, and the recent changes agents re-plan by.</summary>
internal sealed class NavState
{
    public NavGrid? Grid;
    public readonly List<NavMeshAgent> Agents = new();
    public readonly List<NavMeshObstacle> Obstacles = new();
    public readonly string[] AreaNames = new string[32];
    public readonly float[] AreaCosts = new float[32];

    // Slots of the change log; an empty slot reads as a change, so a new runtime's agents plan afresh.
    public readonly int[] ChangeVersion = new int[NavMesh.ChangeLogSize];
    public readonly Vector4[] ChangeBox = new Vector4[NavMesh.ChangeLogSize];

    public NavState()
    {
        Array.Fill(AreaNames, "");
        Array.Fill(AreaCosts, 1f);
        AreaNames[0] = "Walkable";
        AreaNames[1] = "Not Walkable";
        AreaNames[2] = "Jump";
        AreaNames[3] = "Water";
        AreaCosts[2] = 2f;
    }
}
