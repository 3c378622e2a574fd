/*
 * Gives stateless arithmetic on floats, degree angles, vectors and quaternions. Angle functions
 * rest on Repeat, which wraps a difference into one turn before the shorter way round is chosen.
 * Direction and rotation functions mostly normalise through SafeNormalize and fall back to the
 * identity when it returns zero. The smooth-damp functions keep their velocity in the caller's ref
 * variable, so the same variable must be passed back on every step of one motion.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Number, angle and rotation helpers in the world's conventions: y up, x right, z forward;
/// a positive turn about up moves +z toward +x; Euler angles in degrees applied roll, then pitch, then yaw.
/// </summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, so it only tells zero from non-zero; Approximately is the test
    /// that allows for rounding.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;
    public const float PI = MathF.PI;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Also works when a is above b: (10, 0, 2.5) gives 0.75. Equal ends would divide by zero, so
    /// they give 0.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>
    /// Floor rounds down, so negative input wraps upward: -30 with length 360 gives -30 + 360 =
    /// 330. The clamp catches rounding that lands just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // One full cycle is there and back, twice the length: 5 with length 3 stays 5 and folds to
        // 3 - |5 - 3| = 1.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>+1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, so it shrinks with the values: 0 and
    /// 1e-7 do not match. The tiny floor lets 0 equal 0 under the strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends; t = 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>
    /// Landing on the target once it is within reach prevents overshoot. A negative maxDelta moves
    /// away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>The shortest signed difference from one angle to another, in degrees in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 10 to 350 the wrap gives 340, which becomes -20; from 350 to 10 it gives 20
        // directly.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    public static float LerpAngle(float a, float b, float t)
    {
        float d = Repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        // The result is not wrapped: halfway from 350 to 10 is 360.
        return a + d * Clamp01(t);
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta) return target;
        // The target is restated as the equivalent angle nearest to current, so the linear step
        // goes the short way: from 350 toward 10 it becomes 370, and a step of 5 gives 355.
        target = current + d;
        return MoveTowards(current, target, maxDelta);
    }

    /// <summary>A critically damped spring toward the target; <paramref name="deltaTime"/> defaults to the frame delta.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity, float deltaTime = -1f)
    {
        if (deltaTime < 0f) deltaTime = Time.DeltaTime;
        // Keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float exp = DampingFactor(smoothTime, deltaTime, out float omega);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Speed is limited by limiting the distance the spring sees: maxSpeed 10 with smoothTime
        // 0.5 allows 5 units. The target is then moved to match, and originalTo keeps the real one
        // for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The comparisons bind before the ==, so this holds when output has passed the target in
        // the direction of travel, or when there is nothing left to travel. Output then lands on
        // the target and the velocity becomes zero.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            currentVelocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    // The spring's decay over one step, exp(-omega·dt) by its cubic approximation; shared by both smooth-damps.
    private static float DampingFactor(float smoothTime, float deltaTime, out float omega)
    {
        omega = 2f / smoothTime;
        // For x = 1 the result is 1 / 2.715, about 0.368, close to e⁻¹. A zero time step gives
        // exactly 1, no decay.
        float x = omega * deltaTime;
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity, float deltaTime = -1f)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity, float deltaTime = -1f)
    {
        if (deltaTime < 0f) deltaTime = Time.DeltaTime;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float exp = DampingFactor(smoothTime, deltaTime, out float omega);
        Vector3 change = current - target;
        Vector3 originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limits the length of the whole vector rather than each component, so the direction of
        // the pull is kept.
        change = ClampMagnitude(change, maxChange);
        target = current - change;
        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A positive dot product means the output lies beyond the target as seen from current.
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            currentVelocity = deltaTime > 0f ? (output - originalTo) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // The zero-length test matters when maxDistanceDelta is negative, where d / len would
        // otherwise divide by zero.
        if (len <= maxDistanceDelta || len == 0f) return target;
        return current + d / len * maxDistanceDelta;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        // Comparing squares leaves the square root for vectors that do get shortened. An infinite
        // limit returns v unchanged.
        float sq = v.LengthSquared();
        if (sq > maxLength * maxLength && sq > 0f) return v / MathF.Sqrt(sq) * maxLength;
        return v;
    }

    /// <summary>The unit vector, or zero for a vector too short to have a direction.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        // AngleAxis, LookRotation and FromToRotation compare the result with exactly zero to
        // detect a missing direction.
        float len = v.Length();
        return len > 1E-05f ? v / len : Vector3.Zero;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        // Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto
        // (2, 0, 0) gives (3, 0, 0). A zero normal gives zero, so ProjectOnPlane then returns v as
        // it is.
        float sq = onNormal.LengthSquared();
        return sq < Epsilon ? Vector3.Zero : onNormal * Vector3.Dot(v, onNormal) / sq;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>The unsigned angle between two vectors in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1E-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos would return NaN.
        float dot = Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>The angle from one vector to another about an axis, positive as the world's turns are.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        float s = Vector3.Dot(axis, Vector3.Cross(from, to));
        // Turning +z to +x about +y gives +90. Sign counts zero as positive, so opposite vectors
        // give +180.
        return a * Sign(s);
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var n = SafeNormalize(axis);
        if (n == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees * Deg2Rad);
    }

    /// <summary>Degrees about x (pitch), y (yaw), z (roll); roll applies first, then pitch, then yaw.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.Normalize(AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ));

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles of a rotation in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        // Forward's height is minus the sine of the pitch. Asin covers only -90 to 90, so a
        // steeper pitch comes back as an equivalent triple: (120, 0, 0) reads as (60, 180, 180).
        float x = MathF.Asin(Clamp(-f.Y, -1f, 1f));
        float y, z;
        if (MathF.Abs(f.Y) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Within about 0.26 degrees of straight up or down, yaw and roll turn about nearly the
            // same axis and cannot be told apart. Roll is set to 0 and yaw, read from the right
            // vector, takes the whole turn.
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    private static float Wrap360(float deg)
    {
        float d = deg % 360f;
        if (d < 0f) d += 360f;
        // Values a hair from a full turn collapse to 0, so tiny rounding around zero does not read
        // as almost 360.
        if (d >= 359.9999f || MathF.Abs(d) < 1e-4f) d = 0f;
        return d;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = SafeNormalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        var upn = SafeNormalize(up);
        if (upn == Vector3.Zero) upn = Vector3.UnitY;
        var right = Vector3.Cross(upn, f);
        // With up parallel to forward the cross product vanishes, so another reference is used.
        // For a forward straight up or down, the choice by sign makes right +x in both cases.
        if (right.LengthSquared() < 1e-10f)
        {
            right = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, f);
            if (MathF.Abs(f.Y) >= 0.9f) right = Vector3.Cross(-Vector3.UnitZ * Sign(f.Y), f);
        }
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(f, right);
        // The rows are the images of x, y and z, because System.Numerics multiplies row vectors by
        // the matrix.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            newUp.X, newUp.Y, newUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = SafeNormalize(from);
        var b = SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // For opposite vectors the cross product gives no axis, so a perpendicular one is
            // built from x, or from y when a lies along x.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin θ, and with 1 + cos θ as w it is a multiple of the
        // half-angle quaternion, so normalising finishes it without trigonometry. At 90 degrees
        // both parts become 0.7071.
        var q = new Quaternion(c.X, c.Y, c.Z, 1f + dot);
        return Quaternion.Normalize(q);
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    /// <summary>
    /// Blends the components and renormalises, so the turning speed is not even across t as it is
    /// with Slerp.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Clamp01(t)));

    /// <summary>The angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // Angle reports 0 for differences under about 0.16 degrees, so this finishes the turn and
        // also avoids dividing by zero.
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, 1.5 and 2.5 both give 2.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    /// <summary>
    /// Rounds toward negative infinity, unlike a bare cast: -1.5 gives -2, not -1.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
}
