using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Turns Jitter's shape-pair contacts into one report per collider pair after each step:
/// enter, stay (every step, with every point) and exit, with pre-solve relative velocity and the normal impulse the solver applied over the step (all its substeps).
/// </summary>
internal static class ContactTracker
{
    private static readonly Action<Behaviour, Collision> enter = static (b, c) => b.OnCollisionEnter(c);
    private static readonly Action<Behaviour, Collision> stay = static (b, c) => b.OnCollisionStay(c);
    private static readonly Action<Behaviour, Collision> exit = static (b, c) => b.OnCollisionExit(c);
    private static readonly PairTable table = new(Send, PhysicsCallbacks.CollisionStay);
    private const PhysicsCallbacks Reported = PhysicsCallbacks.CollisionStay | PhysicsCallbacks.CollisionExit;

    /// <summary>The pair a contact slot of Jitter's belonged to when last looked at, found again without a lookup.</summary>
    private struct SlotPair
    {
        public ulong Key1, Key2;
        public PairState? Pair;
        public int Generation;
        /// <summary>The contact's first shape is the pair's collider A.</summary>
        public bool FirstIsA;
    }

    // Jitter keeps a pair's contact in the same slot from step to step (until pairs come and go or fall asleep around it),
    // so the slot remembers its pair: most contacts then need neither the shape lookups nor the pair table's.
    private static SlotPair[] slots = new SlotPair[1024];

    /// <summary>Collider pairs touching after the last step, for the debug drawing.</summary>
    internal static Dictionary<ulong, PairState>.ValueCollection Pairs => table.Values;

    public static void Reset()
    {
        table.Reset();
        Array.Clear(slots);
    }

    public static void Update()
    {
        table.BeginStep();
        var contacts = PhysicsWorld.World.RawData.Contacts;
        var shapes = PhysicsWorld.ShapesById;
        if (slots.Length < contacts.Length) Array.Resize(ref slots, contacts.Length * 2);
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint used = TouchingSlots(ref cd);
            if (used == 0) continue;
            ref var slot = ref slots[i];
            PairState p;
            Collider c1, c2;
            bool firstThisStep;
            if (slot.Pair is { } known && known.Generation == slot.Generation && slot.Key1 == cd.Key.Key1 && slot.Key2 == cd.Key.Key2)
            {
                // The same two shapes, so the same colliders, and the pair has not left the table since.
                p = known;
                c1 = slot.FirstIsA ? p.A : p.B;
                c2 = slot.FirstIsA ? p.B : p.A;
                firstThisStep = !table.SeenThisStep(p);
            }
            else
            {
                if (!shapes.TryGetValue(cd.Key.Key1, out var s1) || !shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;
                c1 = s1.Owner;
                c2 = s2.Owner;
                if (ReferenceEquals(c1, c2)) continue;
                firstThisStep = !table.Touch(PhysicsWorld.PairKey(c1.Entry.Id, c2.Entry.Id), c1, c2, out p);
                slot = new SlotPair { Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Pair = p, Generation = p.Generation, FirstIsA = ReferenceEquals(p.A, c1) };
            }
            float rebound = 0f;
            if (firstThisStep && (used & cd.UsageMask & ContactData.MaskContactAll) == 0 && cd.Restitution > 0f) rebound = RestoreBounce(ref cd, used, c1, c2);
            // The report is made only for a step that sends it: every step for a stay or exit listener (an exit carries the
            // last touching step's report) or the drawing, the first step for an enter listener. Otherwise it is made
            // afresh once someone listens.
            var listen = p.ListenA | p.ListenB;
            if ((listen & Reported) == 0 && !(p.IsNew && (listen & PhysicsCallbacks.CollisionEnter) != 0) && !PhysicsDebug.Enabled) continue;
            if (firstThisStep)
            {
                p.ForA.Clear();
                p.ForA.Impulse = Vector3.Zero;
                p.ForA.RelativeVelocity = PhysicsWorld.BodyVelocity(p.B) - PhysicsWorld.BodyVelocity(p.A);
            }
            // Jitter's normal pushes the second shape along it: it points out of shape 1 toward shape 2.
            float toA = ReferenceEquals(p.A, c2) ? 1f : -1f;
            Vector3 pos1 = cd.Body1.Data.Position;
            Vector3 pos2 = cd.Body2.Data.Position;
            Vector3 impulse = p.ForA.Impulse;
            for (int k = 0; k < 4; k++)
            {
                if ((used & (1u << k)) == 0) continue;
                ref var c = ref SolvedImpulses.Point(ref cd, k);
                Vector3 n = c.Normal;
                Vector3 p1 = pos1 + (Vector3)c.RelativePosition1;
                Vector3 p2 = pos2 + (Vector3)c.RelativePosition2;
                float imp = SolvedImpulses.Of(ref cd, k);
                // The rebound given below is the pair's too: it went in along the first slot's normal.
                if (rebound != 0f && k == System.Numerics.BitOperations.TrailingZeroCount(used)) imp += rebound;
                var normalA = n * toA;
                p.ForA.Add(new ContactPoint((p1 + p2) * 0.5f, normalA, p.A, p.B, Vector3.Dot(p2 - p1, n), imp));
                impulse += normalA * imp;
            }
            p.ForA.Impulse = impulse;
        }
        table.Dispatch();
    }

