/*
 * Gives callers the world's physics settings, the layer collision rules and the spatial queries,
 * while the work itself is done in PhysicsWorld and PhysicsQueries. Settings are read from and
 * written to the state of the current runtime. A cast or overlap builds a support shape and its
 * world bounds, hands both to PhysicsQueries, and gets a count back while the results stay in the
 * shared Hits or Found list. The public variants then differ only in how they read that list: the
 * first entry, a new array, or the caller's buffer. The list must therefore be read before another
 * query runs. ComputePenetration and ClosestPoint skip the world and test the shapes of given
 * colliders directly at the poses passed in.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// World settings, the layer collision matrix and the queries. Every query takes a layer mask and a trigger rule;
/// all-hit variants are sorted by distance and the non-allocating ones fill the caller's buffer.
/// A zero-length direction, or any size or point that is not a finite number, returns no hit.
/// Shape casts skip colliders the shape already overlaps at its start.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Points down the Y axis, with the strength of Earth's gravity in metres per second squared.
    /// </summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Runs once, before the first use of a static member here, so a query or setting cannot reach
    /// a world that was not started. The constants do not trigger it, because the compiler copies
    /// their values into the calling code.
    /// </summary>
    static Physics() => PhysicsWorld.EnsureStarted();

    /// <summary>
    /// Looked up at each access instead of being kept in a field, so the settings follow
    /// EngineRuntime.Current when another runtime becomes current.
    /// </summary>
    private static PhysicsState S => EngineRuntime.Current.Physics;

    public static Vector3 Gravity { get => S.Gravity; set => S.Gravity = value; }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers (default true).</summary>
    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }

    /// <summary>
    /// Solver substeps per physics step. 0 (the default) lets the layer choose: one, or more while awake joints need them
    /// (stiff springs and drives, heavy bodies hung on light ones, long chains), at most <see cref="MaxSubstepCount"/>.
    /// A positive value is used as it is.
    /// </summary>
    public static int SubstepCount
    {
        get => S.SubstepCount;
        // A negative count becomes 0, which means the automatic choice: -3 is stored as 0, while 4
        // is stored as 4.
        set => S.SubstepCount = Math.Max(0, value);
    }

    /// <summary>The most substeps the layer chooses by itself.</summary>
    public static int MaxSubstepCount
    {
        get => S.MaxSubstepCount;
        // The limit stays at 1 or more, so the automatic choice has room for at least one substep;
        // 0 and -5 are both stored as 1.
        set => S.MaxSubstepCount = Math.Max(1, value);
    }

    /// <summary>The substeps the last physics step ran.</summary>
    public static int CurrentSubstepCount { get => S.CurrentSubstepCount; internal set => S.CurrentSubstepCount = value; }

    public const int DefaultMaxSubstepCount = 8;

    /// <summary>
    /// A mask, not a layer index: only bit 2 is set, so its value is 4. Given to a method that
    /// takes a layer index, it would name layer 4 instead of layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.AllLayers;

    // ------------------------------------------------------------ layers

    /// <summary>Sets whether two layers collide; pairs of them already touching come apart at once.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Both indices are checked before either mask is written, so a bad second index cannot
        // leave the matrix changed on one side only.
        CheckLayer(layer1); CheckLayer(layer2);
        var m = PhysicsWorld.LayerCollisionMasks;
        if (ignore)
        {
            // The matrix is kept symmetric, so each layer's mask must lose the other's bit. For
            // layers 3 and 5 this clears bit 5 in m[3] and bit 3 in m[5]. When both arguments are
            // the same layer, the two lines clear the same bit, which does no harm.
            m[layer1] &= ~(1 << layer2);
            m[layer2] &= ~(1 << layer1);
            // Runs after both masks are written, because pairs that already touch have to be
            // judged by the new rule. Clearing the bits alone would only change the table.
            PairRefilter.All();
        }
        else
        {
            // Restoring sets the two mirrored bits and leaves existing pairs alone, since there is
            // nothing to take apart.
            m[layer1] |= 1 << layer2;
            m[layer2] |= 1 << layer1;
        }
    }

    /// <summary>
    /// The stored bits mean "collides", so the answer is the negation of LayersCollide.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1); CheckLayer(layer2);
        return !PhysicsWorld.LayersCollide(layer1, layer2);
    }

    /// <summary>The layers a layer collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        // Bit n stands for layer n. Layer 31 uses the sign bit, so a mask that contains it is a
        // negative number and should be tested with bit operations, not by comparing its size.
        return PhysicsWorld.LayerCollisionMasks[layer];
    }

    /// <summary>Ignores (or restores) contacts and trigger reports between two colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        PhysicsWorld.SetIgnoreCollision(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => PhysicsWorld.GetIgnoreCollision(collider1, collider2);

    /// <summary>
    /// Layers are bits of a 32-bit int, hence the range 0 to 31. C# uses only the low five bits of
    /// a shift count, so without this check 1 &lt;&lt; 32 would equal 1 and layer 32 would quietly
    /// act on the bit of layer 0. The exception names the parameter "layer" whichever argument of
    /// the caller was bad.
    /// </summary>
    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31");
    }

    /// <summary>
    /// Makes the shapes of the colliders under <paramref name="root"/> (inactive ones included) that have not been in the world
    /// yet, static ones and those below a body, and the bodies' own room in the world, so switching them on later costs no
    /// allocation. Returns how many colliders were prepared.
    /// </summary>
    public static int PrepareColliders(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return PhysicsWorld.PrepareShapes(root);
    }

    /// <summary>Pushes object poses moved by code to their bodies now (the step does it anyway).</summary>
    public static void SyncTransforms() => PhysicsWorld.SyncTransforms();

    // ------------------------------------------------------------ rays

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Collects all hits along the ray and then takes the first of the sorted list, so a single-hit
    /// call does the same search as RaycastAll and only saves the array.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(PhysicsQueries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction), out hitInfo);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsQueries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        // Copies the shared list, so the caller's array stays as it is when a later query refills
        // Hits. The count returned by the query is not needed here.
        return PhysicsQueries.Hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills the buffer with the nearest hits, sorted by distance; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Checked before the query, so a null buffer fails without any search being done and
        // without touching the shared list.
        ArgumentNullException.ThrowIfNull(results);
        PhysicsQueries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return PhysicsQueries.CopyHits(results);
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        hitInfo = default;
        // Written as a negated comparison so that a NaN length, for which every comparison is
        // false, also leaves here. It also keeps the division below away from zero when both
        // points coincide.
        if (!(len > 1e-8f)) return false;
        // The direction is scaled to unit length and the segment's length becomes the range, so
        // nothing beyond the end is hit. From (0,0,0) to (0,0,5) this casts along (0,0,1) with a
        // maximum distance of 5.
        return Raycast(start, d / len, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    // ------------------------------------------------------------ sphere casts

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(SphereSweep(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction), out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.Origin, radius, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.Origin, radius, ray.Direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The count is ignored because the hits are read from the shared list on the next line;
        // the sweep must finish first.
        SphereSweep(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        return PhysicsQueries.Hits.ToArray();
    }

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCastAll(ray.Origin, radius, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        SphereSweep(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        return PhysicsQueries.CopyHits(results);
    }

    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCastNonAlloc(ray.Origin, radius, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Common path of the sphere casts. Code inside the assembly can also leave one collider out
    /// and choose how shapes overlapped at the start are treated; the public casts keep the
    /// defaults, which exclude nothing and skip such overlaps.
    /// </summary>
    internal static int SphereSweep(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, Collider? exclude = null,
        PhysicsQueries.StartOverlap startOverlap = PhysicsQueries.StartOverlap.Skip)
    {
        // Leaves through NoHits and not with a bare 0, because callers such as SphereCastAll read
        // the shared list afterwards and would otherwise return the hits of an earlier query.
        if (!float.IsFinite(radius)) return PhysicsQueries.NoHits();
        // A zero or negative radius is cast as a plain ray. The start overlap rule is not passed
        // on here, as it applies to shapes with a size.
        if (!(radius > 0f)) return PhysicsQueries.RaycastAll(origin, direction, maxDistance, layerMask, q, exclude);
        var support = SupportPrimitives.CreateSphere(radius);
        var r = new Vector3(radius);
        // The bounds enclose the sphere at its start; direction and distance are passed
        // separately. With origin (0,1,0) and radius 0.5 they run from (-0.5,0.5,-0.5) to
        // (0.5,1.5,0.5). A sphere looks the same from all sides, so the identity rotation is
        // enough.
        return PhysicsQueries.SweepAll(ref support, JQuaternion.Identity, origin, direction, maxDistance, origin - r, origin + r, layerMask, q, startOverlap, exclude);
    }

    // ------------------------------------------------------------ box casts

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(BoxSweep(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction), out hitInfo);

    /// <summary>
    /// Casts an unrotated box with unlimited range, the default raycast layers and the global
    /// trigger rule.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo)
        => BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity);

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BoxSweep(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction);
        return PhysicsQueries.Hits.ToArray();
    }

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        BoxSweep(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction);
        return PhysicsQueries.CopyHits(results);
    }

    /// <summary>
    /// Common path of the box casts: builds the box and the axis-aligned bounds of its rotated form
    /// at the start, then sweeps it. Colliders it already overlaps there are skipped.
    /// </summary>
    private static int BoxSweep(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!Rigidbody.IsFinite(halfExtents)) return PhysicsQueries.NoHits();
        // The sign of a half extent carries no meaning, so (-1,2,1) gives the same box as (1,2,1).
        // A negative size would turn the bounds below inside out.
        var h = Vector3.Abs(halfExtents);
        var support = SupportPrimitives.CreateBox(h);
        var e = RotatedExtents(h, orientation);
        return PhysicsQueries.SweepAll(ref support, Quaternion.Normalize(orientation), center, direction, maxDistance, center - e, center + e, layerMask, q, PhysicsQueries.StartOverlap.Skip, null);
    }

    /// <summary>
    /// Half size of the axis-aligned box that encloses a rotated box. The matrix rows are the box's
    /// own axes in world space, so each world axis adds up how far all three reach along it, with
    /// absolute values because a box extends both ways. Half extents (3,2,1) turned 90 degrees
    /// about Y give (1,2,3). The quaternion is normalized first, as an unnormalized one would not
    /// yield a pure rotation.
    /// </summary>
    private static Vector3 RotatedExtents(Vector3 h, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    // ------------------------------------------------------------ capsule casts

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => First(CapsuleSweep(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction), out hitInfo);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CapsuleSweep(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        return PhysicsQueries.Hits.ToArray();
    }

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CapsuleSweep(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction);
        return PhysicsQueries.CopyHits(results);
    }

    /// <summary>
    /// Common path of the capsule casts. The two points are the centres of the round ends, so the
    /// whole capsule is longer than their distance by twice the radius.
    /// </summary>
    internal static int CapsuleSweep(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q,
        Collider? exclude = null, PhysicsQueries.StartOverlap startOverlap = PhysicsQueries.StartOverlap.Skip)
    {
        if (!Rigidbody.IsFinite(point1) || !Rigidbody.IsFinite(point2) || !float.IsFinite(radius)) return PhysicsQueries.NoHits();
        CapsuleFrame(point1, point2, out var centre, out float half, out var rot);
        // With neither thickness nor length only a point is left, which is cast as a ray. Without
        // a radius but with a length, the capsule goes on as a very thin one.
        if (!(radius > 0f) && half <= 1e-6f) return PhysicsQueries.RaycastAll(centre, direction, maxDistance, layerMask, q, exclude);
        var support = SupportPrimitives.CreateCapsule(MathF.Max(radius, 1e-5f), half);
        var r = new Vector3(MathF.Max(radius, 1e-5f));
        // The bounds of a capsule are those of its two end spheres. Points (0,0,0) and (0,2,0)
        // with radius 0.5 give (-0.5,-0.5,-0.5) to (0.5,2.5,0.5), around a centre of (0,1,0) and a
        // half length of 1.
        return PhysicsQueries.SweepAll(ref support, rot, centre, direction, maxDistance, Vector3.Min(point1, point2) - r, Vector3.Max(point1, point2) + r, layerMask, q, startOverlap, exclude);
    }

    /// <summary>
    /// Turns two end points into the centre, half length and rotation that a capsule standing along
    /// its own Y axis needs. Points (0,0,0) and (4,0,0) give centre (2,0,0), half length 2 and a
    /// rotation that takes Y to X. Shared by the sweep and the overlap, so both place the capsule
    /// alike.
    /// </summary>
    internal static void CapsuleFrame(Vector3 p1, Vector3 p2, out Vector3 centre, out float halfLength, out Quaternion rotation)
    {
        centre = (p1 + p2) * 0.5f;
        var axis = p2 - p1;
        halfLength = axis.Length() * 0.5f;
        // Twice the half length is the full length, so the division yields a unit axis. Points
        // that nearly coincide have no usable direction and would divide by about zero; the
        // capsule is then practically a sphere, so identity serves.
        rotation = halfLength > 1e-6f ? Mathx.FromToRotation(Vector3.UnitY, axis / (halfLength * 2f)) : Quaternion.Identity;
    }

    // ------------------------------------------------------------ overlaps

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The last argument is false because all colliders are wanted; the Check methods pass
        // true, as one is enough for their answer.
        SphereOverlap(position, radius, layerMask, queryTriggerInteraction, false);
        return PhysicsQueries.Found.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        SphereOverlap(position, radius, layerMask, queryTriggerInteraction, false);
        return PhysicsQueries.CopyFound(results);
    }

    /// <summary>
    /// Uses the raycast layers by default, while OverlapSphere uses all layers. Pass the same mask
    /// to both when their answers have to agree.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereOverlap(position, radius, layerMask, queryTriggerInteraction, true) > 0;

    /// <summary>
    /// Common path of the sphere overlaps; returns the count and leaves the colliders in the shared
    /// Found list.
    /// </summary>
    internal static int SphereOverlap(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q, bool first, Collider? exclude = null)
    {
        if (!float.IsFinite(radius)) return PhysicsQueries.NoneFound();
        // A zero or negative radius becomes a tiny sphere, so the call tests practically a single
        // point. The bounds on the next line use the same raised radius, so they still enclose the
        // shape.
        var support = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var r = new Vector3(MathF.Max(radius, 1e-5f));
        return PhysicsQueries.OverlapAll(ref support, JQuaternion.Identity, position, position - r, position + r, layerMask, q, first, exclude);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BoxOverlap(center, halfExtents, orientation, layerMask, queryTriggerInteraction, false);
        return PhysicsQueries.Found.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        BoxOverlap(center, halfExtents, orientation, layerMask, queryTriggerInteraction, false);
        return PhysicsQueries.CopyFound(results);
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => BoxOverlap(center, halfExtents, orientation, layerMask, queryTriggerInteraction, true) > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents) => CheckBox(center, halfExtents, Quaternion.Identity);

    private static int BoxOverlap(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q, bool first)
    {
        if (!Rigidbody.IsFinite(halfExtents)) return PhysicsQueries.NoneFound();
        // Each axis is raised to a small minimum, so a flat box keeps some thickness: (1,0,1)
        // becomes (1,0.00001,1). The rotated bounds are computed from these raised values to match
        // the tested shape.
        var h = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        var support = SupportPrimitives.CreateBox(h);
        var e = RotatedExtents(h, orientation);
        return PhysicsQueries.OverlapAll(ref support, Quaternion.Normalize(orientation), center, center - e, center + e, layerMask, q, first);
    }

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CapsuleOverlap(point0, point1, radius, layerMask, queryTriggerInteraction, false);
        return PhysicsQueries.Found.ToArray();
    }

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CapsuleOverlap(point0, point1, radius, layerMask, queryTriggerInteraction, false);
        return PhysicsQueries.CopyFound(results);
    }

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CapsuleOverlap(start, end, radius, layerMask, queryTriggerInteraction, true) > 0;

    /// <summary>
    /// Common path of the capsule overlaps. Coinciding points need no special case as in the sweep:
    /// the half length is then zero and the capsule acts as a sphere.
    /// </summary>
    internal static int CapsuleOverlap(Vector3 p0, Vector3 p1, float radius, int layerMask, QueryTriggerInteraction q, bool first, Collider? exclude = null)
    {
        if (!Rigidbody.IsFinite(p0) || !Rigidbody.IsFinite(p1) || !float.IsFinite(radius)) return PhysicsQueries.NoneFound();
        CapsuleFrame(p0, p1, out var centre, out float half, out var rot);
        float r = MathF.Max(radius, 1e-5f);
        var support = SupportPrimitives.CreateCapsule(r, half);
        var rv = new Vector3(r);
        return PhysicsQueries.OverlapAll(ref support, rot, centre, Vector3.Min(p0, p1) - rv, Vector3.Max(p0, p1) + rv, layerMask, q, first, exclude);
    }

    // ------------------------------------------------------------ pairs

    /// <summary>
    /// Whether two colliders placed at the given poses overlap; if so, the direction and distance that move the first one out.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA, Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        ArgumentNullException.ThrowIfNull(colliderA);
        ArgumentNullException.ThrowIfNull(colliderB);
        // Set before the search, so a pair of colliders that does not overlap returns false with a
        // zero direction and zero distance.
        direction = Vector3.Zero;
        distance = 0f;
        bool any = false;
        JQuaternion oa = Quaternion.Normalize(rotationA), ob = Quaternion.Normalize(rotationB);
        JVector pa = positionA, pb = positionB;
        // A collider can consist of several shapes, so each shape of one is tested against each of
        // the other, and the deepest overlap decides the result.
        foreach (var sa in colliderA.Entry.Shapes)
        {
            var a = new NodeSupport(sa);
            foreach (var sb in colliderB.Entry.Shapes)
            {
                var b = new NodeSupport(sb);
                // Overlap only answers yes or no and sorts out separate shapes; Collision then
                // finds the normal and depth. A pair for which either fails adds nothing.
                if (!NarrowPhase.Overlap(a, b, oa, ob, pa, pb)) continue;
                if (!NarrowPhase.Collision(a, b, oa, ob, pa, pb, out _, out _, out var n, out float depth)) continue;
                // The "any" flag lets the first overlapping pair in even at depth 0, which would
                // otherwise lose against the starting distance of 0. After that only a deeper pair
                // replaces it: of depths 0.1, 0.3 and 0.2 the result is 0.3.
                if (depth <= distance && any) continue;
                any = true;
                distance = MathF.Max(0f, depth);
                // The normal is reversed so that adding direction times distance to the position
                // of colliderA moves it out of colliderB, and not further in.
                direction = -(Vector3)n;
            }
        }
        return any;
    }

    /// <summary>The point on a collider placed at a pose nearest to a point (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(collider);
        // The query point is treated as a shape without size, so the same distance routine works
        // for it as for two shapes. Its rotation has no effect, hence the identity.
        var p = SupportPrimitives.CreatePoint();
        // Starting with the point itself means a collider without shapes returns the point
        // unchanged.
        Vector3 best = point;
        float bestD = float.PositiveInfinity;
        JQuaternion id = JQuaternion.Identity, o = Quaternion.Normalize(rotation);
        JVector jp = point, pos = position;
        foreach (var s in collider.Entry.Shapes)
        {
            var sup = new NodeSupport(s);
            // Distance reports false when the two overlap, which means the point lies inside this
            // shape. No other shape can be nearer than that, so the search ends here.
            if (!NarrowPhase.Distance(p, sup, id, o, jp, pos, out _, out var onShape, out _, out float d)) return point;
            // Only a strictly smaller distance replaces the best one, so on a tie the earlier
            // shape wins: with 2, 0.5 and 0.5 the second shape supplies the point.
            if (d < bestD) { bestD = d; best = onShape; }
        }
        return best;
    }

    /// <summary>
    /// Turns a query's count into the usual bool and out pair. It relies on Hits still holding the
    /// results of the query that produced the count, and on their order by distance, which makes
    /// entry 0 the nearest. Without a hit the caller gets a default RaycastHit.
    /// </summary>
    private static bool First(int count, out RaycastHit hit)
    {
        if (count > 0) { hit = PhysicsQueries.Hits[0]; return true; }
        hit = default;
        return false;
    }
}
