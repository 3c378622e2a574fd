using System.Numerics;

namespace Engine.Navigation;

/// <summary>A box that agents go around. With carving on it cuts its footprint (grown by the agent radius) out of the mesh while active.</summary>
public sealed class NavMeshObstacle : Component
{
    private bool carving;
    private Vector3 size = Vector3.One;
    private Vector3 center;

    [NonSerialized] private bool registered;
    [NonSerialized] private bool carved;
    [NonSerialized] private Vector3 carvedCentre;
    [NonSerialized] private Vector3 carvedHalf;
    [NonSerialized] private Quaternion carvedRotation;
    [NonSerialized] private NavGrid? carvedGrid;

    static NavMeshObstacle() => NavMesh.EnsureStarted();

    public bool Carving { get => carving; set { carving = value; Recarve(); } }
    public Vector3 Size { get => size; set { size = value; Recarve(); } }
    public Vector3 Center { get => center; set { center = value; Recarve(); } }

    /// <summary>How far the obstacle moves before its carving is redone.</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    internal override void OnActiveChanged(bool active)
    {
        if (active && !registered) { NavMesh.Obstacles.Add(this); registered = true; }
        else if (!active && registered) { NavMesh.Obstacles.Remove(this); registered = false; }
        Recarve();
    }

    internal override void OnDestroyedInternal()
    {
        if (registered) { NavMesh.Obstacles.Remove(this); registered = false; }
        Uncarve();
    }

    internal void CheckMoved()
    {
        if (!carved) return;
        var t = Transform;
        if (Vector3.Distance(t.TransformPoint(center), carvedCentre) > MoveThreshold || Mathx.Angle(t.Rotation, carvedRotation) > 1f) Recarve();
    }

    internal void Recarve()
    {
        Uncarve();
        var grid = NavMesh.Grid;
        if (!carving || !registered || destroyed || grid is null) return;
        var t = Transform;
        carvedCentre = t.TransformPoint(center);
        carvedHalf = Vector3.Abs(size * t.LossyScale) * 0.5f;
        carvedRotation = t.Rotation;
        carvedGrid = grid;
        grid.Carve(carvedCentre, carvedHalf, carvedRotation, +1);
        carved = true;
        NavMesh.Carved();
    }

    private void Uncarve()
    {
        if (!carved) return;
        carved = false;
        if (ReferenceEquals(carvedGrid, NavMesh.Grid)) carvedGrid!.Carve(carvedCentre, carvedHalf, carvedRotation, -1);
        carvedGrid = null;
        NavMesh.Carved();
    }
}
