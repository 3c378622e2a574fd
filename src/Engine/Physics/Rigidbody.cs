using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A body moved by the physics step. Colliders on its object and on child objects (down to the next body) make its shape.
/// Forces added between steps accumulate and act at the next step; drag scales velocity by 1 / (1 + drag·dt) each step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private CollisionDetectionMode collisionDetectionMode;
    private float maxAngularVelocity = 7f;
    private bool detectCollisions = true;
    private Vector3? explicitCenterOfMass;
    private Vector3? explicitInertia;
    private RigidbodyInterpolation interpolation;

    /// <summary>What the world keeps about this body; the fields above are what a scene sets.</summary>
    [NonSerialized] internal readonly BodyEntry Entry = new();

    static Rigidbody() => PhysicsWorld.EnsureStarted();

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is above 0 and finite");
            mass = value;
            Entry.MassDirty = true;
            PhysicsWorld.RebuildMassNow(this);
        }
    }

    /// <summary>Never negative; a value that is not a finite number is ignored (the step could not use it).</summary>
    public float Drag
    {
        get => drag;
        set { if (float.IsFinite(value)) drag = MathF.Max(0f, value); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (float.IsFinite(value)) angularDrag = MathF.Max(0f, value); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Entry.Jitter is not null) { Entry.Jitter.AffectedByGravity = value; PhysicsWorld.GravityDirty = true; }
            WakeUp();
        }
    }

    /// <summary>A kinematic body is moved only by code (<see cref="MovePosition"/>); it pushes dynamic bodies and is not pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Entry.Jitter is { } jb)
            {
                jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                jb.AllowedMotion = AllowedAxes;
                if (value) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
                Entry.MassDirty = true; // a switch of motion type may drop the mass and inertia Jitter keeps
                if (!value) { Entry.FirstStep = true; PhysicsWorld.GravityDirty = true; } // like a new body, Jitter prepared no gravity for it
                jb.SetActivationState(true);
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            bool inertiaChanges = ((constraints ^ value) & RigidbodyConstraints.FreezeRotation) != 0;
            constraints = value;
            if (Entry.Jitter is { } jb)
            {
                jb.AllowedMotion = AllowedAxes;
                if (inertiaChanges) { Entry.MassDirty = true; PhysicsWorld.RebuildMassSoon(this); }
                jb.AngularVelocity = Masked(jb.AngularVelocity, linear: false);
                jb.SetActivationState(true);
            }
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            if (Entry.Jitter is not null) Entry.Jitter.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>The fastest the body may spin, in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { if (!float.IsNaN(value)) maxAngularVelocity = MathF.Max(0f, value); }
    }

    /// <summary>When off, the body passes through everything, from what it touches now on (queries still find its colliders).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            WakeUp();
            if (value) PairRefilter.Refilter(this); else PairRefilter.Body(this);
        }
    }

    /// <summary>
    /// How the object is drawn between physics steps. The object's transform shows the drawn pose outside the step;
    /// <see cref="Position"/> and <see cref="Rotation"/> (and the transform inside FixedUpdate) give the physics pose.
    /// </summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set
        {
            if (interpolation == value) return;
            interpolation = value;
            BodyInterpolation.Changed(this);
        }
    }

    public bool IsInWorld => Entry.Jitter is not null;

    public Vector3 Velocity
    {
        get => Entry.Jitter is null ? Vector3.Zero : Entry.Jitter.Velocity;
        set
        {
            if (!IsFinite(value)) return;
            if (Entry.Jitter is null || isKinematic) return;
            Entry.Jitter.Velocity = Masked(value, linear: true);
            WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => Entry.Jitter is null ? Vector3.Zero : Entry.Jitter.AngularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (Entry.Jitter is null || isKinematic) return;
            Entry.Jitter.AngularVelocity = Masked(value, linear: false);
            WakeUp();
        }
    }

    /// <summary>The position of the body's object; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Entry.Jitter is null ? Transform.Position : (Vector3)Entry.Jitter.Position - Vector3.Transform(Entry.Com, (Quaternion)Entry.Jitter.Orientation);
        set
        {
            BodyInterpolation.Restore(this);
            Transform.Position = value;
            PhysicsWorld.TeleportBody(this);
        }
    }

    public Quaternion Rotation
    {
        get => Entry.Jitter is null ? Transform.Rotation : (Quaternion)Entry.Jitter.Orientation;
        set
        {
            if (!TryUnit(value, out value)) return;
            BodyInterpolation.Restore(this);
            Transform.Rotation = value;
            PhysicsWorld.TeleportBody(this);
        }
    }

    /// <summary>The centre of mass in the object's local frame; setting it leaves the object where it is.</summary>
    public Vector3 CenterOfMass
    {
        get { PhysicsWorld.RebuildMassNow(this); return Entry.Com; }
        set
        {
            if (!IsFinite(value)) return;
            explicitCenterOfMass = value;
            Entry.MassDirty = true;
            PhysicsWorld.RebuildMassNow(this);
        }
    }

    public Vector3 WorldCenterOfMass => Entry.Jitter is null ? Transform.TransformPoint(Entry.Com) : Entry.Jitter.Position;

    /// <summary>Clears a set centre of mass: it is computed from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        explicitCenterOfMass = null;
        Entry.MassDirty = true;
        PhysicsWorld.RebuildMassNow(this);
    }

    /// <summary>The diagonal inertia tensor; a zero tensor becomes (0.1, 0.1, 0.1), a zero on one axis stops all turning about it.</summary>
    public Vector3 InertiaTensor
    {
        get { PhysicsWorld.RebuildMassNow(this); return Entry.Inertia; }
        set
        {
            if (!IsFinite(value)) return;
            explicitInertia = Vector3.Abs(value);
            Entry.MassDirty = true;
            PhysicsWorld.RebuildMassNow(this);
        }
    }

    /// <summary>Computes the inertia tensor from the colliders again.</summary>
    public void ResetInertiaTensor()
    {
        explicitInertia = null;
        Entry.MassDirty = true;
        PhysicsWorld.RebuildMassNow(this);
    }

    internal Vector3? ExplicitCenterOfMass => explicitCenterOfMass;
    internal Vector3? ExplicitInertia => explicitInertia;

    /// <summary>Asleep bodies cost nothing until something touches or moves them. A wake or sleep request shows at once.</summary>
    public bool IsSleeping() => Entry.Jitter is not null && (Entry.ActivationRequest != 0 ? Entry.ActivationRequest < 0 : !Entry.Jitter.IsActive);

    public void Sleep()
    {
        if (Entry.Jitter is not { } jb) return;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.SetActivationState(false);
        Entry.ActivationRequest = -1;
    }

    public void WakeUp()
    {
        if (Entry.Jitter is null) return;
        Entry.Jitter.SetActivationState(true);
        Entry.ActivationRequest = 1;
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Entry.Jitter is not { } jb) return Vector3.Zero;
        return (Vector3)jb.Velocity + Vector3.Cross(jb.AngularVelocity, worldPoint - (Vector3)jb.Position);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: Entry.AccelerationSum += force / mass; break;
            case ForceMode.Acceleration: Entry.AccelerationSum += force; break;
            case ForceMode.Impulse: Entry.VelocityChangeSum += force / mass; break;
            default: Entry.VelocityChangeSum += force; break;
        }
        MarkPending();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || torque == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: Entry.TorqueForceSum += torque; break;
            case ForceMode.Acceleration: Entry.AngularAccelerationSum += torque; break;
            case ForceMode.Impulse: Entry.TorqueImpulseSum += torque; break;
            default: Entry.AngularVelocityChangeSum += torque; break;
        }
        MarkPending();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: the linear part as <see cref="AddForce"/>, plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from an explosion: the centre is lowered by the upward modifier, the push acts at the body's nearest point
    /// and falls off linearly to nothing at the radius (a zero radius pushes at any distance with the full force).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier)) return;
        var centre = WorldCenterOfMass;
        Vector3 nearest = centre;
        float nearestDist = float.PositiveInfinity;
        foreach (var c in Entry.Colliders)
        {
            if (!c.Entry.InWorld || c.IsTrigger) continue;
            var p = c.ClosestPoint(explosionPosition);
            float d = Vector3.Distance(p, explosionPosition);
            if (d < nearestDist) { nearestDist = d; nearest = p; }
        }
        if (float.IsPositiveInfinity(nearestDist)) nearestDist = Vector3.Distance(centre, explosionPosition);
        if (explosionRadius > 0f && nearestDist > explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - nearestDist / explosionRadius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = centre - from;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * scale), nearest, mode);
    }

    /// <summary>Moves a kinematic body to the position over the next step (pushing what is in the way); a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        Entry.MoveTarget = position;
        MarkPending();
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!TryUnit(rotation, out var unit)) return;
        Entry.RotateTarget = unit;
        MarkPending();
    }

    /// <summary>The rotation made unit length; false for one that has no direction (zero, or not finite).</summary>
    private static bool TryUnit(Quaternion q, out Quaternion unit)
    {
        float sq = q.LengthSquared();
        unit = sq > 1e-12f && float.IsFinite(sq) ? Quaternion.Normalize(q) : Quaternion.Identity;
        return sq > 1e-12f && float.IsFinite(sq);
    }

    /// <summary>Drops forces added since the last step.</summary>
    public void ClearPendingForces()
    {
        var e = Entry;
        e.AccelerationSum = e.VelocityChangeSum = e.AngularAccelerationSum = e.AngularVelocityChangeSum = e.TorqueForceSum = e.TorqueImpulseSum = Vector3.Zero;
    }

    private void MarkPending()
    {
        Entry.HasPending = true;
        WakeUp();
    }

    internal Vector3 Masked(Vector3 v, bool linear)
    {
        var c = constraints;
        if (linear)
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        }
        else
        {
            var frozen = c & RigidbodyConstraints.FreezeRotation;
            if (frozen == RigidbodyConstraints.FreezeRotation) return Vector3.Zero;
            if (frozen == 0) return v;
            // Rotation is frozen about the body's own axes, so a bike that may not roll still may not roll
            // whichever way it heads.
            var q = Entry.Jitter is not null ? (Quaternion)Entry.Jitter.Orientation : Transform.Rotation;
            var local = Vector3.Transform(v, Quaternion.Conjugate(q));
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) local.X = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) local.Y = 0f;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) local.Z = 0f;
            v = Vector3.Transform(local, q);
        }
        return v;
    }

    /// <summary>The rotation axes frozen in the body's frame: some, but not all three (those Jitter locks itself).</summary>
    internal bool FreezesSomeLocalRotation
    {
        get
        {
            var frozen = constraints & RigidbodyConstraints.FreezeRotation;
            return !isKinematic && frozen != 0 && frozen != RigidbodyConstraints.FreezeRotation;
        }
    }

    /// <summary>The axes Jitter may move the body along: constraints hold the simulated motion, never what code moves a kinematic body by.</summary>
    internal MotionAxes AllowedAxes => isKinematic ? MotionAxes.All : ToMotionAxes(constraints);

    /// <summary>The spin limited to <see cref="MaxAngularVelocity"/>.</summary>
    internal Vector3 LimitSpin(Vector3 w)
    {
        float max = maxAngularVelocity;
        float sq = w.LengthSquared();
        return sq > max * max ? w * (max / MathF.Sqrt(sq)) : w;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        // Jitter locks rotation about world axes; a single frozen axis belongs to the body's frame and is
        // held by its inertia instead. With all three frozen the two are the same.
        if ((c & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation) m &= ~MotionAxes.Angular;
        return m;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void OnActiveChanged(bool active)
    {
        PhysicsWorld.SetBodyActive(this, active);
        BodyInterpolation.Changed(this); // a copy gets its setting by field, not through the property
    }

    internal override void OnDestroyedInternal()
    {
        PhysicsWorld.SetBodyActive(this, false);
        BodyInterpolation.Changed(this);
    }
}
