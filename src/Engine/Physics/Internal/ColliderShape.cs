using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A Jitter shape that knows the collider it was made for: a sphere, box or other shape of the collider's, turned and moved
/// into its body's frame (origin at the centre of mass). The pose relative to the body's node is kept so a change of centre
/// of mass only shifts the translation.
/// </summary>
/// <remarks>
/// It does what Jitter's transformed shape does, with the very same arithmetic in the same order, so its answers come out
/// bit for bit as that wrapper's would. The narrow phase asks a shape for its support point many times per pair and step,
/// the tree asks for its box every step it moves and the broad phase reads the flags below for every pair it keeps: the
/// spheres and boxes nearly every collider is made of are answered here without a call into the wrapped shape, a test of the
/// transform's kind or a matrix-to-quaternion turn, and what is read for every pair sits close to the start of the object.
/// The pose is written only through <see cref="Place"/>.
/// </remarks>
internal sealed class ColliderShape : RigidBodyShape
{
    private enum Kind : byte { Other, Sphere, Box }

    /// <summary>How a support point is found: through the wrapped shape, or here for a sphere or box placed as is or turned.</summary>
    private enum Support : byte { Wrapped, Sphere, Box, TurnedSphere, TurnedBox }

    public readonly Collider Owner;

    /// <summary>The shape sits on its collider's own static body (no <see cref="Rigidbody"/>); it never changes for a shape.</summary>
    public readonly bool OnStaticBody;

    /// <summary>The shape can move into or out of a trigger by itself: it is on a body, or it is a character controller's.</summary>
    public readonly bool Moves;

    /// <summary>Where the shape sits in <see cref="PhysicsWorld.MovingShapes"/> while it moves in the world; -1 otherwise.</summary>
    public int MovingIndex = -1;

    /// <summary>The collider was a trigger when the shape went onto its body (a trigger that stops being one gets new shapes).</summary>
    public bool Sensor;

    /// <summary>
    /// What the broad phase asks of the collider for every pair it might touch, kept on the shape so the pair's test reads
    /// nothing else: it can touch at all (no trigger, its body detects collisions) and its object's layer. Kept up to date by
    /// <see cref="PhysicsWorld.RefreshFilter"/> whenever one of them changes.
    /// </summary>
    public bool Solid;
    public int Layer;

    /// <summary>
    /// Whether the collider's material is the plain one every Jitter body starts with, as found at the material version
    /// in <see cref="MaterialVersion"/> (-1: to be found again, after the collider was given another material).
    /// </summary>
    public bool PlainMaterial;
    public int MaterialVersion = -1;

    /// <summary>Offset of the shape from the body node's origin, in the node's rotated (unscaled) frame.</summary>
    public JVector NodeTranslation;

    /// <summary>Orientation of the shape relative to the body node.</summary>
    public JMatrix NodeRotation;

    /// <summary>Offset and rotation of the shape in its collider's own node frame, as the collider built it.</summary>
    public readonly JVector LocalOffset;
    public readonly JMatrix LocalRotation;

    /// <summary>The collider's own shape, before the turn and move into the body's frame.</summary>
    public RigidBodyShape OriginalShape { get; }

    /// <summary>The shape's offset from the body's centre of mass, in the body's frame.</summary>
    public JVector Translation => offset;

    /// <summary>The shape's turn in the body's frame (a rotation, or any linear map for other shapes).</summary>
    public JMatrix Transformation => rotation;

