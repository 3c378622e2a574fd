using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A kinematic upright capsule moved by a displacement: collide and slide over several sweeps, keeping a skin gap,
/// climbing steps up to the step offset and slopes up to the slope limit, pushed out of overlaps first.
/// Dynamic bodies meet it as a solid; it does not push them (see <see cref="Behaviour.OnControllerColliderHit"/>).
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private float slopeLimit = 45f;
    private float stepOffset = 0.3f;
    private float skinWidth = 0.08f;

    [NonSerialized] private readonly List<ControllerColliderHit> hitPool = new();
    [NonSerialized] private int hitCount;
    [NonSerialized] private float fallSpeed;
    [NonSerialized] private Vector3 lastLandingNormal;
    [NonSerialized] private float stepTop;
    [NonSerialized] private Vector3 lastLandingPoint;
    [NonSerialized] private bool cameDownOnHighEdge;

    private const int MaxSweeps = 4;
    private static readonly Action<Behaviour, ControllerColliderHit> hitCall = static (b, h) => b.OnControllerColliderHit(h);

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = MathF.Max(1e-3f, value); ShapeChanged(); } }
    public float Height { get => height; set { height = MathF.Max(0f, value); ShapeChanged(); } }

    /// <summary>The steepest slope in degrees the controller walks up.</summary>
    public float SlopeLimit { get => slopeLimit; set => slopeLimit = Math.Clamp(value, 0f, 180f); }

    /// <summary>The highest step the controller climbs without help.</summary>
    public float StepOffset { get => stepOffset; set => stepOffset = MathF.Max(0f, value); }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get => skinWidth; set => skinWidth = MathF.Max(1e-4f, value); }

    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>When off, moves pass through everything.</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Push the capsule out of colliders it overlaps before moving.</summary>
    public bool EnableOverlapRecovery { get; set; } = true;

    /// <summary>The layers the controller collides with (its layer's collision row by default).</summary>
    public int? CollisionMask { get; set; }

    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The velocity of the last move (displacement over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override void BuildShapes(List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> into, Vector3 lossyScale)
    {
        var a = Vector3.Abs(lossyScale);
        float r = radius * MathF.Max(a.X, a.Z);
        float half = MathF.Max(0f, height * a.Y * 0.5f - r);
        RigidBodyShape s = half <= 1e-5f ? new SphereShape(r) : new CapsuleShape(r, half * 2f);
        into.Add((s, center * lossyScale, JMatrix.Identity));
    }

    private void Dimensions(out float r, out float half)
    {
        var a = Vector3.Abs(Transform.LossyScale);
        r = radius * MathF.Max(a.X, a.Z);
        half = MathF.Max(0f, height * a.Y * 0.5f - r);
    }

    private Vector3 CentreAt(Vector3 position) => position + Vector3.Transform(center * Transform.LossyScale, Transform.Rotation);

    private int Mask => CollisionMask ?? Physics.GetLayerCollisionMask(SceneObject.Layer);

    /// <summary>Moves by a displacement with collision; returns where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Rigidbody.IsFinite(motion)) return CollisionFlags.None;
        var t = Transform;
        var start = t.Position;
        hitCount = 0;
        if (!DetectCollisions || !IsInWorld)
        {
            t.Position = start + motion;
            Place();
            Velocity = Time.DeltaTime > 0f ? motion / Time.DeltaTime : Vector3.Zero;
            CollisionFlags = CollisionFlags.None;
            IsGrounded = false;
            return CollisionFlags.None;
        }
        if (motion.Length() < MinMoveDistance) return CollisionFlags.None;

        var pos = start;
        if (EnableOverlapRecovery) pos = Depenetrate(pos);
        var flags = CollisionFlags.None;
        float vertical = motion.Y;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool stepping = horizontal.LengthSquared() > 1e-12f && stepOffset > 0f && (IsGrounded || vertical <= 0f);
        Dimensions(out float rr, out float hh);
        stepTop = CentreAt(pos).Y - hh - rr + (stepping ? stepOffset : 0f) + 1e-3f;
        var result = Run(pos, horizontal, vertical, stepping ? stepOffset : 0f, ref flags);
        if (stepping && !StandsOnWalkableGround(result))
        {
            // The step lift put us onto a surface too steep to stand on: move again without stepping.
            hitCount = 0;
            flags = CollisionFlags.None;
            result = Run(pos, horizontal, vertical, 0f, ref flags);
        }
        t.Position = result;
        Place();
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        Velocity = Time.DeltaTime > 0f ? (result - start) / Time.DeltaTime : Vector3.Zero;
        for (int i = 0; i < hitCount; i++) PhysicsCallbackMasks.Send(SceneObject, PhysicsCallbacks.ControllerHit, hitPool[i], hitCall);
        return flags;
    }

    /// <summary>Moves at a horizontal speed (per second) with gravity; returns whether it stands on the ground.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        if (IsGrounded) fallSpeed = 0f;
        fallSpeed += Physics.Gravity.Y * dt;
        var motion = new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt);
        Move(motion);
        if (IsGrounded) fallSpeed = 0f;
        return IsGrounded;
    }

    private Vector3 Run(Vector3 pos, Vector3 horizontal, float vertical, float stepUp, ref CollisionFlags flags)
    {
        lastLandingNormal = Vector3.UnitY;
        lastLandingPoint = new Vector3(0f, float.NegativeInfinity, 0f);
        cameDownOnHighEdge = false;
        var up = Vector3.UnitY;
        float before = pos.Y;
        var upFlags = CollisionFlags.None;
        pos = Slide(pos, up * (MathF.Max(vertical, 0f) + stepUp), Pass.Up, ref upFlags);
        if (vertical > 0f) flags |= upFlags & CollisionFlags.Above;
        float lifted = MathF.Min(stepUp, MathF.Max(0f, pos.Y - before));
        pos = Slide(pos, horizontal, Pass.Side, ref flags);
        pos = Slide(pos, up * (MathF.Min(vertical, 0f) - lifted), Pass.Down, ref flags);
        return pos;
    }

    private enum Pass { Up, Side, Down }

    private Vector3 Slide(Vector3 pos, Vector3 motion, Pass pass, ref CollisionFlags flags)
    {
        Dimensions(out float r, out float half);
        var remaining = motion;
        var firstDir = motion.LengthSquared() > 0f ? Vector3.Normalize(motion) : Vector3.Zero;
        for (int iter = 0; iter < MaxSweeps; iter++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            var c = CentreAt(pos);
            var p1 = c - Vector3.UnitY * half;
            var p2 = c + Vector3.UnitY * half;
            int n = Physics.CapsuleSweep(p1, p2, r, dir, dist + skinWidth, Mask, QueryTriggerInteraction.Ignore, this, PhysicsQueries.StartOverlap.Report);
            RaycastHit hit = default;
            bool blocked = false;
            for (int i = 0; i < n; i++)
            {
                var h = PhysicsQueries.Hits[i];
                if (h.Distance <= 0f && Vector3.Dot(dir, h.Normal) >= -1e-4f) continue; // touching but moving away
                hit = h;
                blocked = true;
                break;
            }
            if (!blocked)
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, MathF.Min(dist, hit.Distance - skinWidth));
            pos += dir * travel;
            remaining -= dir * travel;
            var normal = hit.Normal;
            if (pass == Pass.Side && SlopeAngle(normal) <= slopeLimit && hit.Point.Y > stepTop && IsEdge(hit))
            {
                // An edge higher than a step touching the round bottom looks like a slope; it is a wall.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                normal = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -dir;
            }
            // As the engine's controller does: what stops the rise is above, what stops the fall below,
            // and what blocks the walk (anything too steep to walk up) at the sides.
            flags |= pass switch
            {
                Pass.Up => CollisionFlags.Above,
                Pass.Down => CollisionFlags.Below,
                _ => SlopeAngle(normal) > slopeLimit ? CollisionFlags.Sides : CollisionFlags.None,
            };
            RecordHit(hit, firstDir, travel);
            if (pass == Pass.Down)
            {
                lastLandingNormal = normal;
                lastLandingPoint = hit.Point;
                if (SlopeAngle(normal) <= slopeLimit) break; // landed on walkable ground
                // Resting on a step's edge no higher than the step offset is standing, not sliding.
                if (hit.Point.Y <= stepTop) break;
                cameDownOnHighEdge = true;
                // Too steep to stand on: slide down along it.
            }
            if (pass == Pass.Side && SlopeAngle(normal) > slopeLimit)
            {
                // A wall or a slope too steep to walk up: slide along it horizontally, never up it.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                if (flat.LengthSquared() > 1e-8f) normal = Vector3.Normalize(flat);
            }
            remaining -= normal * Vector3.Dot(remaining, normal);
            if (pass == Pass.Up && remaining.Y < 0f) remaining.Y = 0f;
            if (Vector3.Dot(remaining, firstDir) <= 0f) break;
        }
        return pos;
    }

    /// <summary>Whether a sweep hit an edge or corner rather than a face with the hit's normal.</summary>
    private static bool IsEdge(in RaycastHit hit)
    {
        var n = hit.Normal;
        if (!PhysicsQueries.RaycastCollider(hit.Collider!, hit.Point + n * 0.05f, -n, 0.1f, out var face)) return true;
        return Vector3.Dot(face.Normal, n) < 0.99f;
    }

    /// <summary>Whether the ground under the capsule's centre is flat enough to stand on (after a step lift).</summary>
    private bool StandsOnWalkableGround(Vector3 pos)
    {
        if (cameDownOnHighEdge) return false; // the lift carried us over an edge higher than a step
        if (SlopeAngle(lastLandingNormal) <= slopeLimit) return true;
        if (lastLandingPoint.Y > stepTop) return false;
        Dimensions(out float r, out float half);
        var c = CentreAt(pos);
        int n = PhysicsQueries.RaycastAll(c, -Vector3.UnitY, half + r + stepOffset + skinWidth * 2f, Mask, QueryTriggerInteraction.Ignore, this);
        return n > 0 && SlopeAngle(PhysicsQueries.Hits[0].Normal) <= slopeLimit;
    }

    private static float SlopeAngle(Vector3 normal) => MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * (180f / MathF.PI);

    private Vector3 Depenetrate(Vector3 pos)
    {
        Dimensions(out float r, out float half);
        for (int iter = 0; iter < 4; iter++)
        {
            var c = CentreAt(pos);
            int n = Physics.CapsuleOverlap(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r, Mask, QueryTriggerInteraction.Ignore, false, this);
            if (n == 0) return pos;
            bool moved = false;
            var rot = Transform.Rotation;
            for (int i = 0; i < PhysicsQueries.Found.Count; i++)
            {
                var other = PhysicsQueries.Found[i];
                var otherBodyPose = other.Transform;
                if (!Physics.ComputePenetration(this, pos, rot, other, otherBodyPose.Position, otherBodyPose.Rotation, out var d, out float depth)) continue;
                if (depth <= 0f) continue;
                pos += d * (depth + 1e-4f);
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }

    private void RecordHit(in RaycastHit hit, Vector3 dir, float travel)
    {
        if (hitCount == hitPool.Count) hitPool.Add(new ControllerColliderHit());
        var h = hitPool[hitCount++];
        h.Controller = this;
        h.Collider = hit.Collider!;
        h.Point = hit.Point;
        h.Normal = hit.Normal;
        h.MoveDirection = dir;
        h.MoveLength = travel;
    }

    /// <summary>Puts the controller's static body where its object now is, so later queries this frame see it.</summary>
    private void Place() => PhysicsWorld.PlaceStaticBody(this);
}
