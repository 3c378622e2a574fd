/*
 * Checks the physics step as game code sees it: callback order, colliders that follow moved,
 * disabled, resized or reparented objects, cloning, debug drawing, and steps that allocate nothing
 * once warm. A test builds objects, runs Steps or PhysicsWorld.Step, then looks at the world
 * mostly through downward raycasts, which show where the simulation has a collider and not just
 * where its transform is. Transform changes made by code reach the world on a step or through
 * Physics.SyncTransforms. The constructor calls Fresh, since the world and the debug drawing are
 * static. The allocation tests warm up first, so that growth of pools and lists is over before
 * counting.
 */
using System.Collections;
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

[Collection("Engine")]
public class PhysicsStepTests
{
    public PhysicsStepTests() => Fresh();

    /// <summary>
    /// Writes a word for each stage of a step into one list, so the order of the list is the order
    /// of the calls. The coroutine waits before it logs, so its entry belongs to the end of a step.
    /// </summary>
    private sealed class Ordered : Behaviour
    {
        /// <summary>
        /// Static, so entries outlive a test's objects; the test clears it before relying on its
        /// content.
        /// </summary>
        public static readonly List<string> Log = new();
        public override void FixedUpdate() => Log.Add("fixed");
        public override void OnCollisionStay(Collision collision) => Log.Add("collision");
        public override void OnTriggerStay(Collider other) => Log.Add("trigger");
        public override void Start() => StartCoroutine(Waits());

        private IEnumerator Waits()
        {
            while (true)
            {
                yield return new WaitForFixedUpdate();
                Log.Add("after-step");
            }
        }
    }

    [Fact]
    public void StepOrderIsFixedUpdateThenPhysicsThenCollisionsThenTriggersThenWaits()
    {
        Ordered.Log.Clear();
        Ground();
        var zone = Static<BoxCollider>(new Vector3(0, 0.5f, 0), "Zone");
        zone.IsTrigger = true;
        var box = Box(new Vector3(0, 0.5f, 0));
        box.SceneObject.AddComponent<Ordered>();
        // The first steps let Start run, the coroutine begin and the contact and trigger pairs
        // form. The log is then cleared, so only steady steps with their four entries are
        // compared.
        Steps(5);
        Ordered.Log.Clear();
        Steps(2);
        Assert.Equal(new[] { "fixed", "collision", "trigger", "after-step", "fixed", "collision", "trigger", "after-step" }, Ordered.Log);
    }

