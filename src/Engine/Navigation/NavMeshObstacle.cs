using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A box that agents go around. With carving on it cuts its footprint (grown by the agent radius) out of the mesh
/// while active and enabled, on the surfaces whose standing room it reaches. By default it carves only once it has stood still
/// for <see cref="CarvingTimeToStationary"/> (a moving car is not a hole that follows it); with
/// <see cref="CarveOnlyStationary"/> off the hole follows it whenever it moves more than <see cref="MoveThreshold"/>.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private bool carving;
    private bool carveOnlyStationary = true;
    private Vector3 size = Vector3.One;
    private Vector3 center;

    [NonSerialized] private bool registered;
    [NonSerialized] private bool carved;
    [NonSerialized] private Vector3 carvedCentre;
    [NonSerialized] private Vector3 carvedHalf;
    [NonSerialized] private Quaternion carvedRotation;
    [NonSerialized] private NavGrid? carvedGrid;
    [NonSerialized] private Vector3 restCentre;
    [NonSerialized] private Quaternion restRotation = Quaternion.Identity;
    [NonSerialized] private float lastMoved = float.NegativeInfinity;

    static NavMeshObstacle() => NavMesh.EnsureStarted();

    public bool Carving { get => carving; set { carving = value; Recarve(); } }
    public Vector3 Size { get => size; set { size = value; Recarve(); } }
    public Vector3 Center { get => center; set { center = value; Recarve(); } }

    /// <summary>Carve only while standing still; a moving obstacle leaves the mesh whole.</summary>
    public bool CarveOnlyStationary { get => carveOnlyStationary; set { carveOnlyStationary = value; Recarve(); } }

    /// <summary>How far the obstacle moves before it counts as moving (and, carving while moving, before its hole is redone).</summary>
    public float MoveThreshold { get; set; } = 0.1f;

    /// <summary>Seconds of standing still before an obstacle that carves only while stationary carves again.</summary>
    public float CarvingTimeToStationary { get; set; } = 0.5f;

    /// <summary>Whether the obstacle's hole is cut in the mesh now.</summary>
    public bool IsCarving => carved;

    internal override void OnActiveChanged(bool active)
    {
        if (active && !registered) { NavMesh.Obstacles.Add(this); registered = true; Rest(); }
        else if (!active && registered) { NavMesh.Obstacles.Remove(this); registered = false; }
        Recarve();
    }

    internal override void OnDestroyedInternal()
    {
        if (registered) { NavMesh.Obstacles.Remove(this); registered = false; }
        Uncarve();
    }

    /// <summary>Starts counting the obstacle as standing where it is now (newly placed obstacles carve at once).</summary>
    private void Rest()
    {
        var t = Transform;
        restCentre = t.TransformPoint(center);
        restRotation = t.Rotation;
        lastMoved = float.NegativeInfinity;
    }

    private bool Stationary => Time.ElapsedTime - lastMoved >= CarvingTimeToStationary;

    internal void CheckMoved()
    {
        if (!carving) return;
        var t = Transform;
        var c = t.TransformPoint(center);
        var r = t.Rotation;
        if (Vector3.Distance(c, restCentre) > MoveThreshold || Mathx.Angle(r, restRotation) > 1f)
        {
            restCentre = c;
            restRotation = r;
            lastMoved = Time.ElapsedTime;
        }
        if (carveOnlyStationary)
        {
            if (carved && !Stationary) Uncarve();
            else if (!carved && Stationary) Recarve();
        }
        else if (!carved || Vector3.Distance(c, carvedCentre) > MoveThreshold || Mathx.Angle(r, carvedRotation) > 1f) Recarve();
    }

    internal void Recarve()
    {
        Uncarve();
        var grid = NavMesh.Grid;
        if (!carving || !registered || destroyed || grid is null) return;
        if (carveOnlyStationary && !Stationary) return;
        var t = Transform;
        carvedCentre = t.TransformPoint(center);
        carvedHalf = Vector3.Abs(size * t.LossyScale) * 0.5f;
        carvedRotation = t.Rotation;
        carvedGrid = grid;
        grid.Carve(carvedCentre, carvedHalf, carvedRotation, +1, 0, 0, grid.SizeX - 1, grid.SizeZ - 1);
        carved = true;
        ReportChange();
    }

    /// <summary>Cuts the hole again into cells that were just rebaked (their carving was cleared).</summary>
    internal void CarveAgain(NavGrid grid, int x0, int z0, int x1, int z1)
    {
        if (carved && ReferenceEquals(carvedGrid, grid)) grid.Carve(carvedCentre, carvedHalf, carvedRotation, +1, x0, z0, x1, z1);
    }

    private void Uncarve()
    {
        if (!carved) return;
        carved = false;
        var grid = carvedGrid!;
        carvedGrid = null;
        if (!ReferenceEquals(grid, NavMesh.Grid)) return;
        grid.Carve(carvedCentre, carvedHalf, carvedRotation, -1, 0, 0, grid.SizeX - 1, grid.SizeZ - 1);
        ReportChange();
    }

    private void ReportChange()
    {
        float reach = new Vector2(carvedHalf.X, carvedHalf.Z).Length() + (NavMesh.Grid?.Settings.AgentRadius ?? 0f);
        NavMesh.Changed(carvedCentre.X - reach, carvedCentre.Z - reach, carvedCentre.X + reach, carvedCentre.Z + reach);
    }
}
