using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A wheel on a body: a ray suspension from the wheel centre down along the object's up axis (spring toward the target point of
/// the travel, damper, the body's weight share carried), a drive and a brake torque, steering in degrees about the up axis,
/// and tyre friction forward and sideways solved as impulses over all wheels of the body together.
/// </summary>
public sealed class WheelCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float suspensionDistance = 0.3f;
    private JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);

    [NonSerialized] private float angularVelocity;
    [NonSerialized] private float spin;
    [NonSerialized] private float extension = -1f;
    [NonSerialized] private bool grounded;
    [NonSerialized] private bool locked;
    [NonSerialized] private WheelHit hit;
    [NonSerialized] private bool registered;
    [NonSerialized] internal Rigidbody? wheelBody;
    private float forceAppPointDistance;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;

    // Values that are not finite numbers are ignored: one would poison the body through the impulses of every later step.
    public Vector3 Center { get => center; set { if (Rigidbody.IsFinite(value)) center = value; } }
    public float Radius { get => radius; set { if (float.IsFinite(value)) radius = MathF.Max(1e-3f, value); } }
    public float SuspensionDistance { get => suspensionDistance; set { if (float.IsFinite(value)) suspensionDistance = MathF.Max(0f, value); } }

    /// <summary>Spring and damper of the suspension; the target is the rest point along the travel (0 compressed, 1 extended).</summary>
    public JointSpring SuspensionSpring { get => suspensionSpring; set => suspensionSpring = value; }

    /// <summary>Where the suspension and tyre forces act, measured up from the bottom of the wheel.</summary>
    public float ForceAppPointDistance { get => forceAppPointDistance; set { if (float.IsFinite(value)) forceAppPointDistance = value; } }

    public float Mass { get; set; } = 20f;
    public float WheelDampingRate { get; set; } = 0.25f;
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque in newton metres (negative drives backwards).</summary>
    public float MotorTorque { get => motorTorque; set { if (float.IsFinite(value)) motorTorque = value; } }

    /// <summary>Brake torque in newton metres (never negative).</summary>
    public float BrakeTorque { get => brakeTorque; set { if (float.IsFinite(value)) brakeTorque = MathF.Max(0f, value); } }

    /// <summary>Steering in degrees about the up axis; positive turns toward +x.</summary>
    public float SteerAngle { get => steerAngle; set { if (float.IsFinite(value)) steerAngle = value; } }

    /// <summary>The wheel's turning speed in revolutions per minute.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>The body's weight this wheel carries.</summary>
    public float SprungMass { get; private set; }

    /// <summary>How far the suspension is pushed in, 0 (extended) to 1 (compressed).</summary>
    public float Compression => suspensionDistance > 0f && extension >= 0f ? 1f - extension / suspensionDistance : 0f;

    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>The wheel's world position (with the suspension's travel) and rotation (with steering and spin).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float ext = grounded && extension >= 0f ? extension : suspensionDistance;
        position = t.TransformPoint(center) - up * ext;
        rotation = t.Rotation * Mathx.AngleAxis(SteerAngle, Vector3.UnitY) * Mathx.AngleAxis(spin * (180f / MathF.PI), Vector3.UnitX);
    }

    internal override bool HasShapes => false;

    internal override void BuildShapes(List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> into, Vector3 lossyScale) { }

    internal override void OnActiveChanged(bool active)
    {
        base.OnActiveChanged(active);
        SetRegistered(active);
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        SetRegistered(false);
    }

    private void SetRegistered(bool on)
    {
        if (on == registered) return;
        registered = on;
        if (on) PhysicsWorld.Wheels.Add(this);
        else { PhysicsWorld.Wheels.Remove(this); grounded = false; }
    }

    private struct Contact
    {
        public WheelCollider Wheel;
        public JBody Body;
        public Vector3 Point;
        public Vector3 Forward;
        public Vector3 Side;
        public float Load;
        public float MassForward;
        public float MassSide;
        public float SideLimit;
        public float ForwardLimit;
        public float BrakeLimit;
        public float DriveImpulse;
        public float AccSide;
        public float AccForward;
        public Vector3 GravityStep;
    }

    private static readonly List<Contact> contacts = new();
    private static readonly List<RaycastHit> hitScratch = new();

    internal static void StepAll(float dt)
    {
        var wheels = PhysicsWorld.Wheels;
        if (wheels.Count == 0) return;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.wheelBody = FindBodyOf(w);
            if (w.wheelBody is not null) w.wheelBody.Entry.WheelCount = 0;
        }
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].wheelBody is { } rb) rb.Entry.WheelCount++;
        contacts.Clear();
        for (int i = 0; i < wheels.Count; i++) wheels[i].Suspension(dt);
        // Sequential impulses over all grounded wheels so wheels of one body share the work.
        for (int iter = 0; iter < 6; iter++)
        {
            for (int i = 0; i < contacts.Count; i++)
            {
                var c = contacts[i];
                SolveTyre(ref c, iter == 0);
                contacts[i] = c;
            }
        }
        for (int i = 0; i < contacts.Count; i++) contacts[i].Wheel.FinishTyre(contacts[i], dt);
        contacts.Clear();
    }

    private static Rigidbody? FindBodyOf(WheelCollider w)
    {
        for (var t = w.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.destroyed) return rb.Entry.Jitter is not null ? rb : null;
        }
        return null;
    }

    private void Suspension(float dt)
    {
        var rb = wheelBody;
        var t = Transform;
        if (rb is null || rb.Entry.Jitter is null || !t.SceneObject.ActiveInHierarchy)
        {
            grounded = locked = false;
            return;
        }
        var jb = rb.Entry.Jitter;
        var up = t.Up;
        var top = t.TransformPoint(center);
        float reach = suspensionDistance + radius;
        SprungMass = rb.Mass / Math.Max(1, rb.Entry.WheelCount);
        int mask = Physics.GetLayerCollisionMask(SceneObject.Layer);
        int n = PhysicsQueries.RaycastAll(top, -up, reach, mask, QueryTriggerInteraction.Ignore);
        RaycastHit ground = default;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            var h = PhysicsQueries.Hits[i];
            if (ReferenceEquals(h.Collider!.Entry.Body, rb)) continue;
            ground = h;
            found = true;
            break;
        }
        if (!found)
        {
            grounded = locked = false;
            extension = suspensionDistance;
            float inertia = MathF.Max(1e-3f, 0.5f * Mass * radius * radius);
            float torque = MotorTorque - MathF.Sign(angularVelocity) * MathF.Max(0f, BrakeTorque);
            float before = angularVelocity;
            angularVelocity += torque / inertia * dt;
            if (BrakeTorque > 0f && MathF.Sign(before) != MathF.Sign(angularVelocity) && MotorTorque == 0f) angularVelocity = 0f;
            angularVelocity /= 1f + WheelDampingRate * dt;
            spin += angularVelocity * dt;
            return;
        }
        float ext = Math.Clamp(ground.Distance - radius, 0f, suspensionDistance);
        float rate = extension >= 0f && grounded ? (ext - extension) / dt : 0f;
        extension = ext;
        grounded = true;
        var gravity = Physics.Gravity;
        float gLen = gravity.Length();
        float carried = gLen > 0f ? SprungMass * gLen * MathF.Max(0f, Vector3.Dot(up, -gravity / gLen)) : 0f;
        var spring = suspensionSpring;
        float rest = Math.Clamp(spring.TargetPosition, 0f, 1f) * suspensionDistance;
        float force = MathF.Max(0f, spring.Spring * (rest - ext) - spring.Damper * rate + carried);
        var contactPoint = ground.Point;
        var app = contactPoint + up * ForceAppPointDistance;
        JVector impulse = up * (force * dt);
        JVector at = app;
        jb.ApplyImpulse(in impulse, in at, true);

        var normal = ground.Normal;
        var heading = Vector3.Transform(Vector3.UnitZ, t.Rotation * Mathx.AngleAxis(SteerAngle, Vector3.UnitY));
        var forward = Mathx.SafeNormalize(Mathx.ProjectOnPlane(heading, normal));
        var side = Mathx.SafeNormalize(Vector3.Cross(normal, forward));
        var v = rb.GetPointVelocity(contactPoint);
        float vLong = Vector3.Dot(v, forward);
        float vLat = Vector3.Dot(v, side);
        float speedRef = MathF.Max(MathF.Abs(vLong), 1f);
        float sideSlip = vLat / speedRef;
        float load = force;
        float r = radius;
        float driveForce = MotorTorque / r;
        float fwdGrip = ForwardFriction.Grip(0f) * load;
        float fwdSlip = fwdGrip > 0f && MathF.Abs(driveForce) > fwdGrip ? MathF.Sign(driveForce) * ForwardFriction.ExtremumSlip * MathF.Abs(driveForce) / fwdGrip : 0f;
        hit = new WheelHit
        {
            Point = contactPoint,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = force,
            ForwardSlip = fwdSlip != 0f ? -MathF.Abs(fwdSlip) : 0f, // spinning faster than the ground passes
            SidewaysSlip = sideSlip,
            Collider = ground.Collider,
        };
        // The tyre pushes the body at the application point: raised toward the centre of mass, a turn rolls the body less.
        var rel = app - (Vector3)jb.Position;
        contacts.Add(new Contact
        {
            Wheel = this,
            Body = jb,
            Point = app,
            Forward = forward,
            Side = side,
            Load = load,
            MassForward = EffectiveMass(jb, rel, forward),
            MassSide = EffectiveMass(jb, rel, side),
            SideLimit = SidewaysFriction.Grip(sideSlip) * load * dt,
            // A wheel that locked under its brake slides on, with the grip of the curve's far end.
            ForwardLimit = ForwardFriction.Grip(locked && BrakeTorque > 0f ? MathF.Max(1f, MathF.Abs(fwdSlip)) : fwdSlip) * load * dt,
            BrakeLimit = MathF.Max(0f, BrakeTorque) / r * dt,
            DriveImpulse = driveForce * dt,
            // Jitter adds gravity inside the step, after these impulses: hold against it too, or a braked car creeps.
            GravityStep = rb.UseGravity ? Physics.Gravity * dt : Vector3.Zero,
        });
    }

    private static float EffectiveMass(JBody b, Vector3 r, Vector3 dir)
    {
        var rxd = Vector3.Cross(r, dir);
        JVector j = rxd;
        Vector3 ir = JVector.Transform(j, b.Data.InverseInertiaWorld);
        Vector3 invMass = b.Data.InverseMassVector;
        float k = Vector3.Dot(invMass * dir, dir) + Vector3.Dot(ir, rxd);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private static void SolveTyre(ref Contact c, bool first)
    {
        var b = c.Body;
        Vector3 rel = c.Point - (Vector3)b.Position;
        Vector3 v = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, rel) + c.GravityStep;
        // Sideways: cancel the slide within the grip.
        float lambda = -Vector3.Dot(v, c.Side) * c.MassSide;
        float acc = Math.Clamp(c.AccSide + lambda, -c.SideLimit, c.SideLimit);
        Apply(b, c.Side * (acc - c.AccSide), c.Point);
        c.AccSide = acc;
        // Forward: the drive pushes once within the grip; the brake stops the rolling within its torque and the grip.
        if (first && c.DriveImpulse != 0f)
        {
            float drive = Math.Clamp(c.DriveImpulse, -c.ForwardLimit, c.ForwardLimit);
            Apply(b, c.Forward * drive, c.Point);
        }
        if (c.BrakeLimit > 0f)
        {
            v = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, rel) + c.GravityStep;
            float limit = MathF.Min(c.BrakeLimit, c.ForwardLimit);
            float l2 = -Vector3.Dot(v, c.Forward) * c.MassForward;
            float acc2 = Math.Clamp(c.AccForward + l2, -limit, limit);
            Apply(b, c.Forward * (acc2 - c.AccForward), c.Point);
            c.AccForward = acc2;
        }
    }

    private static void Apply(JBody b, Vector3 impulse, Vector3 point)
    {
        if (impulse == Vector3.Zero) return;
        JVector j = impulse, p = point;
        b.ApplyImpulse(in j, in p, true);
    }

    private void FinishTyre(in Contact c, float dt)
    {
        var b = c.Body;
        Vector3 rel = c.Point - (Vector3)b.Position;
        Vector3 v = (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, rel);
        float vLong = Vector3.Dot(v, c.Forward);
        // The tyre gives way before the brake does: the wheel stops turning and slides.
        locked = c.BrakeLimit >= c.ForwardLimit && c.ForwardLimit > 0f && MathF.Abs(c.AccForward) >= c.ForwardLimit - 1e-6f && MathF.Abs(vLong) > 0.5f;
        angularVelocity = locked ? 0f : vLong / radius;
        if (locked) hit.ForwardSlip = 1f;
        else if (hit.ForwardSlip != 0f) angularVelocity += MathF.Sign(c.DriveImpulse) * -hit.ForwardSlip * MathF.Max(1f, MathF.Abs(vLong)) / radius;
        spin += angularVelocity * dt;
        if (spin > MathF.Tau || spin < -MathF.Tau) spin %= MathF.Tau;
    }
}
