/*
 * Runs the engine's non-allocating physics queries and translates their results into the caller's
 * ViewHit buffer. The two casts borrow an array from Scratch and pass it through Copy, while
 * OverlapSphere fills its own collider array. These arrays are shared between calls, so one
 * instance can serve only one query at a time. Buffer entries past the returned count keep
 * whatever they held before.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Character;

/// <summary>The view casts on the engine's physics, over the default cast layers, into reused buffers.</summary>
public sealed class PhysicsViewCasts : IViewCastWorld
{
    private readonly RaycastHit[] hits = new RaycastHit[ViewCasts.MaxHits];
    private readonly Collider[] overlaps = new Collider[ViewCasts.MaxHits];

    /// <summary>
    /// Serves callers whose buffer is shorter than MaxHits, and is replaced when a different short
    /// length is asked for.
    /// </summary>
    private RaycastHit[] sized = Array.Empty<RaycastHit>();

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, ViewHit[] buffer)
    {
        var scratch = Scratch(buffer);
        return Copy(scratch, Physics.RaycastNonAlloc(origin, direction, scratch, maxDistance, Physics.DefaultRaycastLayers), buffer);
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, ViewHit[] buffer)
    {
        var scratch = Scratch(buffer);
        return Copy(scratch, Physics.SphereCastNonAlloc(origin, radius, direction, scratch, maxDistance, Physics.DefaultRaycastLayers), buffer);
    }

    public int OverlapSphere(Vector3 center, float radius, ViewHit[] buffer)
    {
        int n = Math.Min(Physics.OverlapSphereNonAlloc(center, radius, overlaps, Physics.DefaultRaycastLayers), buffer.Length);
        for (int i = 0; i < n; i++)
        {
            var c = overlaps[i];
            // An overlap has no contact point, so the sphere's centre is given; normal and
            // onRigidbody stay at their defaults, even for a collider on a rigidbody.
            buffer[i] = new ViewHit { distance = 0f, point = center, sceneObject = c.SceneObject, isTrigger = c.IsTrigger };
            // Dropping the reference keeps this long-lived array from holding on to destroyed
            // colliders; Copy clears its entries for the same reason.
            overlaps[i] = null!;
        }
        return n;
    }

    // Never more hits than the caller can take: the physics fills the nearest ones first.
    // The casts' buffers come in two fixed sizes, so the smaller scratch is made once.
    private RaycastHit[] Scratch(ViewHit[] buffer)
    {
        if (buffer.Length >= hits.Length)
            return hits;
        // A ten-slot buffer allocates on its first call, and further ten-slot calls reuse that
        // array.
        if (sized.Length != buffer.Length)
            sized = new RaycastHit[buffer.Length];
        return sized;
    }

    private static int Copy(RaycastHit[] scratch, int count, ViewHit[] buffer)
    {
        count = Math.Min(count, buffer.Length);
        for (int i = 0; i < count; i++)
        {
            var h = scratch[i];
            buffer[i] = new ViewHit
            {
                distance = h.Distance,
                point = h.Point,
                normal = h.Normal,
                sceneObject = h.SceneObject,
                isTrigger = h.Collider != null && h.Collider.IsTrigger,
                onRigidbody = h.Collider?.AttachedRigidbody != null,
            };
            scratch[i] = default;
        }
        return count;
    }
}
