using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A solid or trigger volume. On an object below a <see cref="Rigidbody"/> it belongs to the nearest such body and moves with it;
/// without a body it is static (moving its object by code teleports it).
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private PhysicMaterial? sharedMaterial;
    private bool ownsMaterial;

    [NonSerialized] private bool activeInScene;
    [NonSerialized] private Transform? node;
    /// <summary>What the world keeps about this collider; the fields above are what a scene sets.</summary>
    [NonSerialized] internal readonly ColliderEntry Entry = new();

    static Collider() => PhysicsWorld.EnsureStarted();

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            PhysicsWorld.Refresh(this);
        }
    }

    /// <summary>A trigger takes part in no contact response; it reports what enters, stays in and leaves it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            PhysicsWorld.TriggerFlagChanged(this);
        }
    }

    /// <summary>The material shared with other colliders (null: the default material).</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            bool changed = !ReferenceEquals(sharedMaterial, value);
            sharedMaterial = value;
            ownsMaterial = false;
            if (changed) PairMaterials.Refresh(this);
        }
    }

    /// <summary>This collider's own material: the first read copies the shared one so a change stays local.</summary>
    public PhysicMaterial Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = new PhysicMaterial(sharedMaterial ?? PhysicMaterial.Default);
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set
        {
            bool changed = !ReferenceEquals(sharedMaterial, value);
            sharedMaterial = value;
            ownsMaterial = true;
            if (changed) PairMaterials.Refresh(this);
        }
    }

    /// <summary>The object's transform, kept here so the step's sweep over every collider does not go through the object.</summary>
    internal Transform Node => node ??= Transform;

    internal PhysicMaterial EffectiveMaterial => sharedMaterial ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with, or null when it is static or not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Entry.InWorld ? Entry.Body : null;

    /// <summary>True while the collider takes part in the world (enabled on an active object).</summary>
    public bool IsInWorld => Entry.InWorld;

    /// <summary>
    /// The world-space box around the collider as the physics world has it (empty at its position when it is not in
    /// the world). An object moved or turned by code shows here once poses are pushed to the world, by the next step
    /// or <see cref="Physics.SyncTransforms"/>: code that turns an object to measure it syncs before reading.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            if (!Entry.InWorld || Entry.Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            JBoundingBox box = JBoundingBox.SmallBox;
            bool first = true;
            foreach (var s in Entry.Shapes)
            {
                var jb = s.RigidBody;
                s.CalculateBoundingBox(jb.Orientation, jb.Position, out var b);
                if (first) { box = b; first = false; }
                else JBoundingBox.CreateMerged(box, b, out box);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of the bounds nearest to the given point (the point itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var b = Bounds;
        return Vector3.Clamp(position, b.Min, b.Max);
    }

    /// <summary>The point on the collider nearest to the given point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!Entry.InWorld || Entry.Shapes.Count == 0) return position;
        Vector3 best = position;
        float bestDist = float.PositiveInfinity;
        var point = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector p = position;
        foreach (var s in Entry.Shapes)
        {
            var jb = s.RigidBody;
            JQuaternion ori = jb.Orientation;
            JVector pos = jb.Position;
            var shape = s;
            if (!NarrowPhase.Distance(point, shape, identity, ori, p, pos, out _, out var onShape, out _, out float d)) return position;
            if (d < bestDist) { bestDist = d; best = onShape; }
        }
        return best;
    }

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Entry.InWorld) return false;
        return PhysicsQueries.RaycastCollider(this, ray.Origin, ray.Direction, maxDistance, out hit);
    }

    /// <summary>Adds the collider's Jitter shapes in its own node's frame (scaled offset and local rotation).</summary>
    internal abstract void BuildShapes(List<(RigidBodyShape Shape, JVector Offset, JMatrix Rotation)> into, Vector3 lossyScale);

    /// <summary>Colliders that take part in queries and contacts; a wheel is only a ray.</summary>
    internal virtual bool HasShapes => true;

    /// <summary>Subclasses call this when a size, centre or axis changes.</summary>
    protected void ShapeChanged() => PhysicsWorld.Rebuild(this);

    internal override void OnActiveChanged(bool active)
    {
        activeInScene = active;
        PhysicsWorld.Refresh(this);
    }

    internal override void OnDestroyedInternal()
    {
        activeInScene = false;
        PhysicsWorld.Refresh(this);
    }

    internal bool WantsWorld => activeInScene && enabled && !destroyed && HasShapes;

    internal static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);

    internal static Vector3 AbsScale(Vector3 s) => Vector3.Abs(s);
}
