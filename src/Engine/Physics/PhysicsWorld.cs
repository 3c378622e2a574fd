using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The one Jitter world behind the components, and the physics step:
/// pending body changes → World.Step → poses written back → joint breaks → collision callbacks → trigger callbacks.
/// </summary>
internal static class PhysicsWorld
{
    private sealed class Module : IEngineModule
    {
        public ModuleOrder Order => ModuleOrder.Physics;
        public void OnReset() => ResetWorld();
        public void OnFixedStep(float dt) => Step(dt);
        public void OnBeforeFixedSteps() => BodyInterpolation.BeforeSteps();
        public void OnAfterFixedSteps() => BodyInterpolation.AfterSteps();
        public void OnFrameUpdate() => PhysicsDebug.FrameUpdate();
        public void OnBeforeDraw() => PhysicsDebug.BeforeDraw();
    }

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            // Jitter drops these pairs itself right after this filter; saying so first spares the look at both colliders.
            ref var da = ref a.RigidBody.Data;
            ref var db = ref b.RigidBody.Data;
            if (!da.IsActive && !db.IsActive) return false;
            if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
            return ShouldCollide(a.Owner, b.Owner);
        }
    }

    /// <summary>
    /// The broad phase's pair filter: besides shapes of one body, two colliders without bodies never touch (Jitter would
    /// test them every step only to drop them), so a city of static blocks keeps no pairs between its blocks.
    /// </summary>
    private static bool TreePairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            return !(a.OnStaticBody && b.OnStaticBody) && !ReferenceEquals(a.RigidBody, b.RigidBody);
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    /// <summary>
    /// Every Jitter body gets this friction and no bounce, so for two colliders whose materials combine to just that,
    /// Jitter's own rule (the larger of the bodies' values) already gives the pair's values.
    /// </summary>
    internal const float PlainFriction = 0.6f;

    private static bool IsPlain(PhysicMaterial m)
        => m.DynamicFriction == PlainFriction && m.StaticFriction == PlainFriction && m.Bounciness == 0f
           && m.FrictionCombine != PhysicMaterialCombine.Multiply;

    /// <summary>
    /// Jitter combines friction and bounce by its own rule when it makes a pair's arbiter, before any event is raised,
    /// so the pair's arbiter is made here first, with the materials' combined values.
    /// </summary>
    private sealed class MaterialFilter : INarrowPhaseFilter
    {
        public INarrowPhaseFilter? Inner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (Inner is not null && !Inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (IsPlain(a.Owner.EffectiveMaterial) && IsPlain(b.Owner.EffectiveMaterial)) return true;
            if (!World.GetArbiter(a.ShapeId, b.ShapeId, out _)) PairMaterials.Begin(a, b, pointA, pointB, normal);
            return true;
        }
    }

    private static readonly Module module = new();
    private static readonly World.WorldStep driveJoints = static ts => Joint.DriveAll(ts.SubstepDt);
    internal static World World = null!;
    internal static readonly List<Collider> Colliders = new();
    internal static readonly List<Collider> Triggers = new();
    /// <summary>The shapes in the world that can move by themselves (see <see cref="ColliderShape.Moves"/>).</summary>
    internal static readonly List<ColliderShape> MovingShapes = new();
    internal static readonly List<Rigidbody> Bodies = new();
    internal static readonly List<Joint> Joints = new();
    internal static readonly List<WheelCollider> Wheels = new();
    internal static readonly Dictionary<ulong, ColliderShape> ShapesById = new();
    internal static readonly int[] LayerCollisionMasks = new int[32];
    private static readonly HashSet<ulong> ignoredColliderPairs = new();
    private static readonly HashSet<(ulong, ulong)> ignoredBodyPairs = new();
    private static readonly List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> buildScratch = new();
    // A streaming city takes static colliders out of the world and puts them back all the time: their Jitter bodies stay in
    // the world without shapes for the next static collider, and each collider keeps its shapes for its own return.
    private static readonly Stack<JBody> spareStaticBodies = new();
    private const int MaxSpareStaticBodies = 4096;
    // Bodies below another body in the hierarchy, parents first: writing a body's pose moves the objects below it, so
    // those with bodies of their own are put back at their own pose after the write-back.
    private static readonly List<Rigidbody> nestedBodies = new();
    private static int nestedHierarchyVersion = -1;
    private static bool nestedDirty = true;
    /// <summary>Set when a body's gravity switch or motion type changed, so the next step prepares its gravity afresh.</summary>
    internal static bool GravityDirty;
    private static float preparedSubstepDt = -1f;
    private static Vector3 preparedGravity;
    private static int nextColliderId;
    private static int seenHierarchyVersion = -1;
    internal static bool Stepping;

    static PhysicsWorld()
    {
        EngineRuntime.RegisterModule(module);
        SceneObject.PrimitiveColliderHook = AddPrimitiveCollider;
        SceneObject.LayerChangedHook = PairRefilter.Object;
        ResetWorld();
    }

    // The engine's scene code creates primitives before any physics type is touched, so the hook must be in place at load.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => EnsureStarted();
