using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Colliders entering and leaving the world, their shapes built, kept and put back, and the static bodies they sit on.
internal static partial class PhysicsWorld
{
    private static readonly List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> buildScratch = new();
    // A streaming city takes static colliders out of the world and puts them back all the time: their Jitter bodies stay in
    // the world without shapes for the next static collider, and each collider keeps its shapes for its own return.
    private static readonly Stack<JBody> spareStaticBodies = new();
    private const int MaxSpareStaticBodies = 4096;
    private static int nextColliderId;
    /// <summary>Shapes built ahead of time since the world was made, which may all be in it at once later.</summary>
    private static int preparedShapes;
    /// <summary>
    /// What all the colliders and bodies prepared since the world was made may add to its lists at once later: pooled
    /// copies prepared one template at a time are taken together (parked cars filling a street as its sectors wake),
    /// so room for one template's share over the lists' length at the time was outgrown by the next.
    /// </summary>
    private static int preparedColliders, preparedTriggers, preparedBodies, preparedBodyShapes;

    internal static void Refresh(Collider c)
    {
        bool wants = c.WantsWorld && c.SceneObject.ActiveInHierarchy;
        if (wants && !c.Entry.InWorld) AddToWorld(c);
        else if (!wants && c.Entry.InWorld) RemoveFromWorld(c);
    }

    private static void AddToWorld(Collider c)
    {
        var e = c.Entry;
        if (e.Id == 0) e.Id = ++nextColliderId;
        e.InWorld = true;
        e.WorldIndex = Colliders.Count;
        Colliders.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        Attach(c, FindBody(c));
        c.Node.PhysicsWatchers++;
    }

