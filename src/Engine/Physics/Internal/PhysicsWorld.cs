using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The one Jitter world behind the components, and the physics step:
/// pending body changes → World.Step → poses written back → joint breaks → collision callbacks → trigger callbacks.
/// This part holds the world's lists and its reset; the pair filters, colliders, bodies, mass and the step each have
/// their own part (PhysicsWorld.Filters.cs … PhysicsWorld.Step.cs).
/// </summary>
internal static partial class PhysicsWorld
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

    private static readonly Module module = new();
    private static readonly World.WorldStep driveJoints = static ts => Joint.DriveAll(ts.SubstepDt);
    /// <summary>The running runtime's world; this class keeps the bookkeeping beside it, which a reset clears.</summary>
    internal static World World => EngineRuntime.Current.Physics.World;
    internal static readonly List<Collider> Colliders = new();
    internal static readonly List<Collider> Triggers = new();
    /// <summary>The shapes in the world that can move by themselves (see <see cref="ColliderShape.Moves"/>).</summary>
    internal static readonly List<ColliderShape> MovingShapes = new();
    internal static readonly List<Rigidbody> Bodies = new();
    internal static readonly List<Joint> Joints = new();
    internal static readonly List<WheelCollider> Wheels = new();
    internal static readonly Dictionary<ulong, ColliderShape> ShapesById = new();
    internal static readonly int[] LayerCollisionMasks = new int[32];
    /// <summary>Set when a body's gravity switch or motion type changed, so the next step prepares its gravity afresh.</summary>
    internal static bool GravityDirty;
    /// <summary>Moves on whenever a collider takes another body (or none), so what is kept per pair of their bodies is looked at again.</summary>
    internal static int BodyVersion;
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

    /// <summary>A new runtime's world, with the layer and material filters and the joint drives in place.</summary>
    internal static World NewWorld()
    {
        var world = new World
        {
            Gravity = JVector.Zero,
            BroadPhaseFilter = new LayerFilter(),
            AllowDeactivation = true,
            SubstepCount = 1,
        };
        world.NarrowPhaseFilter = new MaterialFilter { Inner = world.NarrowPhaseFilter };
        world.DynamicTree.Filter = TreePairFilter;
        world.PreSubStep += driveJoints;
        world.PreStep += SolvedImpulses.BeginStep;
        world.PostSubStep += SolvedImpulses.AfterSubstep;
        JitterReserve.PairTable(world);
        return world;
    }

    internal static void ResetWorld()
    {
        Colliders.Clear();
        Triggers.Clear();
        MovingShapes.Clear();
        Bodies.Clear();
        Joints.Clear();
        Wheels.Clear();
        ShapesById.Clear();
        spareStaticBodies.Clear();
        preparedShapes = 0;
        preparedColliders = preparedTriggers = preparedBodies = preparedBodyShapes = 0;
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
        SolvedImpulses.Reset();
        PairMaterials.Reset();
        TriggerTracker.Reset();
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
}