    /// <summary>
    /// The contact slots that touched in the last step. A valid slot touches; so does a slot the solver
    /// pushed on that has since broken. That is how a continuous body meets a wall: its predicted contact
    /// stops it short of the surface, separation exceeds the keep threshold and the slot is dropped within
    /// the same step, leaving only the solver's mark and its impulse. A predicted slot the solver did not
    /// push on is still ahead of the body and is no touch.
    /// </summary>
    private static uint TouchingSlots(ref ContactData cd)
    {
        uint mask = cd.UsageMask;
        uint valid = mask & ContactData.MaskContactAll;
        uint solvedOnly = (mask >> 4) & ContactData.MaskContactAll & ~valid;
        if (solvedOnly == 0) return valid;
        for (int k = 0; k < 4; k++)
            if ((solvedOnly & (1u << k)) != 0 && SolvedImpulses.Of(ref cd, k) > 0f) valid |= 1u << k;
        return valid;
    }

    /// <summary>Below this approach speed (m/s) a continuous body's arrival does not bounce.</summary>
    internal const float BounceThreshold = 2f;

    /// <summary>
    /// A predicted contact only holds a continuous body back; it never bounces it, so a ball thrown fast at a
    /// bouncy wall would die against it. On the arrival step the missing rebound is given here: the pair's
    /// normal speed becomes the combined bounciness times the approach speed, shared by inverse mass.
    /// Nothing is taken away when the solver already bounced the pair. Returns the impulse given along the first
    /// slot's normal, which the pair's report includes.
    /// </summary>
    private static float RestoreBounce(ref ContactData cd, uint used, Collider c1, Collider c2)
    {
        var rb1 = c1.Entry.Body;
        var rb2 = c2.Entry.Body;
        var jb1 = rb1?.Entry.Jitter;
        var jb2 = rb2?.Entry.Jitter;
        if (!(jb1?.EnableCcd ?? false) && !(jb2?.EnableCcd ?? false)) return 0f;
        float inv1 = rb1 is not null && jb1 is not null && !rb1.IsKinematic ? 1f / rb1.Mass : 0f;
        float inv2 = rb2 is not null && jb2 is not null && !rb2.IsKinematic ? 1f / rb2.Mass : 0f;
        if (inv1 + inv2 <= 0f) return 0f;
        int k = System.Numerics.BitOperations.TrailingZeroCount(used);
        Vector3 n = SolvedImpulses.Point(ref cd, k).Normal; // from shape 1 toward shape 2
        Vector3 before1 = rb1 is not null && jb1 is not null ? rb1.Entry.PreStepVelocity : Vector3.Zero;
        Vector3 before2 = rb2 is not null && jb2 is not null ? rb2.Entry.PreStepVelocity : Vector3.Zero;
        float approach = -Vector3.Dot(before2 - before1, n);
        if (approach < BounceThreshold) return 0f;
        Vector3 after1 = jb1 is not null ? (Vector3)jb1.Velocity : Vector3.Zero;
        Vector3 after2 = jb2 is not null ? (Vector3)jb2.Velocity : Vector3.Zero;
        float missing = cd.Restitution * approach - Vector3.Dot(after2 - after1, n);
        if (missing <= 0f) return 0f;
        float share = missing / (inv1 + inv2);
        if (inv1 > 0f) jb1!.Velocity = rb1!.Masked(after1 - n * (share * inv1), true);
        if (inv2 > 0f) jb2!.Velocity = rb2!.Masked(after2 + n * (share * inv2), true);
        return share;
    }

    private static void Send(PairState p, byte kind)
    {
        var which = kind switch { PairTable.Enter => PhysicsCallbacks.CollisionEnter, PairTable.Stay => PhysicsCallbacks.CollisionStay, _ => PhysicsCallbacks.CollisionExit };
        var call = kind switch { PairTable.Enter => enter, PairTable.Stay => stay, _ => exit };
        if ((p.ListenA & which) != 0) PhysicsCallbackMasks.SendToCollider(p.A, p.BodyA, which, p.ForA, call);
        if ((p.ListenB & which) == 0) return;
        p.Mirror();
        PhysicsCallbackMasks.SendToCollider(p.B, p.BodyB, which, p.ForB, call);
    }

    /// <summary>A collider left the world: its touching pairs end now, and both sides hear of it.</summary>
    public static void ColliderRemoved(Collider c) => table.RemoveWhere(static (p, c) => p.Involves(c), c);

    public static void BodyRemoved(Rigidbody rb) => table.RemoveWhere(static (p, rb) => p.Involves(rb) && (!p.A.Entry.InWorld || !p.B.Entry.InWorld), rb);
}
