/*
 * Turns the colliders and contact points of the physics world into coloured wireframes. The
 * world's engine module calls FrameUpdate on each frame update to read the toggle key, and
 * BeforeDraw ahead of drawing. BeforeDraw has Collect rebuild the shape and contact lists, then
 * Emit breaks them into overlay lines, and the Drawing handlers run last. Settings, lists and
 * handlers live in the current runtime's PhysicsState; the class itself holds only colours.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The debug drawing of colliders and contacts, toggled by <see cref="ToggleKey"/> (F4, apart from the debug lines of F3).
/// While on, each frame lists the shapes and contact points and also adds them as one-frame overlay lines to
/// <see cref="DebugDraw"/>, which the window draws over the scene; <see cref="Drawing"/> lets others add to it.
/// Static colliders are magenta (grey vanishes against the city), bodies green (blue while asleep), triggers yellow, contacts red with their normals.
/// </summary>
public static class PhysicsDebug
{
    /// <summary>
    /// Looked up on every access, so after the runtime is replaced the members here work on the new
    /// runtime's settings and lists.
    /// </summary>
    private static PhysicsState S => EngineRuntime.Current.Physics;

    public static bool Enabled { get => S.DebugEnabled; set => S.DebugEnabled = value; }

    public static KeyCode ToggleKey { get => S.DebugToggleKey; set => S.DebugToggleKey = value; }

    /// <summary>Also add the shapes as lines to <see cref="DebugDraw"/> (off for a backend that draws <see cref="Shapes"/> itself).</summary>
    public static bool EmitLines { get => S.DebugEmitLines; set => S.DebugEmitLines = value; }

    /// <summary>
    /// This is the live list, not a copy: Collect empties and refills it, so a reader that needs
    /// the shapes for longer must copy them.
    /// </summary>
    public static IReadOnlyList<WireShape> Shapes => S.DebugShapes;

    /// <summary>
    /// Raised once a frame while the drawing is on, after the frame's updates and the world's shapes:
    /// where others add their own drawings to the same overlay.
    /// </summary>
    public static event Action? Drawing
    {
        // The handler is stored with the runtime current at this moment, so removing it works only
        // while that runtime is still current.
        add => S.DebugDrawing += value;
        remove => S.DebugDrawing -= value;
    }

    public static IReadOnlyList<(Vector3 Point, Vector3 Normal)> Contacts => S.DebugContacts;

    public static readonly Color StaticColor = new(0.95f, 0.35f, 0.95f);
    public static readonly Color BodyColor = new(0.2f, 0.9f, 0.3f);
    public static readonly Color SleepingColor = new(0.3f, 0.5f, 1f);
    public static readonly Color TriggerColor = new(1f, 0.9f, 0.1f);
    public static readonly Color ContactColor = new(1f, 0.15f, 0.1f);

    internal static void FrameUpdate()
    {
        if (Input.GetKeyDown(ToggleKey)) Enabled = !Enabled;
    }

    internal static void BeforeDraw()
    {
        // Cleared before the Enabled test, so switching the drawing off leaves no stale shapes or
        // contacts behind.
        S.DebugShapes.Clear();
        S.DebugContacts.Clear();
        if (!Enabled) return;
        Collect();
        if (EmitLines) Emit();
        S.DebugDrawing?.Invoke();
    }

    /// <summary>Fills <see cref="Shapes"/> and <see cref="Contacts"/> from the world as it is now.</summary>
    public static void Collect()
    {
        // Cleared here as well because Collect is public: a second call in the same frame would
        // otherwise list everything twice.
        S.DebugShapes.Clear();
        S.DebugContacts.Clear();
        foreach (var c in PhysicsWorld.Colliders)
        {
            foreach (var s in c.Entry.Shapes)
            {
                var jb = s.RigidBody;
                if (jb is null) continue;
                // The trigger test comes first, so a trigger on a moving body is still yellow.
                // Sleep only matters for colliders with a body.
                var color = c.IsTrigger ? TriggerColor : c.Entry.Body is null ? StaticColor : jb.IsActive ? BodyColor : SleepingColor;
                var bodyRot = (Quaternion)jb.Orientation;
                // The shape's translation is in the body's frame and must be turned before it is
                // added: with the body at (0, 5, 0) turned 90° about Z, a translation of (1, 0, 0)
                // puts the centre at (0, 6, 0).
                var centre = (Vector3)jb.Position + Vector3.Transform(s.Translation, bodyRot);
                var rot = Quaternion.Normalize(bodyRot * Quaternion.CreateFromRotationMatrix(ToMatrix4(s.Transformation)));
                // The meaning of Size depends on the kind, and Emit relies on it: full edge
                // lengths for a box, the radius in X for a sphere, radius and half length in X and
                // Y for a capsule. Other shape types are not drawn.
                switch (s.OriginalShape)
                {
                    case BoxShape box: S.DebugShapes.Add(new WireShape(WireShapeKind.Box, centre, rot, box.Size, color)); break;
                    case SphereShape sphere: S.DebugShapes.Add(new WireShape(WireShapeKind.Sphere, centre, rot, new Vector3(sphere.Radius, 0f, 0f), color)); break;
                    case CapsuleShape cap: S.DebugShapes.Add(new WireShape(WireShapeKind.Capsule, centre, rot, new Vector3(cap.Radius, cap.Length * 0.5f, 0f), color)); break;
                    case TriangleShape tri:
                        // The vertices are already in world space, so the first one takes the
                        // place of the centre and the rotation stays identity.
                        tri.GetWorldVertices(out var a, out var b, out var cc);
                        S.DebugShapes.Add(new WireShape(WireShapeKind.Triangle, a, Quaternion.Identity, Vector3.Zero, color, b, cc));
                        break;
                }
            }
        }
        foreach (var p in ContactTracker.Pairs)
            foreach (var cp in p.ForA.Contacts) S.DebugContacts.Add((cp.Point, cp.Normal));
    }

    /// <summary>
    /// Transposed on purpose: Jitter's matrices act on column vectors and System.Numerics' on row
    /// vectors, so a straight copy would give the inverse rotation.
    /// </summary>
    private static Matrix4x4 ToMatrix4(JMatrix m) => new(m.M11, m.M21, m.M31, 0f, m.M12, m.M22, m.M32, 0f, m.M13, m.M23, m.M33, 0f, 0f, 0f, 0f, 1f);

    private static void Emit()
    {
        foreach (var s in S.DebugShapes)
        {
            switch (s.Kind)
            {
                case WireShapeKind.Box: EmitBox(s); break;
                case WireShapeKind.Sphere:
                    Circle(s.Center, s.Rotation, Vector3.UnitX, Vector3.UnitY, s.Size.X, s.Color);
                    Circle(s.Center, s.Rotation, Vector3.UnitY, Vector3.UnitZ, s.Size.X, s.Color);
                    Circle(s.Center, s.Rotation, Vector3.UnitZ, Vector3.UnitX, s.Size.X, s.Color);
                    break;
                case WireShapeKind.Capsule: EmitCapsule(s); break;
                case WireShapeKind.Triangle:
                    DebugDraw.AddOverlayLine(s.Center, s.B, s.Color);
                    DebugDraw.AddOverlayLine(s.B, s.C, s.Color);
                    DebugDraw.AddOverlayLine(s.C, s.Center, s.Color);
                    break;
            }
        }
        foreach (var (p, n) in S.DebugContacts)
        {
            DebugDraw.AddOverlayLine(p, p + n * 0.3f, ContactColor);
            DebugDraw.AddOverlayLine(p - Vector3.UnitX * 0.05f, p + Vector3.UnitX * 0.05f, ContactColor);
            DebugDraw.AddOverlayLine(p - Vector3.UnitZ * 0.05f, p + Vector3.UnitZ * 0.05f, ContactColor);
        }
    }

    private static void EmitBox(in WireShape s)
    {
        var h = s.Size * 0.5f;
        Span<Vector3> k = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the corner index pick the sign of X, Y and Z: corner 5 (binary
            // 101) is (+X, -Y, +Z).
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            k[i] = s.Center + Vector3.Transform(local, s.Rotation);
        }
        // An edge joins two corners that differ in one bit. Drawing only from the end where the
        // bit is clear gives each of the 12 edges once: corner 0 draws three, corner 7 none.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DebugDraw.AddOverlayLine(k[i], k[i | bit], s.Color);
    }

    /// <summary>
    /// The capsule's axis is its local Y. The end caps are drawn as full circles, so their inner
    /// halves show inside the cylinder.
    /// </summary>
    private static void EmitCapsule(in WireShape s)
    {
        float r = s.Size.X, half = s.Size.Y;
        var up = Vector3.Transform(Vector3.UnitY, s.Rotation);
        var top = s.Center + up * half;
        var bottom = s.Center - up * half;
        Circle(top, s.Rotation, Vector3.UnitZ, Vector3.UnitX, r, s.Color);
        Circle(bottom, s.Rotation, Vector3.UnitZ, Vector3.UnitX, r, s.Color);
        Circle(top, s.Rotation, Vector3.UnitX, Vector3.UnitY, r, s.Color);
        Circle(bottom, s.Rotation, Vector3.UnitX, Vector3.UnitY, r, s.Color);
        Circle(top, s.Rotation, Vector3.UnitY, Vector3.UnitZ, r, s.Color);
        Circle(bottom, s.Rotation, Vector3.UnitY, Vector3.UnitZ, r, s.Color);
        foreach (var side in stackalloc[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var o = Vector3.Transform(side, s.Rotation) * r;
            DebugDraw.AddOverlayLine(bottom + o, top + o, s.Color);
        }
    }

    /// <summary>
    /// The axes must be perpendicular unit vectors, or the result is an ellipse. Each segment spans
    /// 22.5°, so step 4 lands on centre + b and step 16 returns to the start.
    /// </summary>
    private static void Circle(Vector3 centre, Quaternion rot, Vector3 axisA, Vector3 axisB, float r, Color color)
    {
        const int segments = 16;
        var a = Vector3.Transform(axisA, rot) * r;
        var b = Vector3.Transform(axisB, rot) * r;
        var prev = centre + a;
        for (int i = 1; i <= segments; i++)
        {
            float t = i * MathF.Tau / segments;
            var next = centre + a * MathF.Cos(t) + b * MathF.Sin(t);
            DebugDraw.AddOverlayLine(prev, next, color);
            prev = next;
        }
    }
}
