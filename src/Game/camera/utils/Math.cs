using System.Numerics;
using Engine;

namespace Game.Character.Utils;

/// <summary>
/// Angle conversions and smoothing of the camera stack. Yaw (rotX) is 0 along +z and grows
/// toward +x; elevation (rotZ) is positive looking up. Angles are radians unless named degrees.
/// </summary>
public static class Math
{
    public static void ToSpherical(Vector3 dir, out float rotX, out float rotZ)
    {
        rotX = MathF.Atan2(dir.X, dir.Z);
        rotZ = MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z));
    }

    public static void ToCartesian(float rotX, float rotZ, out Vector3 dir)
    {
        float cosZ = MathF.Cos(rotZ);
        dir = new Vector3(cosZ * MathF.Sin(rotX), MathF.Sin(rotZ), cosZ * MathF.Cos(rotX));
    }

    public static Vector3 VectorXZ(Vector3 v)
    {
        if (v.X == 0f && v.Z == 0f)
            return Vector3.Zero;
        return Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
    }

    /// <summary>Keeps the view direction of <paramref name="rot"/> and removes its roll.</summary>
    public static void CorrectRotationUp(ref Quaternion rot)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        rot = Mathx.LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>
    /// The critically damped step the whole camera stack means by smooth-damp (smoothing time at
    /// least 0.0001, overshoot stopped dead at the target).
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime) =>
        Mathx.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);

    /// <summary>Smooth-damp with unlimited speed and the engine's step time, as the camera modes use it.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime) =>
        Mathx.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    /// <summary>The vector form: the length of the change is limited and the guard tests the overshoot along the approach.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime) =>
        Mathx.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        Mathx.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    /// <summary>Smooth-damp of an angle in degrees along the shortest way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime) =>
        Mathx.SmoothDampAngle(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime) =>
        Mathx.SmoothDampAngle(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static float ConvergeToValue(float target, float val, float timeRel, float speedPerSec)
    {
        float step = timeRel * speedPerSec;
        return val > target ? MathF.Max(val - step, target) : MathF.Min(val + step, target);
    }

    public static float ExpN(float x, float n) => MathF.Exp(n * MathF.Log(x));

    public static float NormalizeValueInRange(float a, float min, float max) =>
        max > min ? (System.Math.Clamp(a, min, max) - min) / (max - min) : 1f;

    public static float DeNormalizeValueInRange(float a, float min, float max) =>
        min + (max - min) * System.Math.Clamp(a, 0f, 1f);

    public static bool IsInRange(float a, float min, float max) => min <= a && a <= max;

    /// <summary>One correction each way, enough for any angle within three half-turns of zero.</summary>
    public static void ToPIRange(ref float angle)
    {
        if (angle < -MathF.PI)
            angle += 2f * MathF.PI;
        if (angle > MathF.PI)
            angle -= 2f * MathF.PI;
    }

    public static float Sqr(float x) => x * x;

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    /// <summary>
    /// The corners of the camera's near-plane rectangle: right-bottom, right-top, left-top,
    /// left-bottom, each where a side plane, the top or bottom plane and the near plane meet.
    /// </summary>
    public static Vector3[] GetNearPlanePoints(Camera camera)
    {
        var t = camera.Transform;
        var (left, right, bottom, top) = SidePlanes(camera, t.Position, t.Forward, t.Right, t.Up);
        var near = new Plane(t.Forward, -(Vector3.Dot(t.Forward, t.Position) + camera.NearClipPlane));
        return new[]
        {
            Intersection3Planes(right, bottom, near),
            Intersection3Planes(right, top, near),
            Intersection3Planes(left, top, near),
            Intersection3Planes(left, bottom, near),
        };
    }

    /// <summary>The four side planes of the view frustum, normals pointing into the view.</summary>
    private static (Plane Left, Plane Right, Plane Bottom, Plane Top) SidePlanes(Camera camera, Vector3 p, Vector3 f, Vector3 r, Vector3 u)
    {
        if (camera.Orthographic)
        {
            float h = camera.OrthographicSize;
            float w = h * camera.Aspect;
            return (new Plane(r, w - Vector3.Dot(r, p)),
                    new Plane(-r, w + Vector3.Dot(r, p)),
                    new Plane(u, h - Vector3.Dot(u, p)),
                    new Plane(-u, h + Vector3.Dot(u, p)));
        }
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad);
        float tanH = tanV * camera.Aspect;
        Plane Through(Vector3 normal)
        {
            normal = Vector3.Normalize(normal);
            return new Plane(normal, -Vector3.Dot(normal, p));
        }
        return (Through(r + tanH * f), Through(-r + tanH * f), Through(u + tanV * f), Through(-u + tanV * f));
    }

    /// <summary>
    /// The common point of three planes (normal · x + distance = 0). Parallel planes are the
    /// caller's business: the result is then not finite.
    /// </summary>
    public static Vector3 Intersection3Planes(Plane p0, Plane p1, Plane p2)
    {
        var a = p0.Normal;
        var b = p1.Normal;
        var c = p2.Normal;
        var bc = Vector3.Cross(b, c);
        var numerator = p0.D * bc + p1.D * Vector3.Cross(c, a) + p2.D * Vector3.Cross(a, b);
        return -numerator / Vector3.Dot(a, bc);
    }
}
