namespace Engine.Physics;

/// <summary>
/// The live pairs of one kind (touching or overlapping) with their step stamps, a pool, and the enter/stay/exit sweep.
/// Pairs ended during a dispatch are returned to the pool only at the next sweep, so a callback never sees a reused pair.
/// </summary>
internal sealed class PairTable
{
    public const byte Enter = 0, Stay = 1, Exit = 2;

    private const int Prepared = 256;
    private readonly Dictionary<ulong, PairState> pairs = new(Prepared * 2);
    private readonly Stack<PairState> pool = new(Prepared);
    private readonly List<PairState> release = new(Prepared);
    private readonly List<(PairState Pair, byte Kind)> events = new(Prepared * 2);
    private readonly Action<PairState, byte> send;
    private readonly PhysicsCallbacks stayCallback;

    public int Stamp { get; private set; }

    /// <param name="send">Delivers one enter, stay or exit of a pair.</param>
    /// <param name="stayCallback">The callback a stay goes to: pairs nobody on either side hears it from are not sent one.</param>
    public PairTable(Action<PairState, byte> send, PhysicsCallbacks stayCallback)
    {
        this.send = send;
        this.stayCallback = stayCallback;
        // Pairs come and go every step; a ready pool keeps a busy world from allocating while it warms up.
        for (int i = 0; i < Prepared; i++) pool.Push(new PairState());
    }

    public Dictionary<ulong, PairState>.ValueCollection Values => pairs.Values;

    public void Reset()
    {
        foreach (var p in pairs.Values) p.Generation++;
        pairs.Clear();
        release.Clear();
        events.Clear();
        Stamp = 0;
    }

    /// <summary>Starts a new step: recycles pairs ended earlier.</summary>
    public void BeginStep()
    {
        foreach (var p in release) { p.Released = false; pool.Push(p); }
        release.Clear();
        Stamp++;
    }

    public bool TryGet(ulong key, out PairState pair) => pairs.TryGetValue(key, out pair!);

    /// <summary>The pair of two colliders, made (as new) when it did not exist; true when it was already seen this step.</summary>
    public bool Touch(ulong key, Collider c1, Collider c2, out PairState pair)
    {
        if (!pairs.TryGetValue(key, out pair!))
        {
            pair = pool.Count > 0 ? pool.Pop() : new PairState();
            if (c1.Entry.Id < c2.Entry.Id) pair.Init(c1, c2); else pair.Init(c2, c1);
            // The pool outlives a reset of the world, whose steps are counted from the start again: a pair kept from the
            // world before may carry this very step's stamp, and would be taken for seen, its old report added to.
            pair.Stamp = Stamp - 1;
            pairs.Add(key, pair);
        }
        return SeenThisStep(pair);
    }

    /// <summary>Marks a live pair of this table as seen in this step; true when it already was.</summary>
    public bool SeenThisStep(PairState pair)
    {
        if (pair.Stamp == Stamp) return true;
        pair.Stamp = Stamp;
        // Nothing that can change the pair's bodies or listeners happened since the last look: the colliders are not visited.
        if (pair.ListenVersion == PhysicsCallbackMasks.Version && pair.BodyVersion == PhysicsWorld.BodyVersion) return false;
        pair.BodyVersion = PhysicsWorld.BodyVersion;
        var bodyA = pair.A.Entry.Body;
        var bodyB = pair.B.Entry.Body;
        // Walking both objects' components every step would cost more than the pair itself: the masks are kept until
        // a listener joins somewhere or a side changes body.
        if (pair.ListenVersion != PhysicsCallbackMasks.Version || !ReferenceEquals(bodyA, pair.BodyA) || !ReferenceEquals(bodyB, pair.BodyB))
        {
            pair.BodyA = bodyA;
            pair.BodyB = bodyB;
            pair.ListenA = PhysicsCallbackMasks.Listening(pair.A, bodyA);
            pair.ListenB = PhysicsCallbackMasks.Listening(pair.B, bodyB);
            pair.ListenVersion = PhysicsCallbackMasks.Version;
        }
        return false;
    }

    /// <summary>Sends enter for new pairs, stay for the rest seen this step, exit for those not seen.</summary>
    public void Dispatch()
    {
        events.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.Stamp != Stamp)
            {
                events.Add((p, Exit));
                pairs.Remove(kv.Key);
            }
            else
            {
                bool isNew = p.IsNew;
                p.IsNew = false;
                if (!isNew && ((p.ListenA | p.ListenB) & stayCallback) == 0) continue;
                events.Add((p, isNew ? Enter : Stay));
            }
        }
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var (p, kind) = events[i];
                if (kind == Exit) Release(p);
                if (p.Removed || kind == Exit && !p.Entered) continue;
                if (kind == Enter) p.Entered = true;
                send(p, kind);
            }
        }
        finally
        {
            events.Clear();
        }
    }

    /// <summary>
    /// Ends every pair that matches now, sending exits for those already reported as entered.
    /// Pass a static lambda and its state, so a collider leaving the world allocates no closure.
    /// </summary>
    public void RemoveWhere<TState>(Func<PairState, TState, bool> match, TState state)
    {
        if (pairs.Count == 0) return;
        // An exit callback may take another collider out of the world and come back here: that call gets its own list.
        var found = spareFound ?? new List<(ulong Key, PairState Pair)>();
        spareFound = null;
        try
        {
            foreach (var kv in pairs)
                if (match(kv.Value, state)) found.Add((kv.Key, kv.Value));
            if (found.Count == 0) return;
            foreach (var (key, p) in found)
            {
                pairs.Remove(key);
                p.Removed = true;
                Release(p);
            }
            foreach (var (_, p) in found)
                if (p.Entered) send(p, Exit);
        }
        finally
        {
            found.Clear();
            spareFound = found;
        }
    }

    private List<(ulong Key, PairState Pair)>? spareFound = new();

    private void Release(PairState p)
    {
        if (p.Released) return;
        p.Released = true;
        p.Generation++;
        release.Add(p);
    }
}
