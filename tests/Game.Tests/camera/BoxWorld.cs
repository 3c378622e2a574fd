/*
 * Answers the camera's view queries from a plain list of boxes, so that tests can place obstacles
 * without the physics engine. Both casts go through Cast, a ray being a sweep of radius zero, and
 * Cast asks Enter where the line meets each box. OverlapSphere measures the distance to each box
 * instead. Hits are written in the order the boxes were added, not by distance, and those that do
 * not fit the buffer are dropped.
 */
using System.Numerics;
using Engine;
using Game.Character;

namespace Game.Tests.Camera;

/// <summary>
/// A small stand-in for the physics queries: axis-aligned boxes, rays by the slab test, sphere
/// sweeps as rays against the boxes grown by the radius. A cast that starts inside a box does not
/// hit it, as the engine's casts do.
/// </summary>
public sealed class BoxWorld : IViewCastWorld
{
    private readonly List<(SceneObject Obj, Vector3 Min, Vector3 Max, bool Trigger)> boxes = new();

    /// <summary>
    /// Counts rays and sphere sweeps but not overlaps, and Clear does not reset it.
    /// </summary>
    public int Casts { get; private set; }

    public void Clear() => boxes.Clear();

    /// <summary>A visible box with a material of its own.</summary>
    public SceneObject Add(string name, Vector3 centre, Vector3 size, bool trigger = false, string? tag = null, float alpha = 1f)
    {
        var obj = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        obj.Name = name;
        if (tag != null)
            obj.Tag = tag;
        obj.Transform.Position = centre;
        obj.Transform.LocalScale = size;
        obj.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.5f, 0.5f, 0.5f, alpha), name);
        AddBox(obj, centre, size, trigger);
        return obj;
    }

    /// <summary>
    /// The bounds are fixed here: moving or scaling the object later does not move its box.
    /// </summary>
    public void AddBox(SceneObject obj, Vector3 centre, Vector3 size, bool trigger = false) =>
        boxes.Add((obj, centre - size / 2, centre + size / 2, trigger));

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, ViewHit[] buffer) =>
        Cast(origin, direction, maxDistance, 0f, buffer);

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, ViewHit[] buffer) =>
        Cast(origin, direction, maxDistance, radius, buffer);

    public int OverlapSphere(Vector3 center, float radius, ViewHit[] buffer)
    {
        int n = 0;
        foreach (var (obj, min, max, trigger) in boxes)
        {
            // A centre inside the box clamps to itself, giving distance 0, so unlike a cast an
            // overlap does report a box it starts in.
            var closest = Vector3.Clamp(center, min, max);
            if (Vector3.Distance(closest, center) <= radius && n < buffer.Length)
                buffer[n++] = new ViewHit { distance = 0f, point = closest, sceneObject = obj, isTrigger = trigger };
        }
        return n;
    }

    private int Cast(Vector3 origin, Vector3 dir, float maxDistance, float grow, ViewHit[] buffer)
    {
        Casts++;
        // Enter returns a multiple of the direction, which is a distance only when the direction
        // has length 1.
        Assert.True(MathF.Abs(dir.Length() - 1f) < 1e-3f, $"cast with a direction of length {dir.Length()}");
        int n = 0;
        foreach (var (obj, min0, max0, trigger) in boxes)
        {
            var min = min0 - new Vector3(grow);
            var max = max0 + new Vector3(grow);
            if (!Enter(origin, dir, min, max, out float t) || t > maxDistance || n >= buffer.Length)
                continue;
            buffer[n++] = new ViewHit { distance = t, point = origin + dir * t, sceneObject = obj, isTrigger = trigger };
        }
        return n;
    }

    private static bool Enter(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter)
    {
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            // A line parallel to this pair of faces never crosses them, and dividing by its
            // direction would give infinities or NaN. It misses if it runs outside them; otherwise
            // this axis sets no limit.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) { tEnter = 0; return false; }
                continue;
            }
            float a = (lo - oa) / da, b = (hi - oa) / da;
            // Going along −z from 0 to a box between −1.6 and −1.4, a is 1.6 and b is 1.4; the
            // swap puts the entry, 1.4, first.
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
        }
        tEnter = t0;
        return t0 <= t1 && t0 >= 0f; // a start inside (t0 < 0) is no hit
    }
}