    private readonly Kind kind;
    private readonly float radius;
    private readonly JVector halfSize;
    // The pose and what follows from it, made when the pose is set.
    private bool identity;
    private bool general;
    private Support support;
    private JVector offset;
    private JMatrix rotation;
    private JQuaternion rotationQuaternion;
    private JVector centre;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector localOffset, JMatrix localRotation, JVector nodeTranslation, JMatrix nodeRotation, JVector comOffset,
        bool onStaticBody)
    {
        ArgumentNullException.ThrowIfNull(inner);
        OriginalShape = inner;
        Owner = owner;
        OnStaticBody = onStaticBody;
        Moves = !onStaticBody || owner is CharacterController;
        LocalOffset = localOffset;
        LocalRotation = localRotation;
        NodeTranslation = nodeTranslation;
        NodeRotation = nodeRotation;
        switch (inner)
        {
            case SphereShape sphere:
                kind = Kind.Sphere;
                radius = sphere.Radius;
                break;
            case BoxShape box:
                kind = Kind.Box;
                halfSize = box.Size * 0.5f; // the box keeps half its size and doubles it for this: exact both ways
                break;
        }
        var translation = nodeTranslation - comOffset;
        if (!IsFinite(translation) || !IsFinite(nodeRotation)) throw new ArgumentException("A collider shape's pose must be finite.");
        Keep(translation, nodeRotation);
        UpdateWorldBoundingBox();
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(in JMatrix m) => IsFinite(m.GetColumn(0)) && IsFinite(m.GetColumn(1)) && IsFinite(m.GetColumn(2));

    public void Place(JVector nodeTranslation, JMatrix nodeRotation, JVector comOffset)
    {
        NodeTranslation = nodeTranslation;
        NodeRotation = nodeRotation;
        Keep(nodeTranslation - comOffset, nodeRotation);
        UpdateWorldBoundingBox();
    }

    /// <summary>Takes the pose as Jitter's transformed shape classifies and uses it: identity and rotation within its tolerance, else general.</summary>
    private void Keep(in JVector translation, in JMatrix transformation)
    {
        offset = translation;
        rotation = transformation;
        general = !MathHelper.IsRotationMatrix(in transformation);
        var fromIdentity = transformation - JMatrix.Identity;
        identity = !general && MathHelper.UnsafeIsZero(ref fromIdentity);
        support = kind switch
        {
            Kind.Sphere => identity ? Support.Sphere : Support.TurnedSphere,
            Kind.Box => identity ? Support.Box : Support.TurnedBox,
            _ => Support.Wrapped,
        };
        rotationQuaternion = general ? JQuaternion.Identity : JQuaternion.CreateFromMatrix(in transformation);
        // Spheres and boxes are centred on their own origin.
        centre = JVector.Transform(JVector.Zero, in transformation) + translation;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The two common cases first and in few instructions; the turned ones and the rest out of line.
        var kept = support;
        if (kept == Support.Sphere)
        {
            var n = JVector.Normalize(in direction);
            result.X = n.X * radius + offset.X;
            result.Y = n.Y * radius + offset.Y;
            result.Z = n.Z * radius + offset.Z;
            return;
        }
        if (kept == Support.Box)
        {
            result.X = MathHelper.SignBit(direction.X) * halfSize.X + offset.X;
            result.Y = MathHelper.SignBit(direction.Y) * halfSize.Y + offset.Y;
            result.Z = MathHelper.SignBit(direction.Z) * halfSize.Z + offset.Z;
            return;
        }
        TurnedOrOtherSupport(in direction, out result);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TurnedOrOtherSupport(in JVector direction, out JVector result)
    {
        if (support is Support.TurnedSphere or Support.TurnedBox)
        {
            JVector.TransposedTransform(in direction, in rotation, out var local);
            JVector inner;
            if (support == Support.TurnedSphere)
            {
                inner = JVector.Normalize(in local);
                JVector.Multiply(in inner, radius, out inner);
            }
            else
            {
                inner.X = MathHelper.SignBit(local.X) * halfSize.X;
                inner.Y = MathHelper.SignBit(local.Y) * halfSize.Y;
                inner.Z = MathHelper.SignBit(local.Z) * halfSize.Z;
            }
            JVector.Transform(in inner, in rotation, out result);
            result += offset;
            return;
        }
        if (identity)
        {
            OriginalShape.SupportMap(in direction, out result);
            result += offset;
            return;
        }
        JVector.TransposedTransform(in direction, in rotation, out var turned);
        OriginalShape.SupportMap(in turned, out var found);
        JVector.Transform(in found, in rotation, out result);
        result += offset;
    }

    public override void GetCenter(out JVector point)
    {
        if (kind == Kind.Other)
        {
            OriginalShape.GetCenter(out var inner);
            point = JVector.Transform(in inner, in rotation) + offset;
            return;
        }
        point = centre;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (general)
        {
            // From the support points, as for any shape.
            base.CalculateBoundingBox(in orientation, in position, out box);
            return;
        }
        var turned = orientation * rotationQuaternion;
        var at = JVector.Transform(in offset, in orientation) + position;
        switch (kind)
        {
            case Kind.Sphere:
                box.Min = new JVector(0f - radius);
                box.Max = new JVector(radius);
                JVector.Add(in box.Min, in at, out box.Min);
                JVector.Add(in box.Max, in at, out box.Max);
                return;
            case Kind.Box:
                JMatrix.Absolute(JMatrix.CreateFromQuaternion(turned), out var absolute);
                var extent = JVector.Transform(in halfSize, in absolute);
                box.Min = at - extent;
                box.Max = at + extent;
                return;
            default:
                OriginalShape.CalculateBoundingBox(in turned, in at, out box);
                return;
        }
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // The wrapped shape's mass properties carried into the body's frame: about its own centre, turned (and scaled by the
        // map's determinant), then back about the body's origin.
        OriginalShape.CalculateMassInertia(out var innerInertia, out var innerCom, out mass);
        JSymmetricMatrix aboutCentre = innerInertia - mass * (JSymmetricMatrix.Identity * innerCom.LengthSquared() - JSymmetricMatrix.Outer(in innerCom));
        com = JVector.Transform(in innerCom, in rotation) + offset;
        float volume = MathF.Abs(rotation.Determinant());
        mass *= volume;
        JSymmetricMatrix turned = volume * JSymmetricMatrix.Transform(aboutCentre.Trace() * 0.5f * JSymmetricMatrix.Identity - aboutCentre, in rotation);
        inertia = turned.Trace() * JSymmetricMatrix.Identity - turned;
        inertia += mass * (JSymmetricMatrix.Identity * com.LengthSquared() - JSymmetricMatrix.Outer(in com));
    }
}