    [Fact]
    public void PrimitivesComeWithAMatchingCollider()
    {
        Assert.NotNull(SceneObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<BoxCollider>());
        Assert.NotNull(SceneObject.CreatePrimitive(PrimitiveType.Sphere).GetComponent<SphereCollider>());
        Assert.NotNull(SceneObject.CreatePrimitive(PrimitiveType.Capsule).GetComponent<CapsuleCollider>());
        var plane = SceneObject.CreatePrimitive(PrimitiveType.Plane);
        // The other primitives stand at the origin and do not reach x = 3, so only the plane's
        // collider can answer this ray.
        Assert.True(Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Same(plane, hit.SceneObject);
    }

    [Fact]
    public void AStaticColliderMovedByCodeTeleports()
    {
        var wall = Static<BoxCollider>(Vector3.Zero, "Wall");
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        wall.Transform.Position = new Vector3(10, 0, 0);
        // No step runs in this test, so the moved pose has to be pushed into the world by hand
        // before the rays are cast.
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY));
        // Moved with a parent that has no body of its own.
        var gate = new SceneObject("Gate");
        // Keeping the world pose leaves the wall at x = 10 under a gate at the origin, so moving
        // the gate by 20 along z must carry it to (10, 0, 20).
        wall.Transform.SetParent(gate.Transform, true);
        gate.Transform.Position = new Vector3(0, 0, 20);
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY));
        Assert.True(Physics.Raycast(new Vector3(10, 5, 20), -Vector3.UnitY, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStaticColliderFollowsEveryMoveOfAnObjectAboveIt(bool readBetweenMoves)
    {
        // The wall hangs two levels below the object that moves, so the change has to reach it
        // through the floor, which has no collider of its own.
        var block = new SceneObject("Block");
        var floor = new SceneObject("Floor");
        floor.Transform.SetParent(block.Transform, false);
        var wall = Static<BoxCollider>(Vector3.Zero, "Wall");
        wall.Transform.SetParent(floor.Transform, false);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        // Two moves before the next step; a read of the wall's pose in between leaves it clean for the second.
        block.Transform.Position = new Vector3(10, 0, 0);
        if (readBetweenMoves) Assert.Equal(10f, wall.Transform.Position.X, 3);
        block.Transform.Position = new Vector3(20, 0, 0);
        Steps(1);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        // The pose between the two moves must not remain in the world; only the last one, at x =
        // 20, counts.
        Assert.False(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY));
        Assert.True(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(wall, hit.Collider);
        // Now the middle object moves, so following must work from any level above the wall: block
        // at 20 plus floor at 7 gives (20, 0, 7).
        floor.Transform.LocalPosition = new Vector3(0, 0, 7);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(20, 5, 7), -Vector3.UnitY));
    }

    [Fact]
    public void AStaticColliderFollowsItsParentAfterSittingOutOfTheWorld()
    {
        var block = new SceneObject("Block");
        var wall = Static<BoxCollider>(Vector3.Zero, "Wall");
        wall.Transform.SetParent(block.Transform, false);
        Steps(1);
        wall.Enabled = false;
        block.Transform.Position = new Vector3(10, 0, 0); // moved while the wall was out: nobody follows it then
        Steps(1);
        wall.Enabled = true;
        Steps(1);
        // Coming back, the wall must take its pose from its transform now, not the one it had when
        // it left.
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY));
        // A second move checks that the wall is also following its parent again, and was not
        // merely placed once when it came back.
        block.Transform.Position = new Vector3(20, 0, 0);
        Steps(1);
        Assert.False(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY));
        Assert.True(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY));
    }

    [Theory]
    [InlineData("nothing", 0.5f)]
    [InlineData("moved", 0.5f)]
    [InlineData("resized", 1.5f)]
    [InlineData("rescaled", 1f)]
    public void AStaticColliderBackInTheWorldHasItsPoseAndSizeOfNow(string change, float halfWidth)
    {
        var ground = Ground(size: 1f, at: Vector3.Zero);
        var box = Box(new Vector3(0, 1f, 0));
        Steps(150); // the box rests on the block, long enough to fall asleep
        Assert.True(box.IsSleeping());
        // Taking the ground away must wake the sleeping box; one left asleep would hang in the air
        // and fail the check on its height.
        ground.SceneObject.SetActive(false);
        Steps(25);
        Assert.True(box.Transform.Position.Y < 0f, "the box fell when its ground left");
        // The box is removed because a ray from above could hit it instead of the ground.
        EngineObject.Destroy(box.SceneObject);
        float x = 0f;
        switch (change)
        {
            case "moved": x = 20f; ground.Transform.Position = new Vector3(x, 0, 0); break;
            case "resized": ground.Size = new Vector3(3f, 1f, 3f); break;
            case "rescaled": ground.Transform.LocalScale = new Vector3(2f, 1f, 2f); break;
        }
        ground.SceneObject.SetActive(true);
        Steps(1);
        // The two rays bracket the edge by 0.05 on either side. For "resized", 3 wide gives an
        // edge at 1.5, so x = 1.45 must hit and x = 1.55 must miss; "rescaled" doubles a width of
        // 1, so its edge is at 1.
        Assert.True(Physics.Raycast(new Vector3(x + halfWidth - 0.05f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
        // The height stays 1 in all four cases, so the top is at 0.5; an old or wrongly scaled
        // shape could not pass both this and the edge checks.
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.False(Physics.Raycast(new Vector3(x + halfWidth + 0.05f, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void ReparentingMovesAColliderOntoTheNewBody()
    {
        var car = Box(new Vector3(0, 10, 0), gravity: false, name: "Car");
        var crate = Static<BoxCollider>(new Vector3(5, 10, 0), "Crate");
        Assert.Null(crate.AttachedRigidbody);
        crate.Transform.SetParent(car.Transform, true);
        Steps(1);
        // The collider finds its new body on the step after the change of parent, and from then on
        // moves as a part of it.
        Assert.Same(car, crate.AttachedRigidbody);
        car.Velocity = new Vector3(0, 0, 5);
        Steps(10);
        // Cast at the crate's present z, so a hit means that the shape in the world kept up with
        // the transform the car carries along.
        Assert.True(Physics.Raycast(new Vector3(5, 15, crate.Transform.Position.Z), -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.Collider);
        crate.Transform.SetParent(null, true);
        Steps(1);
        Assert.Null(crate.AttachedRigidbody);
    }

    [Fact]
    public void RemovingTheBodyLeavesItsCollidersStatic()
    {
        var rb = Box(new Vector3(0, 5, 0));
        var col = rb.GetComponent<BoxCollider>()!;
        EngineObject.Destroy(rb);
        Steps(1); // the body still took this frame's step
        // Read after that last step, so the later comparison can be exact: a static collider may
        // not sink at all.
        float y = col.Transform.Position.Y;
        Assert.Null(col.AttachedRigidbody);
        Assert.True(col.IsInWorld);
        Steps(10);
        Assert.Equal(y, col.Transform.Position.Y);
    }

    [Fact]
    public void ResizingACapsuleKeepsTheBodyWhereItIs()
    {
        Ground();
        var so = new SceneObject("Hero");
        so.Transform.Position = new Vector3(0, 1f, 0);
        var cap = so.AddComponent<CapsuleCollider>();
        var rb = so.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        rb.CenterOfMass = Vector3.Zero;
        Steps(20);
        var before = so.Transform.Position;
        cap.Height = 1.2f; // crouch
        // Checked without a step, since the setter itself must not shift the object. Keeping the
        // centre is the rule, so a crouching hero's feet leave the ground unless the caller moves
        // the centre or the object.
        Assert.Equal(before, so.Transform.Position);
        cap.Height = 0.4f; // below twice the radius: a sphere
        Assert.Equal(before, so.Transform.Position);
        // The height cannot go below twice the radius of 0.5, so half the height stays 0.5 and not
        // 0.2.
        Assert.Equal(0.5f, cap.Bounds.Extents.Y, 2);
    }

    [Fact]
    public void ClonesGetTheirOwnBodiesAndColliders()
    {
        var rb = Box(new Vector3(0, 5, 0), gravity: false);
        rb.Drag = 0.3f;
        Steps(1);
        var copy = EngineObject.Instantiate(rb.SceneObject);
        copy.Transform.Position = new Vector3(10, 5, 0);
        Steps(1);
        var crb = copy.GetComponent<Rigidbody>()!;
        // The copy carries over settings such as Drag but needs a body of its own; the two rays
        // then show that both places have a collider belonging to the right object.
        Assert.NotSame(rb, crb);
        Assert.Equal(0.3f, crb.Drag);
        Assert.True(crb.IsInWorld);
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(copy.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var orig));
        Assert.Same(rb.GetComponent<BoxCollider>(), orig.Collider);
    }

    [Fact]
    public void DebugDrawingListsShapesAndContacts()
    {
        Ground();
        var zone = Static<SphereCollider>(new Vector3(5, 1, 0), "Zone");
        zone.IsTrigger = true;
        Box(new Vector3(0, 0.5f, 0));
        PhysicsDebug.Enabled = true;
        Steps(3);
        // Fills the lists of shapes and contacts for the checks below; the later BeginFrame is
        // what turns them into lines.
        PhysicsDebug.Collect();
        Assert.Contains(PhysicsDebug.Shapes, s => s.Kind == WireShapeKind.Sphere && s.Color == PhysicsDebug.TriggerColor);
        Assert.Contains(PhysicsDebug.Shapes, s => s.Kind == WireShapeKind.Box && s.Color == PhysicsDebug.StaticColor && s.Size.X == 50f);
        Assert.Contains(PhysicsDebug.Shapes, s => s.Kind == WireShapeKind.Box && s.Size == Vector3.One);
        Assert.NotEmpty(PhysicsDebug.Contacts);
        EngineRuntime.BeginFrame(Dt);
        // The two boxes alone have 12 edges each, 24 in all, so more than that means the sphere or
        // the contacts were drawn as well.
        Assert.True(DebugDraw.Lines.Count > 24, "wire lines are handed to the window");
        // The collider drawing has its own key: it shows while the debug lines of F3 are off.
        Assert.False(DebugDraw.Visible);
        Assert.All(DebugDraw.Lines, l => Assert.True(DebugDraw.Shows(l)));
        EngineRuntime.EndFrame();
    }

    [Fact]
    public void OthersDrawIntoTheDebugDrawingOnlyWhileItIsOnAndSolidsLastOneFrame()
    {
        var mesh = PrimitiveMeshes.Box(Vector3.One);
        var world = Matrix4x4.CreateTranslation(1f, 2f, 3f);
        int calls = 0;
        PhysicsDebug.Drawing += () =>
        {
            calls++;
            Debug.DrawMesh(mesh, world, Color.Red);
        };

        EngineRuntime.BeginFrame(Dt);
        // The drawer is attached but the drawing is off, so it must not even be called, and costs
        // nothing in normal play.
        Assert.Equal(0, calls);
        Assert.Empty(DebugDraw.Solids);
        EngineRuntime.EndFrame();

        PhysicsDebug.Enabled = true;
        EngineRuntime.BeginFrame(Dt);
        Assert.Equal(1, calls);
        Assert.Equal(new DebugDraw.Solid(mesh, world, Color.Red), Assert.Single(DebugDraw.Solids));
        EngineRuntime.EndFrame();
        Assert.Empty(DebugDraw.Solids);

        // A reset drops the drawers with the objects they belonged to.
        EngineRuntime.Reset();
        // Switched on again so that a drawer that survived the reset would run and raise the count
        // to 2.
        PhysicsDebug.Enabled = true;
        EngineRuntime.Frame(Dt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheToggleKeySwitchesTheDebugDrawing()
    {
        Assert.False(PhysicsDebug.Enabled);
        // The key is set before the frame, because the frame is what reads the input and flips the
        // switch.
        Input.Device.SetKey(PhysicsDebug.ToggleKey, true);
        EngineRuntime.Frame(Dt);
        Assert.True(PhysicsDebug.Enabled);
    }

    [Fact]
    public void ABusyWorldStepsWithoutAllocatingOnceWarm()
    {
        Ground();
        for (int i = 0; i < 40; i++)
        {
            // Builds eight columns of five bodies: boxes at z = 0 and spheres at z = 2, with x
            // from 0 to 10.5 and y from 1 to 5.8. They start with gaps, so they fall, collide and
            // come to rest during the warm-up.
            var rb = i % 2 == 0 ? Box(new Vector3(i % 8 * 1.5f, 1 + i / 8 * 1.2f, 0)) : Sphere(new Vector3(i % 8 * 1.5f, 1 + i / 8 * 1.2f, 2));
            rb.SceneObject.AddComponent<Tally>();
        }
        var zone = Static<BoxCollider>(new Vector3(5, 1, 1), "Zone");
        zone.Size = new Vector3(6, 4, 6);
        zone.IsTrigger = true;
        var tally = zone.SceneObject.AddComponent<Tally>();
        for (int i = 0; i < 300; i++) PhysicsWorld.Step(Dt); // past the settling, while islands split and fall asleep
        // Counts the listeners' calls too, so handing collisions and triggers to the Tally
        // components has to be free of allocations as well.
        Assert.Equal(0, Allocations.Least(() => PhysicsWorld.Step(Dt), 100, windows: 6));
        // Guards against an empty success: with no callbacks, the check above would say nothing
        // about them.
        Assert.True(tally.Calls > 100, "the listeners were called all along");
    }

    [Fact]
    public void StaticCollidersLeavingAndComingBackAllocateNothingOnceWarm()
    {
        Ground();
        var blocks = new List<Collider>();
        for (int i = 0; i < 20; i++)
        {
            blocks.Add(Static<BoxCollider>(new Vector3(i * 2f, 0.5f, 4f), "Block"));
            blocks.Add(Static<SphereCollider>(new Vector3(i * 2f, 0.5f, 8f), "Post"));
        }
        var ball = Sphere(new Vector3(0, 1.5f, 4f));
        ball.SceneObject.AddComponent<Tally>();
        Steps(30); // the ball rests on a block, so leaving ends a live pair
        // One round takes all 40 colliders out for a step and puts them back for another, so both
        // directions, and the end and new start of the ball's contact, are inside the measurement.
        void Stream()
        {
            foreach (var c in blocks) c.Enabled = false;
            PhysicsWorld.Step(Dt);
            foreach (var c in blocks) c.Enabled = true;
            PhysicsWorld.Step(Dt);
        }
        Assert.Equal(0, Allocations.Least(Stream, 10));
        Assert.True(blocks.TrueForAll(c => c.IsInWorld));
    }

    [Fact]
    public void ABodyLandingOnBlocksItNeverTouchedAllocatesNothing()
    {
        // A walker in a streaming city keeps stepping onto ground boxes nothing has touched yet: the first contact of
        // each block, and the first pair that lands in each part of the world's pair table, must not grow anything.
        const int callsPerWindow = 10;
        var blocks = new List<BoxCollider>();
        // Room for two landings to warm up and four windows of ten, plus one spare: 1 + 40 + 2 =
        // 43 blocks, placed 3 apart so that the ball touches one at a time.
        for (int i = 0; i < 1 + 4 * callsPerWindow + 2; i++) blocks.Add(Static<BoxCollider>(new Vector3(i * 3f, 0.5f, 0f), "Block"));
        var ball = Sphere(new Vector3(0f, 1.45f, 0f), gravity: false);
        var tally = ball.SceneObject.AddComponent<Tally>();
        PhysicsWorld.Step(Dt);
        int next = 0;
        void LandOnNextBlock()
        {
            var at = new Vector3(next++ * 3f, 1.45f, 0f);
            // Each landing sets the ball low enough to overlap the next block's top and clears its
            // speed, so they all start alike. Two steps let the new contact begin and the pair of
            // the block left behind end.
            ball.Position = at;
            ball.Velocity = Vector3.Zero;
            PhysicsWorld.Step(Dt);
            PhysicsWorld.Step(Dt);
        }
        // The world's first contacts and first pair ended size what every later pair shares.
        LandOnNextBlock();
        LandOnNextBlock();
        // Every landing is on a fresh block, so a cost per new block shows in every window.
        Assert.Equal(0, Allocations.Least(LandOnNextBlock, callsPerWindow, windows: 4));
        Assert.True(tally.Calls > 4 * callsPerWindow, "the ball touched the blocks");
    }

    [Fact]
    public void PreparedSectorsFallingAsleepTogetherAllocateNothing()
    {
        // Static colliders leaving the broad phase free two tree nodes each; room for all of them is made when the
        // colliders are prepared, not while sectors sleep.
        SceneObject Sector(int count, float z)
        {
            var root = new SceneObject("Sector");
            // The root is inactive before its blocks are added, so they stay out of the world and
            // are only prepared, and switching the root on later brings them all in at once.
            root.SetActive(false);
            for (int i = 0; i < count; i++)
            {
                var so = new SceneObject("Block");
                so.Transform.SetParent(root.Transform, false);
                so.Transform.Position = new Vector3(i * 2f, 0.5f, z);
                so.AddComponent<BoxCollider>();
            }
            Assert.Equal(count, Physics.PrepareColliders(root));
            return root;
        }
        var small = Sector(8, 0f);
        var west = Sector(1500, 10f);
        var east = Sector(1500, 20f);
        // The small sector wakes and sleeps first, so only what grows with the number of colliders is left to see.
        small.SetActive(true);
        PhysicsWorld.Step(Dt);
        small.SetActive(false);
        PhysicsWorld.Step(Dt);
        west.SetActive(true);
        east.SetActive(true);
        PhysicsWorld.Step(Dt);
        // Read directly around the switch-off, since the event under test happens once: 3000
        // colliders leave together, and repeating it would find lists that had already grown.
        long before = GC.GetAllocatedBytesForCurrentThread();
        west.SetActive(false);
        east.SetActive(false);
        PhysicsWorld.Step(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // No proxies left shows that the colliders really went out, so the zero above is not the
        // cost of doing nothing.
        Assert.Equal(0, PhysicsWorld.World.DynamicTree.Proxies.Count);
    }

    [Fact]
    public void ADisabledColliderLeavesTheWorldAndItsPairsEnd()
    {
        var zone = Static<BoxCollider>(new Vector3(0, 5, 0), "Zone");
        zone.Size = new Vector3(4, 4, 4);
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<PhysicsRecorder>();
        var ball = Sphere(new Vector3(0, 5, 0), gravity: false);
        Steps(2);
        var col = ball.GetComponent<SphereCollider>()!;
        col.Enabled = false;
        // No step runs between disabling the collider and this check, so the trigger's exit is
        // reported at once. Coming back takes a step and counts as a new enter, hence 2 in total
        // below.
        Assert.Equal(1, log.Count("texit Ball"));
        // Triggers are ignored because the zone itself lies on the ray and would be hit.
        Assert.False(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out _, 30f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        col.Enabled = true;
        Steps(1);
        Assert.Equal(2, log.Count("tenter Ball"));
    }

    [Theory]
    [InlineData(CapsuleDirection.X, 1f, 0.5f, 0.5f)]
    [InlineData(CapsuleDirection.Y, 0.5f, 1f, 0.5f)]
    [InlineData(CapsuleDirection.Z, 0.5f, 0.5f, 1f)]
    public void CapsulesLieAlongTheirAxis(CapsuleDirection direction, float ex, float ey, float ez)
    {
        var cap = Static<CapsuleCollider>(Vector3.Zero, "Cap");
        cap.Direction = direction;
        var e = cap.Bounds.Extents;
        // Read without a step, so the bounds must follow the direction as soon as it is set. The
        // half height is 1 along the chosen axis and the radius 0.5 across it.
        Assert.Equal(new Vector3(ex, ey, ez).X, e.X, 2);
        Assert.Equal(ey, e.Y, 2);
        Assert.Equal(ez, e.Z, 2);
        cap.GetWorldSegment(out var bottom, out var top, out float r);
        Assert.Equal(0.5f, r);
        // The segment joins the centres of the two round ends: a height of 2 less a radius of 0.5
        // at each end leaves 1.
        Assert.Equal(1f, Vector3.Distance(bottom, top), 3);
    }

    [Fact]
    public void KinematicMoveRotationTurnsOverOneStep()
    {
        var rb = Box(Vector3.Zero, gravity: false);
        rb.IsKinematic = true;
        rb.MoveRotation(Mathx.Euler(0, 90, 0));
        Steps(1);
        Assert.True(Mathx.Angle(Mathx.Euler(0, 90, 0), rb.Transform.Rotation) < 0.5f);
        // The move is meant for one step only, so the next one must find no leftover spin, or the
        // body would keep turning past its target.
        Steps(1);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void TheBenchmarkReportsBothWorlds()
    {
        var r = PhysicsBenchmark.Run(steps: 30, staticBoxes: 100, dynamicBodies: 20, triggers: 4, warmup: 20);
        Assert.Equal((30, 100, 20, 4), (r.Steps, r.StaticBoxes, r.DynamicBodies, r.Triggers));
        Assert.True(r.MeanMs > 0 && r.BareMeanMs > 0 && r.P99Ms >= r.MeanMs * 0.5);
        Assert.Equal(5, r.RoundRatios.Count);
        Assert.Equal(r.RoundRatios.Order().ElementAt(2), r.Ratio); // the median round, not one stalled by the machine
        Assert.Contains("bare Jitter", r.ToString());
        Assert.Empty(PhysicsWorld.Bodies); // the run leaves a fresh runtime behind
    }

    /// <summary>
    /// Counts the physics callbacks without allocating itself, so it can listen inside measured
    /// steps and show that events really arrived.
    /// </summary>
    private sealed class Tally : Behaviour
    {
        public int Calls;
        public override void OnCollisionEnter(Collision collision) => Calls++;
        /// <summary>
        /// Reads the contacts as a real listener would, so building them is part of the measured
        /// cost, and counts only a stay that has some.
        /// </summary>
        public override void OnCollisionStay(Collision collision) => Calls += collision.ContactCount > 0 ? 1 : 0;
        public override void OnCollisionExit(Collision collision) => Calls++;
        public override void OnTriggerEnter(Collider other) => Calls++;
        public override void OnTriggerStay(Collider other) => Calls++;
        public override void OnTriggerExit(Collider other) => Calls++;
    }
}