    private static void RemoveFromWorld(Collider c)
    {
        var e = c.Entry;
        DetachShapes(c);
        int i = e.WorldIndex;
        int last = Colliders.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(Colliders[i], c))
        {
            Colliders[i] = Colliders[last];
            Colliders[i].Entry.WorldIndex = i;
            Colliders.RemoveAt(last);
        }
        e.WorldIndex = -1;
        RemoveTrigger(c);
        e.InWorld = false;
        c.Node.PhysicsWatchers--;
        ContactTracker.ColliderRemoved(c);
        TriggerTracker.ColliderRemoved(c);
    }

    private static void AddTrigger(Collider c)
    {
        if (c.Entry.TriggerIndex >= 0) return;
        c.Entry.TriggerIndex = Triggers.Count;
        Triggers.Add(c);
    }

    private static void RemoveTrigger(Collider c)
    {
        int i = c.Entry.TriggerIndex;
        if (i < 0) return;
        SwapRemove(Triggers, i, static (t, k) => t.Entry.TriggerIndex = k);
        c.Entry.TriggerIndex = -1;
    }

    /// <summary>Takes an item out of an unordered list by moving the last one into its place, and tells that one its new index.</summary>
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        list[index] = list[last];
        setIndex(list[index], index);
        list.RemoveAt(last);
    }

    internal static void TriggerFlagChanged(Collider c)
    {
        if (!c.Entry.InWorld) return;
        if (c.IsTrigger) AddTrigger(c); else RemoveTrigger(c);
        Rebuild(c);
    }

    /// <summary>The nearest active body at or above the collider's object; meshes and controllers are always static.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        if (c is MeshCollider or CharacterController) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!so.ActiveInHierarchy) return null;
            var rb = so.GetComponent<Rigidbody>();
            if (rb is not null && !rb.destroyed) return rb;
        }
        return null;
    }

    /// <summary>Makes the collider's shapes again (a size or centre changed), keeping its body.</summary>
    internal static void Rebuild(Collider c)
    {
        var e = c.Entry;
        if (!e.InWorld)
        {
            e.SpareShapes.Clear();
            return;
        }
        var rb = e.Body;
        DetachShapes(c);
        e.SpareShapes.Clear();
        Attach(c, rb is not null && rb.Entry.Jitter is not null ? rb : FindBody(c));
    }

    private static void Attach(Collider c, Rigidbody? rb)
    {
        var e = c.Entry;
        if (rb is not null)
        {
            EnsureBody(rb);
            if (rb.Entry.Jitter is null) rb = null;
        }
        var scale = c.Transform.LossyScale;
        e.SyncScale = scale;
        bool spares = e.SpareShapes.Count > 0 && e.SpareScale == scale && e.SpareOnBody == (rb is not null);
        if (rb is null && spares)
        {
            AttachSpareShapes(c);
            return;
        }
        buildScratch.Clear();
        if (spares)
        {
            // The shapes it had on a body: the same geometry, placed again below whichever body takes it now.
            foreach (var s in e.SpareShapes) buildScratch.Add((s.OriginalShape, s.LocalOffset, s.LocalRotation));
        }
        else
        {
            e.SpareShapes.Clear();
            c.BuildShapes(buildScratch, scale);
        }
        JBody jb;
        JVector relPos;
        Quaternion relRot;
        JVector comOffset;
        if (rb is not null)
        {
            jb = rb.Entry.Jitter!;
            e.Body = rb;
            BodyVersion++;
            rb.Entry.Colliders.Add(c);
            var nodeRot = rb.Transform.Rotation;
            var inv = Quaternion.Inverse(nodeRot);
            relPos = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
            relRot = Quaternion.Normalize(inv * c.Transform.Rotation);
            e.SyncPosition = relPos;
            e.SyncRotation = relRot;
            comOffset = rb.Entry.Com;
            rb.Entry.MassDirty = true;
        }
        else
        {
            e.Body = null;
            BodyVersion++;
            jb = RentStaticBody(c);
            relPos = JVector.Zero;
            relRot = Quaternion.Identity;
            e.SyncPosition = c.Transform.Position;
            e.SyncRotation = c.Transform.Rotation;
            e.SyncStamp = c.Transform.PoseStamp;
            comOffset = JVector.Zero;
        }
        var relMatrix = Collider.ToMatrix(relRot);
        for (int k = 0; k < buildScratch.Count; k++)
        {
            var (inner, offset, rot) = buildScratch[k];
            var nodeT = relPos + JVector.Transform(offset, relMatrix);
            var nodeM = JMatrix.Multiply(relMatrix, rot);
            ColliderShape s;
            if (spares)
            {
                s = e.SpareShapes[k];
                s.Sensor = c.IsTrigger;
                s.Place(nodeT, nodeM, comOffset);
            }
            else
            {
                s = new ColliderShape(c, inner, offset, rot, nodeT, nodeM, comOffset, rb is null) { Sensor = c.IsTrigger };
            }
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            ShapesById[s.ShapeId] = s;
            e.Shapes.Add(s);
            AddMoving(s);
        }
        buildScratch.Clear();
        e.SpareShapes.Clear();
        RefreshFilter(c);
        if (rb is not null && !Stepping) RebuildMassNow(rb);
    }

    /// <summary>A static Jitter body for the collider, placed at its object: a spare one when there is one.</summary>
    private static JBody RentStaticBody(Collider c)
    {
        JBody? jb = null;
        while (spareStaticBodies.Count > 0 && jb is null)
        {
            var spare = spareStaticBodies.Pop();
            if (spare.IsValid) jb = spare;
        }
        jb ??= CreateJitterBody(MotionType.Static);
        var t = c.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        c.Entry.StaticBody = jb;
        return jb;
    }

    /// <summary>Moves a static collider's body to where its object is now, outside the step (a controller that moved itself).</summary>
    internal static void PlaceStaticBody(Collider c)
    {
        var e = c.Entry;
        if (e.StaticBody is null) return;
        var t = c.Transform;
        e.StaticBody.Position = t.Position;
        e.StaticBody.Orientation = t.Rotation;
        e.SyncPosition = t.Position;
        e.SyncRotation = t.Rotation;
        e.SyncStamp = t.PoseStamp;
    }

    /// <summary>
    /// Builds, ahead of time, the shapes of the colliders under <paramref name="root"/> that were never in the world, as if
    /// each had been in it once, and spare Jitter bodies for the bodies there: a streaming city switches its sectors on and
    /// places pooled copies during play, and a first entry would make these then. Colliders in the world or already holding
    /// shapes are left.
    /// </summary>
    internal static int PrepareShapes(SceneObject root)
    {
        int prepared = 0, shapeCount = 0, triggers = 0, bodies = 0, statics = 0;
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
        {
            if (c.Entry.InWorld || c.destroyed || !c.HasShapes || c.Entry.SpareShapes.Count > 0) continue;
            // A collider below a body joins that body when it enters; its shapes are placed in the body's frame then.
            bool onBody = HasBodyAbove(c);
            var scale = c.Transform.LossyScale;
            buildScratch.Clear();
            c.BuildShapes(buildScratch, scale);
            foreach (var (inner, offset, rot) in buildScratch)
                c.Entry.SpareShapes.Add(new ColliderShape(c, inner, offset, rot, offset, rot, JVector.Zero, onStaticBody: !onBody));
            buildScratch.Clear();
            c.Entry.SpareScale = scale;
            c.Entry.SpareOnBody = onBody;
            // The lists the collider fills on entry are sized now too.
            if (c.Entry.Shapes.Capacity < c.Entry.SpareShapes.Count) c.Entry.Shapes.Capacity = c.Entry.SpareShapes.Count;
            shapeCount += c.Entry.SpareShapes.Count;
            prepared++;
            if (!onBody) statics++;
            if (c.IsTrigger) triggers++;
        }
        preparedColliders += prepared;
        preparedTriggers += triggers;
        Colliders.EnsureCapacity(Colliders.Count + preparedColliders);
        Triggers.EnsureCapacity(Triggers.Count + preparedTriggers);
        ShapesById.EnsureCapacity(ShapesById.Count + preparedShapes + shapeCount);
        int bodyShapes = 0;
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>(true))
        {
            if (rb.Entry.Jitter is not null || rb.destroyed) continue;
            bodies++;
            // The body's list of its colliders is sized for them now, as a collider's own list is.
            int below = 0;
            foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>(true))
            {
                below++;
                bodyShapes += c.Entry.SpareShapes.Count;
            }
            rb.Entry.Colliders.EnsureCapacity(below);
        }
        preparedBodies += bodies;
        preparedBodyShapes += bodyShapes;
        Bodies.EnsureCapacity(Bodies.Count + preparedBodies);
        if (bodies > 0) JitterReserve.ContinuousBodies(World, Bodies.Count + preparedBodies);
        JitterReserve.Arbiters(World, 4 * preparedBodyShapes);
        MovingShapes.EnsureCapacity(MovingShapes.Count + preparedBodyShapes);
        ReserveStaticBodies(statics);
        ReserveBodies(bodies);
        // Every shape in the world and every one prepared may leave at once (sectors sleeping together).
        preparedShapes += shapeCount;
        JitterReserve.TreeFreeNodes(World.DynamicTree, ShapesById.Count + preparedShapes);
        JitterReserve.TreeMoved(World.DynamicTree, ShapesById.Count + preparedShapes);
        return prepared;
    }

    /// <summary>
    /// Makes spare static bodies now, enough for the given number of colliders more to enter at once (up to the cap of
    /// spares): a Jitter body is a large allocation, and sectors waking during play would otherwise make theirs then.
    /// </summary>
    private static void ReserveStaticBodies(int colliders)
    {
        int wanted = Math.Min(MaxSpareStaticBodies, spareStaticBodies.Count + colliders);
        spareStaticBodies.EnsureCapacity(MaxSpareStaticBodies);
        while (spareStaticBodies.Count < wanted) spareStaticBodies.Push(CreateJitterBody(MotionType.Static));
    }

    // A collider whose object or an ancestor carries a body joins that body when it enters, so its shapes are made then.
    private static bool HasBodyAbove(Collider c)
    {
        if (c is MeshCollider or CharacterController) return false;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { destroyed: false }) return true;
        return false;
    }

    /// <summary>Puts back the shapes the collider had when it left the world (same geometry and scale), on a static body.</summary>
    private static void AttachSpareShapes(Collider c)
    {
        var e = c.Entry;
        e.Body = null;
        BodyVersion++;
        var jb = RentStaticBody(c);
        var t = c.Transform;
        e.SyncPosition = t.Position;
        e.SyncRotation = t.Rotation;
        e.SyncStamp = t.PoseStamp;
        foreach (var s in e.SpareShapes)
        {
            s.Sensor = c.IsTrigger;
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            ShapesById[s.ShapeId] = s;
            e.Shapes.Add(s);
            AddMoving(s);
        }
        e.SpareShapes.Clear();
        RefreshFilter(c);
    }

    private static void AddMoving(ColliderShape s)
    {
        if (!s.Moves || s.MovingIndex >= 0) return;
        s.MovingIndex = MovingShapes.Count;
        MovingShapes.Add(s);
    }

    private static void RemoveMoving(ColliderShape s)
    {
        int i = s.MovingIndex;
        if (i < 0) return;
        SwapRemove(MovingShapes, i, static (m, k) => m.MovingIndex = k);
        s.MovingIndex = -1;
    }

    private static void DetachShapes(Collider c)
    {
        var e = c.Entry;
        // Already off its body (the body left first and let it go): what it kept for its return stays kept.
        if (e.Shapes.Count == 0 && e.StaticBody is null && e.Body is null) return;
        var sb = e.StaticBody;
        bool keep = sb is not null && sb.IsValid && spareStaticBodies.Count < MaxSpareStaticBodies;
        bool onBody = e.Body is not null, whole = true;
        e.SpareShapes.Clear();
        e.SpareOnBody = onBody;
        foreach (var s in e.Shapes)
        {
            ShapesById.Remove(s.ShapeId);
            RemoveMoving(s);
            if (s.RigidBody is not { } owner || !owner.IsValid)
            {
                whole = false;
                continue;
            }
            if (!ReferenceEquals(owner, sb))
            {
                owner.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                // A pooled vehicle leaves and comes back with its body: its shapes come back with it.
                if (onBody) e.SpareShapes.Add(s);
            }
            else if (keep)
            {
                owner.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                e.SpareShapes.Add(s);
            }
        }
        // Shapes left on a body that is gone cannot be put on another: the collider makes new ones.
        if (onBody && !whole) e.SpareShapes.Clear();
        e.SpareScale = e.SyncScale;
        e.Shapes.Clear();
        if (sb is not null)
        {
            if (keep) spareStaticBodies.Push(sb);
            else if (sb.IsValid) World.Remove(sb);
            e.StaticBody = null;
        }
        if (e.Body is not null)
        {
            e.Body.Entry.Colliders.Remove(c);
            e.Body.Entry.MassDirty = true;
            e.Body = null;
            BodyVersion++;
        }
    }

    internal static JBody CreateJitterBody(MotionType type)
    {
        var jb = World.CreateRigidBody();
        jb.AffectedByGravity = false;
        jb.Damping = (0f, 0f);
        jb.Friction = PlainFriction;
        jb.Restitution = 0f;
        jb.MotionType = type;
        JitterReserve.Contacts(jb);
        return jb;
    }
}
