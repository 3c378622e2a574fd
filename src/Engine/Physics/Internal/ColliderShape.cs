using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A Jitter shape that knows the collider it was made for, placed in its body's frame (origin at the centre of mass).
/// The pose relative to the body's node is kept so a change of centre of mass only shifts the translation.
/// </summary>
/// <remarks>
/// The narrow phase asks a shape for its support point many times per pair and step, and the tree asks for its box every
/// step it moves. For the spheres and boxes nearly every collider is made of, those answers are worked out here in place of
/// the wrapped shape's, with the very same arithmetic in the same order, so they come out bit for bit as before while
/// sparing a call into the wrapped shape, a test of the transform's kind and a matrix-to-quaternion conversion each time.
/// Other shapes take the general path. The pose is written only through <see cref="Place"/>, which keeps the copies here
/// and the wrapper's own in step.
/// </remarks>
internal sealed class ColliderShape : TransformedShape
{
    private enum Kind : byte { Other, Sphere, Box }

    /// <summary>How a support point is found: through the wrapper, or here for a sphere or box placed as is or turned.</summary>
    private enum Support : byte { Wrapper, Sphere, Box, TurnedSphere, TurnedBox }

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

    private readonly Kind kind;
    private readonly float radius;
    private readonly JVector halfSize;
    // Copies of the wrapper's pose and what follows from it, made when the pose is set.
    private bool ready;
    private bool general;
    private Support support;
    private JVector offset;
    private JMatrix rotation;
    private JQuaternion rotationQuaternion;
    private JVector centre;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector localOffset, JMatrix localRotation, JVector nodeTranslation, JMatrix nodeRotation, JVector comOffset,
        bool onStaticBody)
        : base(inner, nodeTranslation - comOffset, nodeRotation)
    {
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
        Keep(nodeTranslation - comOffset, nodeRotation);
    }

    public void Place(JVector nodeTranslation, JMatrix nodeRotation, JVector comOffset)
    {
        NodeTranslation = nodeTranslation;
        NodeRotation = nodeRotation;
        var translation = nodeTranslation - comOffset;
        // The copies first: each of the wrapper's setters computes the world box again, which reads them.
        Keep(translation, nodeRotation);
        Transformation = nodeRotation;
        Translation = translation;
    }

    /// <summary>Takes the pose as the wrapper classifies and uses it: identity and rotation within its tolerance, else general.</summary>
    private void Keep(in JVector translation, in JMatrix transformation)
    {
        offset = translation;
        rotation = transformation;
        general = !MathHelper.IsRotationMatrix(in transformation);
        var fromIdentity = transformation - JMatrix.Identity;
        bool identity = !general && MathHelper.UnsafeIsZero(ref fromIdentity);
        support = kind switch
        {
            Kind.Sphere => identity ? Support.Sphere : Support.TurnedSphere,
            Kind.Box => identity ? Support.Box : Support.TurnedBox,
            _ => Support.Wrapper,
        };
        rotationQuaternion = general ? JQuaternion.Identity : JQuaternion.CreateFromMatrix(in transformation);
        // Spheres and boxes are centred on their own origin.
        centre = JVector.Transform(JVector.Zero, in transformation) + translation;
        ready = true;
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
        base.SupportMap(in direction, out result);
    }

    public override void GetCenter(out JVector point)
    {
        if (!ready || kind == Kind.Other)
        {
            base.GetCenter(out point);
            return;
        }
        point = centre;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!ready || general)
        {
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
}
