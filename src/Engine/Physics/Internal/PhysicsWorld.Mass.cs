using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// A body's centre of mass and inertia, made from its colliders' shapes or set by code.
internal static partial class PhysicsWorld
{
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
        var e = rb.Entry;
        var jb = e.Jitter;
        if (jb is null || !e.MassDirty) return;
        e.MassDirty = false;
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (var c in e.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Entry.Shapes)
            {
                s.OriginalShape.CalculateMassInertia(out _, out var ic, out float m);
                var centre = (Vector3)s.NodeTranslation + (Vector3)JVector.Transform(ic, s.NodeRotation);
                weighted += centre * m;
                total += m;
            }
        }
        var oldCom = e.Com;
        e.Com = rb.ExplicitCenterOfMass ?? (total > 0f ? weighted / total : Vector3.Zero);
        foreach (var c in e.Colliders)
            foreach (var s in c.Entry.Shapes) s.Place(s.NodeTranslation, s.NodeRotation, e.Com);

        JSymmetricMatrix inertia;
        if (rb.ExplicitInertia is { } set)
        {
            inertia = new JSymmetricMatrix(set.X, 0f, 0f, set.Y, 0f, set.Z);
        }
        else
        {
            inertia = JSymmetricMatrix.Zero;
            foreach (var c in e.Colliders)
            {
                if (c.IsTrigger) continue;
                foreach (var s in c.Entry.Shapes)
                {
                    s.CalculateMassInertia(out var si, out _, out _);
                    inertia = JSymmetricMatrix.Add(inertia, si);
                }
            }
            if (total > 0f) inertia = JSymmetricMatrix.Multiply(inertia, rb.Mass / total);
        }
        if (!(inertia.Trace() > 1e-9f)) inertia = new JSymmetricMatrix(0.1f, 0f, 0f, 0.1f, 0f, 0.1f);
        e.Inertia = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        if (rb.FreezesSomeLocalRotation) jb.SetMassInertia(FrozenInverseInertia(inertia, rb.Constraints), 1f / rb.Mass, true);
        else if (HasZeroAxis(inertia)) jb.SetMassInertia(InverseInertia(inertia), 1f / rb.Mass, true);
        else jb.SetMassInertia(inertia, rb.Mass, false);
        if (oldCom != e.Com)
        {
            var t = rb.Transform;
            jb.Position = t.Position + Vector3.Transform(e.Com, (Quaternion)jb.Orientation);
        }
    }
}
