using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along paths on the navigation mesh: accelerates toward the next corner, brakes before the
/// destination (auto braking), turns toward where it goes, and re-plans when the mesh changes under its path.
/// Paths are computed at once, so a path is never pending.
/// </summary>
public sealed class NavMeshAgent : Component
{
    [NonSerialized] private readonly NavMeshPath path = new();
    [NonSerialized] private int corner;
    [NonSerialized] private bool registered;
    [NonSerialized] private bool hasPath;
    [NonSerialized] private Vector3 destination;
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
    public bool UpdatePosition { get; set; } = true;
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

    public Vector3 Destination
    {
        get => hasPath ? destination : nextPosition;
        set => SetDestination(value);
    }

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Where the agent is on the mesh (the object follows when <see cref="UpdatePosition"/>).</summary>
    public Vector3 NextPosition
    {
        get { EnsurePlaced(); return nextPosition; }
        set => nextPosition = value;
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
            EnsurePlaced();
            return NavMesh.SamplePosition(nextPosition, out _, MathF.Max(0.5f, Height * 0.5f), AreaMask);
        }
    }

    public bool SetDestination(Vector3 target)
    {
        EnsurePlaced();
        destination = target;
        if (!NavMesh.CalculatePath(nextPosition, target, AreaMask, path) && path.Status != NavMeshPathStatus.PathPartial)
        {
            hasPath = false;
            return false;
        }
        hasPath = true;
        corner = path.corners.Count > 1 ? 1 : 0;
        plannedVersion = NavMesh.Version;
        return true;
    }

    public bool SetPath(NavMeshPath newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        if (newPath.Status == NavMeshPathStatus.PathInvalid || newPath.corners.Count == 0) { ResetPath(); return false; }
        path.CopyFrom(newPath);
        destination = path.corners[^1];
        hasPath = true;
        corner = path.corners.Count > 1 ? 1 : 0;
        plannedVersion = NavMesh.Version;
        return true;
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
        if (!NavMesh.SamplePosition(position, out var hit, MathF.Max(1f, Height), AreaMask)) return false;
        ResetPath();
        velocity = Vector3.Zero;
        nextPosition = hit.Position;
        placed = true;
        Transform.Position = hit.Position + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    /// <summary>Moves by an offset along the mesh surface (stopping at its edge).</summary>
    public void Move(Vector3 offset)
    {
        EnsurePlaced();
        var target = nextPosition + offset;
        NavMesh.Raycast(nextPosition, target, out var hit, AreaMask);
        nextPosition = hit.Position;
        if (UpdatePosition) Transform.Position = nextPosition + new Vector3(0f, BaseOffset, 0f);
    }

    /// <summary>Walks the path up to a distance; true when it reaches a cell whose area is in the mask (the hit tells where).</summary>
    public bool SamplePathPosition(int areaMask, float maxDistance, out NavMeshHit hit)
    {
        EnsurePlaced();
        hit = new NavMeshHit { Position = nextPosition, Mask = 1 << Math.Max(0, NavMesh.AreaAt(nextPosition)) };
        if (!hasPath) return false;
        float walked = 0f;
        var from = nextPosition;
        for (int i = corner; i < path.corners.Count && walked <= maxDistance; i++)
        {
            var to = path.corners[i];
            float seg = Vector3.Distance(from, to);
            int steps = Math.Max(1, (int)MathF.Ceiling(seg / 0.25f));
            for (int k = 1; k <= steps; k++)
            {
                float d = walked + seg * k / steps;
                if (d > maxDistance) return false;
                var p = Vector3.Lerp(from, to, (float)k / steps);
                int area = NavMesh.AreaAt(p);
                if (area >= 0 && (areaMask & (1 << area)) != 0)
                {
                    hit = new NavMeshHit { Position = p, Distance = d, Mask = 1 << area, Hit = true };
                    return true;
                }
                hit.Position = p;
                hit.Distance = d;
                hit.Mask = area >= 0 ? 1 << area : 0;
            }
            walked += seg;
            from = to;
        }
        return false;
    }

    internal override void OnActiveChanged(bool active)
    {
        if (active && !registered) { NavMesh.Agents.Add(this); registered = true; placed = false; }
        else if (!active && registered) { NavMesh.Agents.Remove(this); registered = false; }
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
        if (NavMesh.SamplePosition(nextPosition, out var hit, MathF.Max(1f, Height), AreaMask)) nextPosition = hit.Position;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        EnsurePlaced();
        if (hasPath && plannedVersion != NavMesh.Version) SetDestination(destination);
        Vector3 desired = Vector3.Zero;
        if (hasPath && !IsStopped)
        {
            while (corner < path.corners.Count - 1 && Flat(path.corners[corner] - nextPosition) < 0.05f) corner++;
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
        nextPosition += new Vector3(stepMove.X, 0f, stepMove.Z);
        float h = NavMesh.HeightAt(nextPosition);
        if (!float.IsNaN(h)) nextPosition.Y = h;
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
