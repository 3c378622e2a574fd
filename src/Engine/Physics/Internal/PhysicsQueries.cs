using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The query engine behind <see cref="Physics"/>: a broad box (or ray) query on Jitter's tree, then exact tests per shape,
/// one hit per collider, sorted by distance. Scratch lists are reused, so queries allocate nothing once warm.
/// </summary>
internal static class PhysicsQueries
{
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => candidates.Add(item);
    }

    internal enum StartOverlap { Skip, Report }

    /// <summary>
    /// Results the scratch lists hold from the start: a navigation bake gathers a city block's colliders at once, and
    /// a list that grew only when a query first found more would allocate in the middle of play.
    /// </summary>
    internal const int ScratchCapacity = 1024;

    private static readonly List<IDynamicTreeProxy> candidates = new(ScratchCapacity);
    internal static readonly List<RaycastHit> Hits = new(ScratchCapacity);
    internal static readonly List<Collider> Found = new(ScratchCapacity);
    private static readonly HashSet<Collider> seen = new(ScratchCapacity);
    private const float LongRay = 500f;
    private const float MaxCast = 1e5f;

    internal static bool Accept(Collider c, int layerMask, QueryTriggerInteraction q, Collider? exclude)
    {
        if (!c.Entry.InWorld || ReferenceEquals(c, exclude)) return false;
        if ((layerMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger)
        {
            if (q == QueryTriggerInteraction.Ignore) return false;
            if (q == QueryTriggerInteraction.UseGlobal && !Physics.QueriesHitTriggers) return false;
        }
        return true;
    }

    /// <summary>An answer of nothing for an input that cannot be asked of Jitter (a size or point that is not a number).</summary>
    internal static int NoHits()
    {
        Hits.Clear();
        return 0;
    }

    internal static int NoneFound()
    {
        Found.Clear();
        return 0;
    }

    internal static bool ValidDirection(ref Vector3 direction)
    {
        if (!Rigidbody.IsFinite(direction)) return false;
        float len = direction.Length();
        if (!(len > 1e-8f)) return false;
        direction /= len;
        return true;
    }

    private static void Gather(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ProxySink();
        PhysicsWorld.World.DynamicTree.Query(ref sink, in box);
    }

    private static JBoundingBox Box(Vector3 min, Vector3 max) => new(min, max);

    /// <summary>Every collider the ray hits within the distance, nearest first, into <see cref="Hits"/>.</summary>
    internal static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, Collider? exclude = null)
    {
        Hits.Clear();
        if (!Rigidbody.IsFinite(origin) || !ValidDirection(ref direction) || !(maxDistance > 0f)) return 0;
        float len = MathF.Min(maxDistance, MaxCast);
        candidates.Clear();
        if (len > LongRay)
        {
            var sink = new ProxySink();
            JVector o = origin, d = direction;
            PhysicsWorld.World.DynamicTree.Query(ref sink, in o, in d);
        }
        else
        {
            var end = origin + direction * len;
            Gather(Box(Vector3.Min(origin, end), Vector3.Max(origin, end)));
        }
        JVector jo = origin, jd = direction;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape s || !Accept(s.Owner, layerMask, q, exclude)) continue;
            if (!RayShape(s, jo, jd, out var n, out float lambda)) continue;
            if (!(lambda > 0f) || lambda > len) continue;
            AddHit(s.Owner, origin + direction * lambda, n, direction, lambda);
        }
        return Finish();
    }

    internal static bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ValidDirection(ref direction) || !(maxDistance > 0f)) return false;
        JVector jo = origin, jd = direction;
        float best = float.PositiveInfinity;
        foreach (var s in c.Entry.Shapes)
        {
            if (!RayShape(s, jo, jd, out var n, out float lambda) || !(lambda > 0f) || lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            hit = MakeHit(c, origin + direction * lambda, n, direction, lambda);
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>Every collider a moving convex shape hits within the distance, nearest first, into <see cref="Hits"/>.</summary>
    internal static int SweepAll<T>(ref T support, JQuaternion orientation, Vector3 position, Vector3 direction, float maxDistance,
        Vector3 startMin, Vector3 startMax, int layerMask, QueryTriggerInteraction q, StartOverlap startOverlap, Collider? exclude)
        where T : struct, ISupportMappable
    {
        Hits.Clear();
        if (!Rigidbody.IsFinite(position) || !ValidDirection(ref direction) || !(maxDistance >= 0f)) return 0;
        float len = MathF.Min(maxDistance, MaxCast);
        var offset = direction * len;
        Gather(Box(Vector3.Min(startMin, startMin + offset), Vector3.Max(startMax, startMax + offset)));
        JVector pos = position, sweep = direction;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape s || !Accept(s.Owner, layerMask, q, exclude)) continue;
            var jb = s.RigidBody;
            JQuaternion ob = jb.Orientation;
            JVector pb = jb.Position;
            if (NarrowPhase.Overlap(support, s, orientation, ob, pos, pb))
            {
                if (startOverlap == StartOverlap.Skip) continue;
                // Already touching: report at distance 0 with the separating normal, so a mover can slide off it.
                NarrowPhase.Collision(support, s, orientation, ob, pos, pb, out _, out var onOther, out var nAB, out float depth);
                Vector3 outward = -(Vector3)nAB;
                if (!Rigidbody.IsFinite(outward) || outward.LengthSquared() < 1e-12f) continue;
                Hits.Add(new RaycastHit { Point = onOther, Normal = Vector3.Normalize(outward), Distance = -MathF.Max(0f, depth), Collider = s.Owner });
                continue;
            }
            JVector still = JVector.Zero;
            if (!NarrowPhase.Sweep(support, s, orientation, ob, pos, pb, sweep, still, out _, out var pointB, out var normal, out float lambda)) continue;
            if (lambda < 0f || lambda > len) continue;
            AddHit(s.Owner, pointB, normal, direction, lambda);
        }
        return Finish();
    }

    /// <summary>Every collider overlapping a convex shape (exact test), into <see cref="Found"/>.</summary>
    internal static int OverlapAll<T>(ref T support, JQuaternion orientation, Vector3 position, Vector3 min, Vector3 max,
        int layerMask, QueryTriggerInteraction q, bool stopAtFirst, Collider? exclude = null) where T : struct, ISupportMappable
    {
        Found.Clear();
        seen.Clear();
        if (!Rigidbody.IsFinite(position) || !Rigidbody.IsFinite(min) || !Rigidbody.IsFinite(max)) return 0;
        Gather(Box(min, max));
        JVector pos = position;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape s || !Accept(s.Owner, layerMask, q, exclude)) continue;
            if (seen.Contains(s.Owner)) continue;
            var jb = s.RigidBody;
            JQuaternion ob = jb.Orientation;
            JVector pb = jb.Position;
            if (!NarrowPhase.Overlap(support, s, orientation, ob, pos, pb)) continue;
            seen.Add(s.Owner);
            Found.Add(s.Owner);
            if (stopAtFirst) break;
        }
        seen.Clear();
        candidates.Clear();
        return Found.Count;
    }

    /// <summary>A ray against one shape at its body's pose (the shape's own ray test allocates, the narrow phase does not).</summary>
    private static bool RayShape(ColliderShape s, JVector origin, JVector direction, out JVector normal, out float lambda)
    {
        var jb = s.RigidBody;
        JQuaternion o = jb.Orientation;
        JVector p = jb.Position;
        if (!NarrowPhase.RayCast(s, o, p, origin, direction, out lambda, out normal)) return false;
        // The ray test's normal comes from its last iteration, a little off on curved surfaces and arbitrary on a flat
        // triangle; the shapes whose surface is known give the exact one.
        switch (s.OriginalShape)
        {
            case TriangleShape t:
                t.GetWorldVertices(out var a, out var b, out var c); // the mesh's own frame: the triangle is not attached itself
                normal = JVector.Transform(JVector.Transform(JVector.Cross(b - a, c - a), s.Transformation), o);
                break;
            case SphereShape:
            case CapsuleShape:
                var centre = p + JVector.Transform(s.Translation, o);
                var hit = origin + direction * lambda;
                var fromAxis = hit - centre;
                if (s.OriginalShape is CapsuleShape capsule)
                {
                    var axis = JVector.Transform(JVector.Transform(JVector.UnitY, s.Transformation), o);
                    float along = Math.Clamp(JVector.Dot(fromAxis, axis), -capsule.Length * 0.5f, capsule.Length * 0.5f);
                    fromAxis -= axis * along;
                }
                if (fromAxis.LengthSquared() > 1e-12f) normal = fromAxis;
                break;
        }
        return true;
    }

    private static void AddHit(Collider c, Vector3 point, Vector3 normal, Vector3 direction, float distance)
        => Hits.Add(MakeHit(c, point, normal, direction, distance));

    private static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, Vector3 direction, float distance)
    {
        if (!Rigidbody.IsFinite(normal) || normal.LengthSquared() < 1e-12f) normal = -direction;
        else
        {
            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        }
        return new RaycastHit { Point = point, Normal = normal, Distance = distance, Collider = c };
    }

    /// <summary>Sorts by distance and keeps each collider's nearest hit only.</summary>
    private static int Finish()
    {
        candidates.Clear();
        if (Hits.Count > 1)
        {
            // Insertion sort: hit lists are short, and the library sorts allocate a comparison delegate.
            for (int i = 1; i < Hits.Count; i++)
            {
                var h = Hits[i];
                int j = i - 1;
                while (j >= 0 && Hits[j].Distance > h.Distance) { Hits[j + 1] = Hits[j]; j--; }
                Hits[j + 1] = h;
            }
            seen.Clear();
            int w = 0;
            for (int r = 0; r < Hits.Count; r++)
            {
                var h = Hits[r];
                if (!seen.Add(h.Collider!)) continue;
                Hits[w++] = h;
            }
            Hits.RemoveRange(w, Hits.Count - w);
            seen.Clear();
        }
        return Hits.Count;
    }

    internal static int CopyHits(RaycastHit[] results)
    {
        int n = Math.Min(results.Length, Hits.Count);
        for (int i = 0; i < n; i++) results[i] = Hits[i];
        return n;
    }

    internal static int CopyFound(Collider[] results)
    {
        int n = Math.Min(results.Length, Found.Count);
        for (int i = 0; i < n; i++) results[i] = Found[i];
        return n;
    }
}
