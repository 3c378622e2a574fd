using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Picks the solver substeps of a physics step from the awake joints. One substep of 0.02 s is plenty for loose joints,
/// but three kinds need shorter ones: a stiff spring or drive (it swings further within one step than the step can follow),
/// a heavy body hung on light ones (the solver cannot pass the load through the light links in its few iterations,
/// so the chain stretches and kicks until it flies apart), and long chains such as ragdolls and ropes (the error
/// grows with each link). The counts below were measured on hanging ropes swung sideways: with them no link
/// stretches by more than a few centimetres in half a metre.
/// </summary>
internal static class JointSubsteps
{
    /// <summary>The angle a spring of the joint's bodies may swing through in one substep (radians).</summary>
    internal const float SpringPhasePerSubstep = 2f;

    /// <summary>The joints of one chain that one substep holds together.</summary>
    internal const int LinksPerSubstep = 12;

    /// <summary>A chain whose heaviest body is r times its lightest wants √r / this substeps.</summary>
    internal const float RootMassRatioPerSubstep = 2.5f;

    private static readonly List<int> parent = new();
    private static readonly List<int> links = new();
    private static readonly List<float> lightest = new();
    private static readonly List<float> heaviest = new();
    private static readonly Dictionary<ulong, int> groupOfBody = new();
    private static int seenVersion = -1;

    /// <summary>Bumped whenever a joint is built or torn down, so the chains are found again.</summary>
    internal static int Version;

    internal static void Reset()
    {
        parent.Clear();
        links.Clear();
        lightest.Clear();
        heaviest.Clear();
        groupOfBody.Clear();
        seenVersion = -1;
        Version = 0;
    }

    internal static int Choose(float dt)
    {
        var joints = PhysicsWorld.Joints;
        if (joints.Count == 0) return 1;
        if (seenVersion != Version) FindChains();
        for (int g = 0; g < lightest.Count; g++) { lightest[g] = float.PositiveInfinity; heaviest[g] = 0f; }
        // Masses may change at any time, so the chains' spread of masses is taken afresh each step.
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.substepGroup < 0 || j.builtBody is null || j.builtConnected is null) continue;
            int g = j.substepGroup;
            Weigh(g, j.builtBody);
            Weigh(g, j.builtConnected);
        }
        int max = Physics.MaxSubstepCount;
        int need = 1;
        for (int i = 0; i < joints.Count && need < max; i++)
        {
            var j = joints[i];
            var a = j.builtBody;
            var b = j.builtConnected;
            if (j.broken || a is null || b is null || j.constraints.Count == 0 || j.substepGroup < 0) continue;
            if (!Awake(a) && !Awake(b)) continue;
            int g = j.substepGroup;
            float ratio = heaviest[g] > 0f && lightest[g] > 0f ? heaviest[g] / lightest[g] : 1f;
            need = Math.Max(need, Needed(j.DriveFrequency(), links[g], ratio, dt));
        }
        return Math.Clamp(need, 1, max);
    }

    /// <summary>The substeps a joint wants: from how fast its drives swing, the length of its chain and the chain's mass ratio.</summary>
    internal static int Needed(float driveFrequency, int chainLinks, float massRatio, float dt)
    {
        int need = Ceil((float)chainLinks / LinksPerSubstep);
        need = Math.Max(need, Ceil(MathF.Sqrt(MathF.Max(1f, massRatio)) / RootMassRatioPerSubstep));
        if (driveFrequency > 0f) need = Math.Max(need, Ceil(driveFrequency * dt / SpringPhasePerSubstep));
        return need;
    }

    private static int Ceil(float x) => !float.IsFinite(x) || x >= 1024f ? 1024 : Math.Max(1, (int)MathF.Ceiling(x - 1e-4f));

    private static bool Awake(JBody b) => b.MotionType != MotionType.Static && b.IsActive;

    private static void Weigh(int g, JBody b)
    {
        if (b.MotionType != MotionType.Dynamic || !(b.Mass > 0f)) return;
        g = Find(g);
        if (b.Mass < lightest[g]) lightest[g] = b.Mass;
        if (b.Mass > heaviest[g]) heaviest[g] = b.Mass;
    }

    /// <summary>Joins joints that share a dynamic body into chains (static bodies and the world do not join them).</summary>
    private static void FindChains()
    {
        seenVersion = Version;
        parent.Clear();
        links.Clear();
        lightest.Clear();
        heaviest.Clear();
        groupOfBody.Clear();
        var joints = PhysicsWorld.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            j.substepGroup = -1;
            var a = j.builtBody;
            var b = j.builtConnected;
            if (j.broken || a is null || b is null) continue;
            int root = Find(GroupOf(a));
            if (b.MotionType == MotionType.Dynamic)
            {
                int other = Find(GroupOf(b));
                if (other != root) { parent[other] = root; links[root] += links[other]; }
            }
            links[root] += 1;
            j.substepGroup = root;
        }
        // Point every joint at its chain's final root.
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].substepGroup >= 0) joints[i].substepGroup = Find(joints[i].substepGroup);
    }

    private static int GroupOf(JBody b)
    {
        if (b.MotionType != MotionType.Dynamic)
        {
            // A joint's own body may be kinematic: it still makes a chain of its own.
            int s = parent.Count;
            Add(s);
            return s;
        }
        if (groupOfBody.TryGetValue(b.RigidBodyId, out int g)) return g;
        g = parent.Count;
        Add(g);
        groupOfBody[b.RigidBodyId] = g;
        return g;
    }

    private static void Add(int g)
    {
        parent.Add(g);
        links.Add(0);
        lightest.Add(float.PositiveInfinity);
        heaviest.Add(0f);
    }

    private static int Find(int g)
    {
        while (parent[g] != g) { parent[g] = parent[parent[g]]; g = parent[g]; }
        return g;
    }
}
