using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along paths on the navigation mesh: accelerates toward the next corner, brakes before the
/// destination (auto braking), turns toward where it goes, and re-plans when the mesh changes under its path.
/// It keeps to the surface it walks on where several are stacked (under a bridge stays under it).
/// Paths are computed at once, so a path is never pending. Disabling the agent drops its path.
/// With <see cref="UpdatePosition"/> off the object moves itself (a body pushed by physics): the agent then
/// follows it, taking the object's position along the mesh at each step and at each new destination, and
/// steers toward the first corner the object has not yet passed.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [NonSerialized] private readonly NavMeshPath path = new();
    [NonSerialized] private int corner;
    [NonSerialized] private bool registered;
    [NonSerialized] private bool hasPath;
    [NonSerialized] private Vector3 destination;
    [NonSerialized] private Vector3 requested;
    [NonSerialized] private Vector4 pathBox;
    [NonSerialized] private int node = -1;
    [NonSerialized] private int nodeVersion;
    [NonSerialized] private NavGrid? nodeGrid;
    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private Vector3 nextPosition;
    [NonSerialized] private int plannedVersion;
    [NonSerialized] private bool placed;

    static NavMeshAgent() => NavMesh.EnsureStarted();

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    /// <summary>
    /// Whether the object follows the agent; off, the agent follows the object instead. Turned back on, the object
    /// jumps to <see cref="NextPosition"/>.
    /// </summary>
    public bool UpdatePosition
    {
        get => updatePosition;
        set
        {
            if (value && !updatePosition && placed) Transform.Position = nextPosition + new Vector3(0f, BaseOffset, 0f);
            updatePosition = value;
        }
    }

    private bool updatePosition = true;
    public bool UpdateRotation { get; set; } = true;
    public int AreaMask { get; set; } = NavMesh.AllAreas;
    public float BaseOffset { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>Stopped agents keep their path and brake to a halt.</summary>
    public bool IsStopped { get; set; }

    public bool HasPath => hasPath;
    public bool PathPending => false;
    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath Path
    {
        get
        {
            var copy = new NavMeshPath();
            copy.CopyFrom(path);
            return copy;
        }
        set => SetPath(value);
    }

    /// <summary>The point on the mesh nearest the destination asked for (the agent's own position without a path).</summary>
    public Vector3 Destination
    {
        get => hasPath ? destination : NextPosition;
        set => SetDestination(value);
    }

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>
    /// Where the agent is on the mesh (the object follows when <see cref="UpdatePosition"/>). Setting it moves the agent
    /// toward the point along the mesh, stopping at its edges.
    /// </summary>
    public Vector3 NextPosition
    {
        get { EnsurePlaced(); return nextPosition; }
        set => MoveTo(value);
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => hasPath && corner < path.corners.Count ? path.corners[corner] : nextPosition;

    /// <summary>The velocity the agent wants this frame (before acceleration limits).</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The distance left along the path (infinity without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath) return float.PositiveInfinity;
            EnsurePlaced();
            if (corner >= path.corners.Count) return 0f;
            float d = Flat(path.corners[corner] - nextPosition);
            for (int i = corner + 1; i < path.corners.Count; i++) d += Vector3.Distance(path.corners[i - 1], path.corners[i]);
            return d;
        }
    }

    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            EnsurePlaced();
            return NavMesh.SamplePosition(nextPosition, out _, MathF.Max(0.5f, Height * 0.5f), AreaMask);
        }
    }

    /// <summary>Plans a path to the point on the mesh nearest the target; false (keeping no path) when there is none or the agent is disabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        EnsurePlaced();
        if (!UpdatePosition) FollowObject();
        requested = target;
        if (!NavMesh.CalculatePath(nextPosition, target, AreaMask, path) && path.Status != NavMeshPathStatus.PathPartial)
        {
            hasPath = false;
            return false;
        }
        var grid = NavMesh.Grid!;
        destination = NavMesh.SamplePosition(target, out var end, MathF.Max(grid.Cell * 2f, grid.Settings.AgentHeight), AreaMask) ? end.Position : path.corners[^1];
        Planned();
        return true;
    }

    /// <summary>A path from where the agent stands to a point, in its areas, without following it (false as <see cref="NavMesh.CalculatePath"/>, and when disabled).</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!IsActiveAndEnabled) { result.ClearCorners(); return false; }
        return NavMesh.CalculatePath(NextPosition, targetPosition, AreaMask, result);
    }

    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        if (!IsActiveAndEnabled) return false;
        if (newPath.Status == NavMeshPathStatus.PathInvalid || newPath.corners.Count == 0) { ResetPath(); return false; }
        path.CopyFrom(newPath);
        destination = requested = path.corners[^1];
        Planned();
        return true;
    }

    private void Planned()
    {
        hasPath = true;
        corner = path.corners.Count > 1 ? 1 : 0;
        plannedVersion = NavMesh.Version;
        // The box a change of the mesh must touch to make the path worth planning again.
        float grow = (NavMesh.Grid?.Cell ?? 0f) + Radius;
        float x0 = requested.X, z0 = requested.Z, x1 = x0, z1 = z0;
        foreach (var c in path.corners)
        {
            x0 = MathF.Min(x0, c.X); z0 = MathF.Min(z0, c.Z);
            x1 = MathF.Max(x1, c.X); z1 = MathF.Max(z1, c.Z);
        }
        pathBox = new Vector4(x0 - grow, z0 - grow, x1 + grow, z1 + grow);
    }

    public void ResetPath()
    {
        hasPath = false;
        path.ClearCorners();
        corner = 0;
    }

    /// <summary>Places the agent at a point on the mesh at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = NavMesh.Grid;
        if (grid is null) return false;
        int n = NavMesh.Sample(grid, position, MathF.Max(1f, Height), AreaMask, out var hit);
        if (n < 0) return false;
        ResetPath();
        velocity = Vector3.Zero;
        nextPosition = hit.Position;
        placed = true;
        SetNode(grid, n);
        Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    /// <summary>Moves by an offset along the mesh surface (stopping at its edge).</summary>
    public void Move(Vector3 offset)
    {
        EnsurePlaced();
        MoveTo(nextPosition + offset);
    }

    private void MoveTo(Vector3 target)
    {
        EnsurePlaced();
        var grid = NavMesh.Grid;
        if (grid is null) nextPosition = target;
        else if (CurrentNode(grid) is var at && at >= 0 && grid.Open(at, AreaMask))
        {
            NavMesh.Raycast(nextPosition, target, out var hit, AreaMask);
            nextPosition = hit.Position;
            SetNode(grid, grid.NodeAt(nextPosition, grid.Settings.StepHeight));
        }
        else
        {
            // Not on the mesh: bind again where the point is.
            int n = NavMesh.Sample(grid, target, MathF.Max(1f, Height), AreaMask, out var found);
            nextPosition = n >= 0 ? found.Position : target;
            SetNode(grid, n);
        }
        if (UpdatePosition) Transform.Position = nextPosition + new Vector3(0f, BaseOffset, 0f);
    }

    /// <summary>
    /// Looks along the path up to a distance, over areas in the mask only: true when it reaches an area outside the mask
    /// first (the hit is there); false when it gets to the distance or the end of the path, with the hit at that point and
    /// its area (without a path, the agent's own spot).
    /// </summary>
    public bool SamplePathPosition(int areaMask, float maxDistance, out NavMeshHit hit)
    {
        EnsurePlaced();
        hit = new NavMeshHit { Position = nextPosition, Normal = Vector3.UnitY };
        var grid = NavMesh.Grid;
        if (grid is null) return false;
        int at = CurrentNode(grid);
        if (at < 0) return false;
        hit.Mask = 1 << grid.Area[at];
        hit.Normal = grid.Normal[at];
        if ((areaMask & hit.Mask) == 0) { hit.Hit = true; return true; }
        if (!hasPath) return false;
        float walked = 0f;
        var from = nextPosition;
        float stepLength = grid.Cell * 0.5f;
        for (int i = corner; i < path.corners.Count; i++)
        {
            var to = path.corners[i];
            float seg = Vector3.Distance(from, to);
            int steps = Math.Max(1, (int)MathF.Ceiling(seg / stepLength));
            for (int k = 1; k <= steps; k++)
            {
                float d = walked + seg * k / steps;
                bool last = d >= maxDistance;
                if (last) d = MathF.Max(walked, maxDistance);
                var p = seg > 0f ? Vector3.Lerp(from, to, (d - walked) / seg) : to;
                int cell = grid.CellAt(p);
                int m = cell < 0 ? -1 : grid.Follow(at, cell, NavMesh.AllAreas, false);
                if (m < 0) m = grid.NodeAt(p, grid.Settings.AgentHeight * 0.5f);
                if (m >= 0) at = m;
                hit = new NavMeshHit { Position = new Vector3(p.X, grid.SurfaceY(at, p.X, p.Z), p.Z), Normal = grid.Normal[at], Distance = d, Mask = 1 << grid.Area[at] };
                if ((areaMask & hit.Mask) == 0) { hit.Hit = true; return true; }
                if (last) return false;
            }
            walked += seg;
            from = to;
        }
        return false;
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active && !registered) { NavMesh.Agents.Add(this); registered = true; placed = false; }
        else if (!active && registered)
        {
            NavMesh.Agents.Remove(this);
            registered = false;
            ResetPath();
            velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
        }
    }

    internal override void OnDestroyedInternal()
    {
        if (registered) { NavMesh.Agents.Remove(this); registered = false; }
    }

    private void EnsurePlaced()
    {
        if (placed) return;
        placed = true;
        nextPosition = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        var grid = NavMesh.Grid;
        if (grid is null) return;
        int n = NavMesh.Sample(grid, nextPosition, MathF.Max(1f, Height), AreaMask, out var hit);
        if (n >= 0) nextPosition = hit.Position;
        SetNode(grid, n);
    }

    private void SetNode(NavGrid grid, int n)
    {
        node = n;
        nodeGrid = grid;
        nodeVersion = NavMesh.Version;
    }

    /// <summary>The surface the agent stands on; looked up again by height after the mesh changed.</summary>
    private int CurrentNode(NavGrid grid)
    {
        if (!ReferenceEquals(nodeGrid, grid) || nodeVersion != NavMesh.Version)
            SetNode(grid, grid.NodeAt(nextPosition, grid.Settings.AgentHeight * 0.5f));
        return node;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Takes the object's position along the mesh. An object carried off beyond what the mesh lets the agent
    /// walk to (thrown over a wall, set down elsewhere) binds the agent again where it now stands.
    /// </summary>
    private void FollowObject()
    {
        var target = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        var grid = NavMesh.Grid;
        if (grid is null) { nextPosition = target; return; }
        if (CurrentNode(grid) is var at && at >= 0 && grid.Open(at, AreaMask))
        {
            NavMesh.Raycast(nextPosition, target, out var hit, AreaMask);
            if (Flat(hit.Position - target) <= MathF.Max(Radius, grid.Cell))
            {
                nextPosition = hit.Position;
                SetNode(grid, grid.NodeAt(nextPosition, grid.Settings.StepHeight));
                return;
            }
        }
        int n = NavMesh.Sample(grid, target, MathF.Max(1f, Height), AreaMask, out var found);
        if (n < 0) return;
        nextPosition = found.Position;
        SetNode(grid, n);
    }

    /// <summary>
    /// Whether a body moving itself has gone past a corner that is not the last: within half the agent's radius of it
    /// (closer in would make a body that brakes late orbit the corner; farther out it would cut into the margin
    /// kept from walls),
    /// or beyond it both along the leg that arrives there and along the leg that leaves it (it cut the corner).
    /// </summary>
    private bool Passed(int i)
    {
        var c = path.corners[i];
        var at = nextPosition - c;
        if (Flat(at) < Radius * 0.5f) return true;
        var previous = i > 0 ? path.corners[i - 1] : c;
        var arriving = c - previous;
        var leaving = path.corners[i + 1] - c;
        return at.X * arriving.X + at.Z * arriving.Z > 0f && at.X * leaving.X + at.Z * leaving.Z > 0f;
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        EnsurePlaced();
        bool following = !UpdatePosition;
        if (following) FollowObject();
        if (hasPath && plannedVersion != NavMesh.Version)
        {
            if (NavMesh.ChangedSince(plannedVersion, pathBox)) SetDestination(requested);
            else plannedVersion = NavMesh.Version;
        }
        Vector3 desired = Vector3.Zero;
        if (hasPath && !IsStopped)
        {
            while (corner < path.corners.Count - 1 && (Flat(path.corners[corner] - nextPosition) < 0.05f || (following && Passed(corner)))) corner++;
            float remaining = RemainingDistance;
            if (remaining > StoppingDistance + 1e-3f && corner < path.corners.Count)
            {
                var to = path.corners[corner] - nextPosition;
                to.Y = 0f;
                float len = to.Length();
                float speed = Speed;
                if (AutoBraking && Acceleration > 0f) speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
                if (len > 1e-5f) desired = to / len * speed;
            }
        }
        DesiredVelocity = desired;
        velocity = Mathx.MoveTowards(velocity, desired, Acceleration * dt);
        // A followed object moves itself; the agent only says where it should head.
        if (following) return;
        var stepMove = velocity * dt;
        if (hasPath && corner < path.corners.Count)
        {
            // Never overshoot the corner being approached.
            float toCorner = Flat(path.corners[corner] - nextPosition);
            float move = Flat(stepMove);
            if (move > toCorner && move > 0f)
            {
                var over = move - toCorner;
                nextPosition = new Vector3(path.corners[corner].X, nextPosition.Y, path.corners[corner].Z);
                if (corner < path.corners.Count - 1)
                {
                    corner++;
                    var dir = path.corners[corner] - nextPosition;
                    dir.Y = 0f;
                    if (dir.LengthSquared() > 1e-10f) nextPosition += Vector3.Normalize(dir) * MathF.Min(over, dir.Length());
                }
                stepMove = Vector3.Zero;
            }
        }
        var grid = NavMesh.Grid;
        int before = grid is null ? -1 : CurrentNode(grid);
        nextPosition += new Vector3(stepMove.X, 0f, stepMove.Z);
        if (grid is not null)
        {
            // Stay on the surface walked on: the neighbour it leads to, else the one nearest in height.
            int cell = grid.CellAt(nextPosition);
            int n = before >= 0 && cell >= 0 ? grid.Follow(before, cell, NavMesh.AllAreas, false) : -1;
            if (n < 0) n = grid.NodeAt(nextPosition, grid.Settings.AgentHeight * 0.5f);
            if (n >= 0) nextPosition.Y = grid.SurfaceY(n, nextPosition.X, nextPosition.Z);
            SetNode(grid, n);
        }
        var t = Transform;
        if (UpdatePosition) t.Position = nextPosition + new Vector3(0f, BaseOffset, 0f);
        if (UpdateRotation)
        {
            var flat = new Vector3(velocity.X, 0f, velocity.Z);
            if (flat.LengthSquared() > 1e-4f)
                t.Rotation = Mathx.RotateTowards(t.Rotation, Mathx.LookRotation(flat, Vector3.UnitY), AngularSpeed * dt);
        }
    }
}
