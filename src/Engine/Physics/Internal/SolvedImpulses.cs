using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The impulse each contact point pushed its bodies apart with over a whole step, as the solver really applied it.
/// Jitter keeps one accumulated impulse per point and carries it from substep to substep (replayed as the next
/// substep's warm start, then corrected), so after the step it holds what the last substep applied only: a crate
/// stopped dead in the first of four substeps shows the little that held it in the fourth. Each substep applies
/// exactly the impulse it ends with, so the step's impulse is the sum of those, taken after every substep.
/// </summary>
internal static class SolvedImpulses
{
    private struct Entry
    {
        public ArbiterKey Key;
        /// <summary>The step the sums were taken in.</summary>
        public int Step;
        /// <summary>Per contact slot: the impulses of that step's substeps added up.</summary>
        public Vector4 Total;
        /// <summary>Per contact slot: what the slot held after the last substep, to tell that it was not changed since.</summary>
        public Vector4 Last;
    }

    // Indexed by the contact's id in Jitter's buffer, not by its place there: freeing the contacts that broke moves
    // others into their places after the substeps, before the report is made. Grows when the world does.
    private static Entry[] entries = new Entry[1024];
    private static int step;

    internal static readonly World.WorldStep BeginStep = static _ => step++;
    internal static readonly World.WorldStep AfterSubstep = static _ => Add();

    internal static void Reset()
    {
        Array.Clear(entries);
        step = 0;
    }

    private static void Add()
    {
        var contacts = PhysicsWorld.World.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            int id = Id(ref cd);
            if ((uint)id >= (uint)entries.Length) Array.Resize(ref entries, Math.Max(id + 1, entries.Length * 2));
            ref var e = ref entries[id];
            uint used = cd.UsageMask;
            var now = new Vector4(
                (used & ContactData.MaskContact0) != 0 ? Held(ref cd.Contact0) : 0f,
                (used & ContactData.MaskContact1) != 0 ? Held(ref cd.Contact1) : 0f,
                (used & ContactData.MaskContact2) != 0 ? Held(ref cd.Contact2) : 0f,
                (used & ContactData.MaskContact3) != 0 ? Held(ref cd.Contact3) : 0f);
            if (e.Step != step || e.Key != cd.Key)
            {
                e.Step = step;
                e.Key = cd.Key;
                e.Total = now;
            }
            else e.Total += now;
            e.Last = now;
        }
    }

    /// <summary>
    /// The impulse slot k of a contact applied along its normal over the last step; what the slot holds now when it
    /// was not seen then. A contact between sleeping bodies keeps what its last solved step applied.
    /// </summary>
    internal static float Of(ref ContactData cd, int k)
    {
        float held = Held(ref Point(ref cd, k));
        int id = Id(ref cd);
        if ((uint)id >= (uint)entries.Length) return held;
        ref var e = ref entries[id];
        if (e.Key != cd.Key || e.Last[k] != held) return held;
        // An awake contact was solved in this step: sums of an earlier one belong to a contact since gone.
        if (e.Step != step && (cd.Body1.Data.IsActive || cd.Body2.Data.IsActive)) return held;
        return e.Total[k];
    }

    /// <summary>
    /// The point's impulse along its normal, its friction's share included. The friction directions are meant to lie
    /// across the normal, but Jitter takes the first from what is left of the approach velocity once its normal part is
    /// taken away: head on, that is rounding error along the normal itself, and then "friction" carries part of the stop.
    /// </summary>
    private static float Held(ref ContactData.Contact c)
    {
        Vector3 n = c.Normal;
        return c.Impulse + c.TangentImpulse1 * Vector3.Dot(c.Tangent1, n) + c.TangentImpulse2 * Vector3.Dot(c.Tangent2, n);
    }

    internal static ref ContactData.Contact Point(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Jitter's buffer keeps each contact's own id in its first four bytes (the field it reserves for its handles): the id
    /// stays with the contact wherever the buffer moves it, and no other live contact has it.
    /// </summary>
    private static int Id(ref ContactData cd) => Unsafe.As<ContactData, int>(ref cd);
}
