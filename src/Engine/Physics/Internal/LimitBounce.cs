using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Bouncy joint limits. Jitter's limits stop a body dead, so after the step the layer looks for joints that arrived at a
/// limit in it and sends the body back with the limit's bounciness times the speed it came in with. Only an arrival
/// bounces: a body resting against the limit (held there by gravity or a drive) stays put.
/// </summary>
internal static class LimitBounce
{
    /// <summary>How close to a limit counts as at it (Jitter's limits are soft and stop a little short or past).</summary>
    internal const float AngleTolerance = 1f;
    internal const float DistanceTolerance = 0.01f;

    /// <summary>Slower arrivals than these (radians or metres per second) just stop.</summary>
    internal const float MinAngularSpeed = 0.05f;
    internal const float MinLinearSpeed = 0.05f;

    /// <summary>+1 when the value came up to the high limit in this step, -1 when it came down to the low one, else 0.</summary>
    internal static int Arrived(float before, float after, float low, float high, float tolerance)
    {
        if (after >= high - tolerance && before < high - tolerance) return 1;
        if (after <= low + tolerance && before > low + tolerance) return -1;
        return 0;
    }

    /// <summary>Whether the speed before the step (signed like the value) ran into the end it arrived at, fast enough to bounce.</summary>
    internal static bool Into(int end, float speedBefore, float minSpeed) => end > 0 ? speedBefore > minSpeed : end < 0 && speedBefore < -minSpeed;

    /// <summary>Sets the relative turn rate of the two bodies about a unit world axis to -bounciness × the rate they came in with.</summary>
    internal static void Angular(JBody a, JBody b, Vector3 axis, float speedBefore, float bounciness)
    {
        float w = Joint.InverseInertiaAbout(a, axis) + Joint.InverseInertiaAbout(b, axis);
        if (!(w > 0f)) return;
        float now = Vector3.Dot((Vector3)a.AngularVelocity - (Vector3)b.AngularVelocity, axis);
        float impulse = (-bounciness * speedBefore - now) / w;
        if (float.IsFinite(impulse)) Joint.ApplyPair(a, b, axis * impulse);
    }

    /// <summary>Sets the relative speed of the two bodies' points at a world point along a unit axis to -bounciness × the speed they came in with.</summary>
    internal static void Linear(JBody a, JBody b, Vector3 point, Vector3 axis, float speedBefore, float bounciness)
    {
        float w = InverseMassAt(a, point, axis) + InverseMassAt(b, point, axis);
        if (!(w > 0f)) return;
        float now = Vector3.Dot(PointVelocity(a, point) - PointVelocity(b, point), axis);
        float impulse = (-bounciness * speedBefore - now) / w;
        if (!float.IsFinite(impulse)) return;
        Push(a, point, axis * impulse);
        Push(b, point, -axis * impulse);
    }

    internal static Vector3 PointVelocity(JBody b, Vector3 point)
        => (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - (Vector3)b.Position);

    private static float InverseMassAt(JBody b, Vector3 point, Vector3 axis)
    {
        if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return 0f;
        var rn = Vector3.Cross(point - (Vector3)b.Position, axis);
        var linear = (Vector3)b.Data.InverseMassVector;
        return Vector3.Dot(axis * linear, axis) + Vector3.Dot(rn, JVector.Transform(rn, b.Data.InverseInertiaWorld));
    }

    private static void Push(JBody b, Vector3 point, Vector3 impulse)
    {
        if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        b.Velocity += impulse * (Vector3)b.Data.InverseMassVector;
        b.AngularVelocity += JVector.Transform(Vector3.Cross(point - (Vector3)b.Position, impulse), b.Data.InverseInertiaWorld);
    }
}