#pragma warning restore CA2255

    /// <summary>Runs the static constructor: registers the module and the primitive hook.</summary>
    internal static void EnsureStarted() { }

    internal static void ResetWorld()
    {
        World?.Dispose();
        World = new World
        {
            Gravity = JVector.Zero,
            BroadPhaseFilter = new LayerFilter(),
            AllowDeactivation = true,
            SubstepCount = 1,
        };
        World.NarrowPhaseFilter = new MaterialFilter { Inner = World.NarrowPhaseFilter };
        World.DynamicTree.Filter = TreePairFilter;
        World.PreSubStep += driveJoints;
        Colliders.Clear();
        Triggers.Clear();
        MovingShapes.Clear();
        Bodies.Clear();
        Joints.Clear();
        Wheels.Clear();
        ShapesById.Clear();
        spareStaticBodies.Clear();
        Array.Fill(LayerCollisionMasks, ~0);
        ignoredColliderPairs.Clear();
        ignoredBodyPairs.Clear();
        seenHierarchyVersion = -1;
        nestedBodies.Clear();
        nestedHierarchyVersion = -1;
        nestedDirty = true;
        GravityDirty = false;
        preparedSubstepDt = -1f;
        preparedGravity = Vector3.Zero;
        Transform.ClearPhysicsQueue();
        Stepping = false;
        JointSubsteps.Reset();
        BodyInterpolation.Reset();
        ContactTracker.Reset();
        PairMaterials.Reset();
        TriggerTracker.Reset();
        Physics.ResetSettings();
        PhysicsDebug.Reset();
    }

    private static void AddPrimitiveCollider(SceneObject so, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube: so.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: so.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule: so.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Cylinder:
                var c = so.AddComponent<CapsuleCollider>();
                c.Height = 2f;
                break;
            case PrimitiveType.Plane:
                var p = so.AddComponent<BoxCollider>();
                p.Size = new Vector3(10f, 0.001f, 10f);
                break;
            case PrimitiveType.Quad:
                var q = so.AddComponent<BoxCollider>();
                q.Size = new Vector3(1f, 1f, 0.001f);
                break;
        }
    }

    // ---------------------------------------------------------------- filters

    internal static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    internal static bool LayersCollide(int la, int lb) => (LayerCollisionMasks[la] & (1 << lb)) != 0;

    internal static bool ShouldCollide(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || a.IsTrigger || b.IsTrigger) return false;
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        var ra = a.body; var rb = b.body;
        if (ra is not null && !ra.DetectCollisions) return false;
        if (rb is not null && !rb.DetectCollisions) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(PairKey(a.id, b.id))) return false;
        if (ignoredBodyPairs.Count > 0 && ra is not null && ra.body is not null)
        {
            ulong ia = ra.body.RigidBodyId;
            ulong ib = rb?.body?.RigidBodyId ?? World.NullBody.RigidBodyId;
            if (ignoredBodyPairs.Contains(ia < ib ? (ia, ib) : (ib, ia))) return false;
        }
        if (ignoredBodyPairs.Count > 0 && rb is not null && rb.body is not null && ra is null)
        {
            ulong ib = rb.body.RigidBodyId, ia = World.NullBody.RigidBodyId;
            if (ignoredBodyPairs.Contains(ia < ib ? (ia, ib) : (ib, ia))) return false;
        }
        return true;
    }

    internal static void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a.id == 0) a.id = ++nextColliderId;
        if (b.id == 0) b.id = ++nextColliderId;
        bool changed = ignore ? ignoredColliderPairs.Add(PairKey(a.id, b.id)) : ignoredColliderPairs.Remove(PairKey(a.id, b.id));
        if (changed && ignore) { Rebuild(a); Rebuild(b); }
    }

    internal static bool GetIgnoreCollision(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredColliderPairs.Contains(PairKey(a.id, b.id));

    internal static void SetIgnoreBodies(JBody a, JBody b, bool ignore)
    {
        ulong ia = a.RigidBodyId, ib = b.RigidBodyId;
        var key = ia < ib ? (ia, ib) : (ib, ia);
        if (ignore) ignoredBodyPairs.Add(key); else ignoredBodyPairs.Remove(key);
    }

    // ---------------------------------------------------------------- colliders

    internal static void Refresh(Collider c)
    {
        bool wants = c.WantsWorld && c.SceneObject.ActiveInHierarchy;
        if (wants && !c.inWorld) AddToWorld(c);
        else if (!wants && c.inWorld) RemoveFromWorld(c);
    }

    private static void AddToWorld(Collider c)
    {
        if (c.id == 0) c.id = ++nextColliderId;
        c.inWorld = true;
        c.worldIndex = Colliders.Count;
        Colliders.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        Attach(c, FindBody(c));
        c.Node.PhysicsWatchers++;
    }

    private static void RemoveFromWorld(Collider c)
    {
        DetachShapes(c);
        int i = c.worldIndex;
        int last = Colliders.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(Colliders[i], c))
        {
            Colliders[i] = Colliders[last];
            Colliders[i].worldIndex = i;
            Colliders.RemoveAt(last);
        }
        c.worldIndex = -1;
        RemoveTrigger(c);
        c.inWorld = false;
        c.Node.PhysicsWatchers--;
        ContactTracker.ColliderRemoved(c);
        TriggerTracker.ColliderRemoved(c);
    }

    private static void AddTrigger(Collider c)
    {
        if (c.triggerIndex >= 0) return;
        c.triggerIndex = Triggers.Count;
        Triggers.Add(c);
    }

    private static void RemoveTrigger(Collider c)
    {
        int i = c.triggerIndex;
        if (i < 0) return;
        SwapRemove(Triggers, i, static (t, k) => t.triggerIndex = k);
        c.triggerIndex = -1;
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
        if (!c.inWorld) return;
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
        if (!c.inWorld)
        {
            c.spareShapes.Clear();
            return;
        }
        var rb = c.body;
        DetachShapes(c);
        c.spareShapes.Clear();
        Attach(c, rb is not null && rb.body is not null ? rb : FindBody(c));
    }

    private static void Attach(Collider c, Rigidbody? rb)
    {
        if (rb is not null)
        {
            EnsureBody(rb);
            if (rb.body is null) rb = null;
        }
        var scale = c.Transform.LossyScale;
        c.syncScale = scale;
        if (rb is null && c.spareShapes.Count > 0 && c.spareScale == scale)
        {
            AttachSpareShapes(c);
            return;
        }
        c.spareShapes.Clear();
        buildScratch.Clear();
        c.BuildShapes(buildScratch, scale);
        JBody jb;
        JVector relPos;
        Quaternion relRot;
        JVector comOffset;
        if (rb is not null)
        {
            jb = rb.body!;
            c.body = rb;
            rb.colliders.Add(c);
            var nodeRot = rb.Transform.Rotation;
            var inv = Quaternion.Inverse(nodeRot);
            relPos = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
            relRot = Quaternion.Normalize(inv * c.Transform.Rotation);
            c.syncPosition = relPos;
            c.syncRotation = relRot;
            comOffset = rb.com;
            rb.massDirty = true;
        }
        else
        {
            c.body = null;
            jb = RentStaticBody(c);
            relPos = JVector.Zero;
            relRot = Quaternion.Identity;
            c.syncPosition = c.Transform.Position;
            c.syncRotation = c.Transform.Rotation;
            c.syncStamp = c.Transform.PoseStamp;
            comOffset = JVector.Zero;
        }
        var relMatrix = Collider.ToMatrix(relRot);
        foreach (var (inner, offset, rot) in buildScratch)
        {
            var nodeT = relPos + JVector.Transform(offset, relMatrix);
            var nodeM = JMatrix.Multiply(relMatrix, rot);
            var s = new ColliderShape(c, inner, offset, rot, nodeT, nodeM, comOffset, rb is null);
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            ShapesById[s.ShapeId] = s;
            c.shapes.Add(s);
            AddMoving(s);
        }
        buildScratch.Clear();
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
        c.staticBody = jb;
        return jb;
    }

    /// <summary>
    /// Builds, ahead of time, the shapes of the static colliders under <paramref name="root"/> that were never in the
    /// world, as if each had been in it once: a streaming city switches its sectors on during play, and a collider's
    /// first entry would make its shapes then. Colliders below a body, in the world or already holding shapes are left.
    /// </summary>
    internal static int PrepareShapes(SceneObject root)
    {
        int prepared = 0, shapeCount = 0;
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
        {
            if (c.inWorld || c.destroyed || !c.HasShapes || c.spareShapes.Count > 0 || HasBodyAbove(c)) continue;
            var scale = c.Transform.LossyScale;
            buildScratch.Clear();
            c.BuildShapes(buildScratch, scale);
            foreach (var (inner, offset, rot) in buildScratch)
                c.spareShapes.Add(new ColliderShape(c, inner, offset, rot, offset, rot, JVector.Zero, onStaticBody: true));
            buildScratch.Clear();
            c.spareScale = scale;
            // The lists the collider fills on entry are sized now too.
            if (c.shapes.Capacity < c.spareShapes.Count) c.shapes.Capacity = c.spareShapes.Count;
            shapeCount += c.spareShapes.Count;
            prepared++;
        }
        Colliders.EnsureCapacity(Colliders.Count + prepared);
        ShapesById.EnsureCapacity(ShapesById.Count + shapeCount);
        return prepared;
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
        c.body = null;
        var jb = RentStaticBody(c);
        var t = c.Transform;
        c.syncPosition = t.Position;
        c.syncRotation = t.Rotation;
        c.syncStamp = t.PoseStamp;
        foreach (var s in c.spareShapes)
        {
            jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            ShapesById[s.ShapeId] = s;
            c.shapes.Add(s);
            AddMoving(s);
        }
        c.spareShapes.Clear();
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
        var sb = c.staticBody;
        bool keep = sb is not null && sb.IsValid && spareStaticBodies.Count < MaxSpareStaticBodies;
        c.spareShapes.Clear();
        foreach (var s in c.shapes)
        {
            ShapesById.Remove(s.ShapeId);
            RemoveMoving(s);
            if (s.RigidBody is not { } owner || !owner.IsValid) continue;
            if (!ReferenceEquals(owner, sb)) owner.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            else if (keep)
            {
                owner.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                c.spareShapes.Add(s);
            }
        }
        c.spareScale = c.syncScale;
        c.shapes.Clear();
        if (sb is not null)
        {
            if (keep) spareStaticBodies.Push(sb);
            else if (sb.IsValid) World.Remove(sb);
            c.staticBody = null;
        }
        if (c.body is not null)
        {
            c.body.colliders.Remove(c);
            c.body.massDirty = true;
            c.body = null;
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
        return jb;
    }

    // ---------------------------------------------------------------- bodies

    internal static void SetBodyActive(Rigidbody rb, bool active)
    {
        if (active && !rb.destroyed && rb.SceneObject.ActiveInHierarchy)
        {
            if (rb.body is not null) return;
            EnsureBody(rb);
            // Colliders below that were static or on an outer body now belong to this one.
            foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
            {
                if (!c.inWorld || ReferenceEquals(c.body, rb)) continue;
                if (!ReferenceEquals(FindBody(c), rb)) continue;
                DetachShapes(c);
                Attach(c, rb);
            }
            RebuildMassNow(rb);
            return;
        }
        if (rb.body is null) return;
        var jb = rb.body;
        var owned = rb.colliders.ToArray();
        rb.body = null;
        rb.Transform.PhysicsWatchers--;
        foreach (var c in owned)
        {
            DetachShapes(c);
            if (c.WantsWorld && c.SceneObject.ActiveInHierarchy) Attach(c, FindBody(c) is { } other && !ReferenceEquals(other, rb) ? other : null);
            else RemoveFromWorld(c);
        }
        rb.colliders.Clear();
        int i = rb.worldIndex, last = Bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(Bodies[i], rb))
        {
            Bodies[i] = Bodies[last];
            Bodies[i].worldIndex = i;
            Bodies.RemoveAt(last);
        }
        rb.worldIndex = -1;
        nestedDirty = true;
        if (jb.IsValid) World.Remove(jb);
        ContactTracker.BodyRemoved(rb);
    }

    private static void EnsureBody(Rigidbody rb)
    {
        if (rb.body is not null || rb.destroyed || !rb.SceneObject.ActiveInHierarchy) return;
        var jb = CreateJitterBody(rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        jb.AllowedMotion = rb.AllowedAxes;
        jb.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        jb.AffectedByGravity = rb.UseGravity;
        jb.Tag = rb;
        rb.body = jb;
        rb.Transform.PhysicsWatchers++;
        rb.massDirty = true;
        rb.firstStep = true;
        GravityDirty = true;
        rb.worldIndex = Bodies.Count;
        Bodies.Add(rb);
        nestedDirty = true;
        PlaceBody(rb);
    }

    /// <summary>Puts the Jitter body where the object is (its position is the centre of mass).</summary>
    private static void PlaceBody(Rigidbody rb)
    {
        var jb = rb.body!;
        var t = rb.Transform;
        var rot = t.Rotation;
        jb.Position = t.Position + Vector3.Transform(rb.com, rot);
        jb.Orientation = rot;
        rb.syncPosition = t.Position;
        rb.syncRotation = rot;
        rb.syncScale = t.LossyScale;
        rb.syncStamp = t.PoseStamp;
        rb.previousPosition = rb.syncPosition; // a teleport is not smoothed
        rb.previousRotation = rot;
        rb.hasDrawnPose = false;
    }

    internal static void TeleportBody(Rigidbody rb)
    {
        if (rb.body is null) return;
        PlaceBody(rb);
        rb.body.SetActivationState(true);
    }

    /// <summary>A diagonal tensor with a zero on it (set by code: Jitter cannot invert it).</summary>
    private static bool HasZeroAxis(in JSymmetricMatrix m)
        => m.M12 == 0f && m.M13 == 0f && m.M23 == 0f && (m.M11 == 0f || m.M22 == 0f || m.M33 == 0f);

    /// <summary>
    /// The inverse of the inertia; a zero on a diagonal tensor stands for no turning about that axis at all (its inverse is
    /// zero), as physics engines take it, instead of a tensor Jitter refuses.
    /// </summary>
    private static JSymmetricMatrix InverseInertia(in JSymmetricMatrix inertia)
    {
        if (!HasZeroAxis(inertia))
        {
            JSymmetricMatrix.Inverse(inertia, out var inv);
            return inv;
        }
        static float Inv(float v) => v > 0f ? 1f / v : 0f;
        return new JSymmetricMatrix(Inv(inertia.M11), 0f, 0f, Inv(inertia.M22), 0f, Inv(inertia.M33));
    }

    /// <summary>The inverse inertia with no response about the frozen body axes: the solver cannot turn the body about them.</summary>
    internal static JSymmetricMatrix FrozenInverseInertia(in JSymmetricMatrix inertia, RigidbodyConstraints c)
    {
        var inv = InverseInertia(inertia);
        float x = (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f;
        float y = (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f;
        float z = (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f;
        return new JSymmetricMatrix(inv.M11 * x * x, inv.M12 * x * y, inv.M13 * x * z, inv.M22 * y * y, inv.M23 * y * z, inv.M33 * z * z);
    }

    /// <summary>Rebuilds the body's mass now, unless a step is running (the next step's pending changes do it).</summary>
    internal static void RebuildMassSoon(Rigidbody rb)
    {
        if (!Stepping) RebuildMassNow(rb);
    }

    internal static void RebuildMassNow(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb is null || !rb.massDirty) return;
        rb.massDirty = false;
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (var c in rb.colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                s.OriginalShape.CalculateMassInertia(out _, out var ic, out float m);
                var centre = (Vector3)s.NodeTranslation + (Vector3)JVector.Transform(ic, s.NodeRotation);
                weighted += centre * m;
                total += m;
            }
        }
        var oldCom = rb.com;
        rb.com = rb.ExplicitCenterOfMass ?? (total > 0f ? weighted / total : Vector3.Zero);
        foreach (var c in rb.colliders)
            foreach (var s in c.shapes) s.Place(s.NodeTranslation, s.NodeRotation, rb.com);

        JSymmetricMatrix inertia;
        if (rb.ExplicitInertia is { } e)
        {
            inertia = new JSymmetricMatrix(e.X, 0f, 0f, e.Y, 0f, e.Z);
        }
        else
        {
            inertia = JSymmetricMatrix.Zero;
            foreach (var c in rb.colliders)
            {
                if (c.IsTrigger) continue;
                foreach (var s in c.shapes)
                {
                    s.CalculateMassInertia(out var si, out _, out _);
                    inertia = JSymmetricMatrix.Add(inertia, si);
                }
            }
            if (total > 0f) inertia = JSymmetricMatrix.Multiply(inertia, rb.Mass / total);
        }
        if (!(inertia.Trace() > 1e-9f)) inertia = new JSymmetricMatrix(0.1f, 0f, 0f, 0.1f, 0f, 0.1f);
        rb.inertia = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        if (rb.FreezesSomeLocalRotation) jb.SetMassInertia(FrozenInverseInertia(inertia, rb.Constraints), 1f / rb.Mass, true);
        else if (HasZeroAxis(inertia)) jb.SetMassInertia(InverseInertia(inertia), 1f / rb.Mass, true);
        else jb.SetMassInertia(inertia, rb.Mass, false);
        if (oldCom != rb.com)
        {
            var t = rb.Transform;
            jb.Position = t.Position + Vector3.Transform(rb.com, (Quaternion)jb.Orientation);
        }
    }

    // ---------------------------------------------------------------- the step

    internal static void Step(float dt)
    {
        if (dt <= 0f) return;
        Stepping = true;
        try
        {
            SyncTransforms();
            ApplyPendingChanges(dt);
            PairMaterials.Update();
            WheelCollider.StepAll(dt);
            Joint.PreStepAll();
            int substeps = Physics.SubstepCount > 0 ? Physics.SubstepCount : JointSubsteps.Choose(dt);
            if (World.SubstepCount != substeps) World.SubstepCount = substeps;
            Physics.CurrentSubstepCount = substeps;
            if ((Vector3)World.Gravity != Physics.Gravity) World.Gravity = Physics.Gravity;
            float h = dt / substeps;
            if (GravityDirty || h != preparedSubstepDt || Physics.Gravity != preparedGravity) PrepareGravity(h);
            World.Step(dt, false);
            WriteBack();
        }
        finally
        {
            Stepping = false;
        }
        Joint.PostStepAll(dt / World.SubstepCount);
        ContactTracker.Update();
        TriggerTracker.Update();
    }

    /// <summary>
    /// Jitter prepares each body's velocity change per substep (its gravity) at the end of a step, for that step's gravity,
    /// substep length and switches, and applies it in the next. After a change of any of them the step gets the values it
    /// runs with: otherwise the step after eight substeps became one would give every body an eighth of its gravity (and
    /// eight times after the other way round, a kick to everything resting or hanging), and a body whose gravity was
    /// switched off, or a world whose gravity changed, would fall one more step as before. New bodies get theirs here too.
    /// </summary>
    private static void PrepareGravity(float h)
    {
        GravityDirty = false;
        preparedSubstepDt = h;
        preparedGravity = Physics.Gravity;
        var perSubstep = Physics.Gravity * h;
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var jb = rb.body!;
            if (jb.MotionType != MotionType.Dynamic) continue;
            ref var data = ref jb.Data;
            data.DeltaVelocity = jb.AffectedByGravity ? rb.Masked(perSubstep, true) : JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero; // the layer turns its torques into velocity itself
        }
    }

    /// <summary>Pushes object poses moved by code to their bodies (a teleport) and re-attaches colliders after re-parenting.</summary>
    internal static void SyncTransforms()
    {
        // Only transforms that changed (or had something above them change) since the last look are queued: the
        // city's unmoved blocks cost nothing, however many there are and however deep they sit.
        var moved = Transform.PhysicsMoved;
        if (seenHierarchyVersion != Transform.HierarchyVersion)
        {
            seenHierarchyVersion = Transform.HierarchyVersion;
            // Re-parenting queues the moved transform and all below it: only colliders there can have a new body.
            for (int i = 0; i < moved.Count; i++)
            {
                var list = moved[i].SceneObject.ComponentList;
                for (int k = 0; k < list.Count; k++)
                {
                    if (list[k] is not Collider c || !c.inWorld) continue;
                    if (c.Node.PoseStamp == c.syncStamp) continue;
                    var want = FindBody(c);
                    if (!ReferenceEquals(want, c.body)) { DetachShapes(c); Attach(c, want); }
                }
            }
        }
        for (int i = 0; i < moved.Count; i++)
        {
            if (BodyOn(moved[i]) is not { } rb) continue;
            var t = rb.Transform;
            long stamp = t.PoseStamp;
            if (stamp == rb.syncStamp) continue;
            rb.syncStamp = stamp;
            var p = t.Position;
            var r = t.Rotation;
            if ((p != rb.syncPosition || r != rb.syncRotation) && !BodyInterpolation.ShowsDrawnPose(rb, p, r)) TeleportBody(rb);
            if (t.LossyScale != rb.syncScale)
            {
                rb.syncScale = t.LossyScale;
                foreach (var c in rb.colliders.ToArray()) Rebuild(c);
            }
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var list = moved[i].SceneObject.ComponentList;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Collider c && c.inWorld) SyncCollider(c);
        }
        Transform.ClearPhysicsQueue();
    }

    private static Rigidbody? BodyOn(Transform t)
    {
        var list = t.SceneObject.ComponentList;
        for (int k = 0; k < list.Count; k++)
            if (list[k] is Rigidbody rb && rb.body is not null) return rb;
        return null;
    }

    private static void SyncCollider(Collider c)
    {
        var t = c.Node;
        long stamp = t.PoseStamp;
        if (stamp == c.syncStamp) return;
        c.syncStamp = stamp;
        if (c.body is null)
        {
            var p = t.Position;
            var r = t.Rotation;
            if (t.LossyScale != c.syncScale) { Rebuild(c); return; }
            if (p == c.syncPosition && r == c.syncRotation) return;
            c.syncPosition = p;
            c.syncRotation = r;
            if (c.staticBody is not null)
            {
                c.staticBody.Position = p;
                c.staticBody.Orientation = r;
            }
        }
        else
        {
            var rb = c.body;
            var bt = rb.Transform;
            if (ReferenceEquals(bt, t)) return;
            var inv = Quaternion.Inverse(bt.Rotation);
            var relPos = Vector3.Transform(t.Position - bt.Position, inv);
            var relRot = Quaternion.Normalize(inv * t.Rotation);
            if (t.LossyScale != c.syncScale) { Rebuild(c); return; }
            if (relPos == c.syncPosition && relRot == c.syncRotation) return;
            if (Vector3.DistanceSquared(relPos, c.syncPosition) < 1e-12f && MathF.Abs(Quaternion.Dot(relRot, c.syncRotation)) > 0.9999999f) return;
            c.syncPosition = relPos;
            c.syncRotation = relRot;
            var m = Collider.ToMatrix(relRot);
            foreach (var s in c.shapes)
                s.Place(relPos + JVector.Transform(s.LocalOffset, m), JMatrix.Multiply(m, s.LocalRotation), rb.com);
            if (!c.IsTrigger) rb.massDirty = true;
            rb.body?.SetActivationState(true);
        }
    }

    internal static void ApplyPendingChanges(float dt)
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var jb = rb.body!;
            RebuildMassNow(rb);
            if (rb.IsKinematic)
            {
                Vector3 v = Vector3.Zero, w = Vector3.Zero;
                var rot = (Quaternion)jb.Orientation;
                if (rb.rotateTarget is { } q)
                {
                    var delta = Quaternion.Normalize(q * Quaternion.Inverse(rot));
                    if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z);
                    if (axis.LengthSquared() > 1e-12f && angle > 1e-7f) w = Vector3.Normalize(axis) * (angle / dt);
                    rot = q;
                }
                if (rb.moveTarget is { } target)
                {
                    var comTarget = target + Vector3.Transform(rb.com, rot);
                    v = (comTarget - (Vector3)jb.Position) / dt;
                }
                rb.moveTarget = null;
                rb.rotateTarget = null;
                if (v != Vector3.Zero || w != Vector3.Zero || (Vector3)jb.Velocity != Vector3.Zero || (Vector3)jb.AngularVelocity != Vector3.Zero)
                {
                    jb.Velocity = v;
                    jb.AngularVelocity = w;
                    if (v != Vector3.Zero || w != Vector3.Zero) jb.SetActivationState(true);
                }
                rb.ClearPendingForces();
                rb.hasPending = false;
                rb.preStepVelocity = v;
                continue;
            }
            if (rb.moveTarget is { } mt || rb.rotateTarget is not null)
            {
                var rot = rb.rotateTarget ?? (Quaternion)jb.Orientation;
                var pos = rb.moveTarget ?? ((Vector3)jb.Position - Vector3.Transform(rb.com, (Quaternion)jb.Orientation));
                jb.Orientation = rot;
                jb.Position = pos + Vector3.Transform(rb.com, rot);
                rb.moveTarget = null;
                rb.rotateTarget = null;
            }
            // Drag is Jitter's per-step damping with the factor that makes v' = v / (1 + drag·dt).
            float lin = rb.Drag * dt / (1f + rb.Drag * dt), ang = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
            if (lin != rb.appliedDamping.X || ang != rb.appliedDamping.Y)
            {
                jb.Damping = (lin, ang);
                rb.appliedDamping = new Vector2(lin, ang);
            }
            // The spin limit holds during the step, not only when read after it.
            if (jb.IsActive && !rb.hasPending)
            {
                Vector3 spin = jb.AngularVelocity;
                if (spin.LengthSquared() > rb.MaxAngularVelocity * rb.MaxAngularVelocity) jb.AngularVelocity = rb.LimitSpin(spin);
            }
            if (!rb.hasPending && !rb.firstStep)
            {
                // Untouched bodies are left alone: every velocity write counts against Jitter's sleep test.
                rb.preStepVelocity = jb.IsActive ? jb.Velocity : Vector3.Zero;
                continue;
            }
            Vector3 vel = jb.Velocity;
            Vector3 angVel = jb.AngularVelocity;
            // Gravity is left to Jitter inside the step: its sleep test needs the resting velocity it integrates itself.
            vel += rb.velocityChangeSum + rb.accelerationSum * dt;
            rb.firstStep = false;
            if (rb.torqueForceSum != Vector3.Zero || rb.torqueImpulseSum != Vector3.Zero)
            {
                JVector tq = rb.torqueImpulseSum + rb.torqueForceSum * dt;
                angVel += (Vector3)JVector.Transform(tq, jb.Data.InverseInertiaWorld);
            }
            angVel += rb.angularVelocityChangeSum + rb.angularAccelerationSum * dt;
            vel = rb.Masked(vel, true);
            angVel = rb.LimitSpin(rb.Masked(angVel, false));
            jb.Velocity = vel;
            jb.AngularVelocity = angVel;
            if (rb.hasPending) jb.SetActivationState(true);
            rb.ClearPendingForces();
            rb.hasPending = false;
            rb.preStepVelocity = vel;
        }
    }

    internal static void WriteBack()
    {
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var jb = rb.body!;
            rb.activationRequest = 0;
            rb.previousPosition = rb.syncPosition;
            rb.previousRotation = rb.syncRotation;
            if (!jb.IsActive) continue;
            if (!rb.IsKinematic)
            {
                Vector3 w = jb.AngularVelocity;
                if (w.LengthSquared() > rb.MaxAngularVelocity * rb.MaxAngularVelocity) jb.AngularVelocity = rb.LimitSpin(w);
            }
            var rot = (Quaternion)jb.Orientation;
            var pos = (Vector3)jb.Position - Vector3.Transform(rb.com, rot);
            var t = rb.Transform;
            if (pos == rb.syncPosition && rot == rb.syncRotation) continue;
            t.SetPositionAndRotation(pos, rot);
            rb.syncPosition = t.Position;
            rb.syncRotation = t.Rotation;
            rb.syncStamp = t.PoseStamp;
        }
        if (nestedDirty || nestedHierarchyVersion != Transform.HierarchyVersion) FindNestedBodies();
        for (int i = 0; i < nestedBodies.Count; i++)
        {
            // A body's own simulation places it, not the body above it: the next step must not take the move for a teleport.
            var rb = nestedBodies[i];
            var t = rb.Transform;
            if (t.Position == rb.syncPosition && t.Rotation == rb.syncRotation) continue;
            t.SetPositionAndRotation(rb.syncPosition, rb.syncRotation);
            rb.syncPosition = t.Position;
            rb.syncRotation = t.Rotation;
            rb.syncStamp = t.PoseStamp;
        }
    }

    private static void FindNestedBodies()
    {
        nestedDirty = false;
        nestedHierarchyVersion = Transform.HierarchyVersion;
        nestedBodies.Clear();
        for (int i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            for (var up = rb.Transform.Parent; up is not null; up = up.Parent)
            {
                if (BodyOn(up) is null) continue;
                nestedBodies.Add(rb);
                break;
            }
        }
        if (nestedBodies.Count > 1) nestedBodies.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var up = t.Parent; up is not null; up = up.Parent) d++;
        return d;
    }

    internal static Vector3 BodyVelocity(Collider c) => c.body is { } rb && rb.body is not null ? rb.preStepVelocity : Vector3.Zero;
}
