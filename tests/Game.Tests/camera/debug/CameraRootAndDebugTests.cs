/*
 * Exercises the helpers around the debug camera: the shared camera root, near-plane corners,
 * pooled debug spheres, ring meshes, recursive object switches, collider overlays, logging,
 * profiling, pointer locking and the pulsing ground marker. A typical test builds a small scene,
 * steps it with Frames from the base class and compares the resulting objects with values worked
 * out by hand. Overlay tests go through OverlaySolids, which reads the drawn solids in the middle
 * of a frame, and AssertPlaced, which checks their matrices. Several helpers keep static state,
 * such as DebugDraw.Enabled, PhysicsDebug.Enabled and DisableOrder.Order, so a test sets or clears
 * what it relies on before it asserts.
 */
using System.Numerics;
using Engine;
using Game.Character.Utils;
using CameraMath = Game.Character.Utils.Math;
using DebugDraw = Game.Character.Utils.DebugDraw;
using GameDebug = Game.Character.Utils.Debug;

namespace Game.Tests.Camera.Debug;

public sealed class CameraRootAndDebugTests : CameraTest
{
    /// <summary>
    /// Empty on purpose: a component type of its own means a lookup by type can find only what
    /// CreateInstance added.
    /// </summary>
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Notes the name of its object when it is disabled. The list is static so that one sequence
    /// covers several objects, which also means it must be cleared before use.
    /// </summary>
    private sealed class DisableOrder : Behaviour
    {
        public static readonly List<string> Order = new();
        public override void OnDisable() => Order.Add(SceneObject.Name);
    }

    /// <summary>
    /// The name given to CreateInstance counts only when a helper has to be made. The search under
    /// the root goes by component type, so asking for "Other" still returns the helper named
    /// "CameraInput".
    /// </summary>
    [Fact]
    public void The_root_is_made_once_and_helpers_are_found_or_made_under_it()
    {
        // The scene must start without this object, or the next call would adopt it and creation
        // would go untested.
        Assert.Null(SceneObject.Find("GameCamera"));
        var root = CameraInstance.GetCameraRoot();
        Assert.Equal("GameCamera", root.Name);
        Assert.Same(root, CameraInstance.GetCameraRoot());
        Assert.Same(root, SceneObject.Find("GameCamera"));

        var first = CameraInstance.CreateInstance<Marker>("CameraInput");
        Assert.Equal("CameraInput", first.SceneObject.Name);
        Assert.Same(root.Transform, first.Transform.Parent);
        Assert.Same(first, CameraInstance.CreateInstance<Marker>("Other"));

        // A helper on an inactive child is not found: a second one is made.
        first.SceneObject.SetActive(false);
        var second = CameraInstance.CreateInstance<Marker>("CameraInput");
        Assert.NotSame(first, second);
        // The switched-off helper stays a child of the root, so it counts along with its
        // replacement.
        Assert.Equal(2, root.Transform.ChildCount);
    }

    [Fact]
    public void A_root_placed_by_the_scene_is_adopted_and_a_destroyed_one_is_replaced()
    {
        var placed = new SceneObject("GameCamera");
        Assert.Same(placed, CameraInstance.GetCameraRoot());
        // Immediate destruction leaves the root already dead at the next call, which therefore has
        // to test whether it is alive and not merely whether a reference is held.
        EngineObject.DestroyImmediate(placed);
        var made = CameraInstance.GetCameraRoot();
        Assert.NotSame(placed, made);
        // An engine object converts to false once destroyed, so this checks for a live object, not
        // just a non-null one.
        Assert.True(made);
    }

    /// <summary>
    /// The expected corners come from viewport coordinates, where x and y run from 0 to 1 and z is
    /// the distance from the camera, here the near plane's 0.5. Callers index the array, so the
    /// order (1,0), (1,1), (0,1), (0,0) is part of the contract.
    /// </summary>
    [Fact]
    public void Near_plane_corners_run_right_bottom_right_top_left_top_left_bottom()
    {
        var camera = new SceneObject("Cam").AddComponent<Engine.Camera>();
        camera.NearClipPlane = 0.5f;
        // The camera is moved and turned so that corners computed without its position or rotation
        // would not match.
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
        var corners = CameraMath.GetNearPlanePoints(camera);
        var expected = new[]
        {
            camera.ViewportToWorldPoint(new Vector3(1f, 0f, 0.5f)),
            camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0.5f)),
            camera.ViewportToWorldPoint(new Vector3(0f, 1f, 0.5f)),
            camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0.5f)),
        };
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(expected[i], corners[i]) < 1e-3f, $"corner {i}: {corners[i]} vs {expected[i]}");

        // An orthographic view takes its extent from OrthographicSize instead of the field of
        // view, so it needs its own check. Index 2 is the top left corner.
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        var ortho = CameraMath.GetNearPlanePoints(camera);
        Assert.True(Vector3.Distance(camera.ViewportToWorldPoint(new Vector3(0f, 1f, 0.5f)), ortho[2]) < 1e-3f);
    }

    [Fact]
    public void Twenty_spheres_at_most_and_the_one_closest_to_expiry_is_taken_over()
    {
        // Lifetimes run from 10 to 29 frames and no frame passes in between, so the sphere at x =
        // 0 has the least time left when the twenty-first is asked for.
        for (int i = 0; i < 20; i++)
            DebugDraw.Sphere(new Vector3(i, 0f, 0f), 0.5f, Color.Red, 10 + i);
        var draw = DebugDraw.Instance;
        Assert.Equal("DebugDraw", draw.SceneObject.Name);
        Assert.Same(CameraInstance.GetCameraRoot().Transform, draw.Transform.Parent);

        DebugDraw.Sphere(new Vector3(99f, 0f, 0f), 2f, Color.Blue, 50);
        var spheres = draw.debugRoot!.Transform.Cast<Transform>().ToArray();
        Assert.Equal(20, spheres.Length);
        // The first sphere stood at the origin. That no sphere is there any more shows which one
        // gave way.
        Assert.DoesNotContain(spheres, s => s.Position == Vector3.Zero);
        var taken = spheres.Single(s => s.Position.X == 99f);
        // The size argument is used directly as a uniform scale: 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2f), taken.LocalScale);
        Assert.Equal(Color.Blue, taken.SceneObject.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal("VertexLit", taken.SceneObject.GetComponent<MeshRenderer>()!.Material.Shader.Name);
    }

    [Fact]
    public void A_sphere_lasts_its_frames_and_switching_drawing_off_hides_without_stopping_timers()
    {
        // A duration of 0 still gives a live entry, which is switched off by the next frame. The
        // one given 3 has 2 left after that same frame.
        DebugDraw.Sphere(Vector3.Zero, 1f, Color.Red, 0);
        DebugDraw.Sphere(Vector3.One, 1f, Color.Red, 3);
        // Empty entries are filled from the end: the last empty one met is taken.
        var entries = new[] { DebugDraw.Instance.dbgObjects[19], DebugDraw.Instance.dbgObjects[18] };
        Assert.Equal(Vector3.Zero, entries[0].obj!.Transform.Position);
        Assert.Equal(Vector3.One, entries[1].obj!.Transform.Position);
        Frames(1);
        Assert.False(entries[0].obj!.ActiveSelf);
        Assert.True(entries[1].obj!.ActiveInHierarchy);

        DebugDraw.Enabled = false;
        Frames(1);
        Assert.False(entries[1].obj!.ActiveInHierarchy);
        // The timer went from 3 to 2 while drawing was on and from 2 to 1 while it was off, so
        // hiding does not extend a sphere's life.
        Assert.Equal(1, entries[1].timer);
        // These two frames use up the last count and then switch the sphere off. ActiveSelf reads
        // the object's own switch, whereas ActiveInHierarchy is also false when a parent is off.
        Frames(2);
        Assert.False(entries[1].obj!.ActiveSelf);

        // A hidden sphere is reused by the next call.
        DebugDraw.Enabled = true;
        DebugDraw.Sphere(new Vector3(5f, 0f, 0f), 1f, Color.Green, 2);
        // Three spheres have been asked for but only two objects exist, because the third call
        // took over one whose time had run out.
        Assert.Equal(2, DebugDraw.Instance.dbgObjects.Count(e => e.obj != null));
        Frames(1);
        Assert.Contains(DebugDraw.Instance.dbgObjects, e => e.obj != null && e.obj.ActiveInHierarchy && e.obj.Transform.Position.X == 5f);
    }

    /// <summary>
    /// One case for each limit: 2 segments are raised to 3, radii of 150 are cut to 100, and 500
    /// segments are cut to 100. The last two columns are the outer radii that remain along X and Z.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 0.5f, 2, 3, 3f, 2f)]
    [InlineData(150f, 150f, 0.1f, 50, 50, 100f, 100f)]
    [InlineData(1f, 1f, 0.1f, 500, 100, 1f, 1f)]
    public void Ring_geometry_is_clamped_closed_and_faces_down(float a, float b, float thickness, int segments, int builtSegments, float maxX, float maxZ)
    {
        var ring = RingPrimitive.Create(a, b, thickness, segments, Color.Red);
        Assert.Equal("DebugRing", ring.Name);
        var mesh = ring.GetComponent<MeshRenderer>()!.Mesh!;
        // Each segment adds two vertices and two triangles. With 3 segments that is 6 vertices and
        // 18 indices, with no duplicated vertices at the seam.
        Assert.Equal(2 * builtSegments, mesh.VertexCount);
        Assert.Equal(6 * builtSegments, mesh.Triangles.Length);
        Assert.Equal(new Vector3(0f, 0f, maxZ), mesh.Vertices[0]);
        // Only an upper bound is checked, since a ring of three segments that starts on the Z axis
        // need not have a vertex on the X axis. It also shows that the thickness goes inward from
        // the given radii.
        Assert.InRange(mesh.Vertices.Max(v => MathF.Abs(v.X)), 0f, maxX + 1e-3f);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitY, n));
        // The last segment closes onto the first two vertices, wound the flipped way.
        Assert.Equal(new[] { 2 * builtSegments - 1, 2 * builtSegments - 2, 1, 2 * builtSegments - 2, 0, 1 }, mesh.Triangles[^6..]);
        Assert.Equal("VertexLit", ring.GetComponent<MeshRenderer>()!.SharedMaterial.Shader.Name);
        // The mesh normals point down in local space. Half a turn about the X axis makes them
        // point up in the world while leaving Right unchanged, which the next assertion checks.
        Assert.True(Vector3.Distance(-Vector3.UnitY, ring.Transform.Up) < 1e-4f, "the ring is turned over about its right axis");
        Assert.True(Vector3.Distance(Vector3.UnitX, ring.Transform.Right) < 1e-4f);

        // The mesh reference taken earlier is read again, so this also shows that the ring's
        // existing mesh is refilled instead of replaced: 4 segments give 8 vertices.
        RingPrimitive.Generate(ring, 1f, 1f, 0.1f, 4);
        Assert.Equal(8, mesh.VertexCount);
    }

    [Fact]
    public void Object_switches_ignore_missing_objects_and_go_deepest_first()
    {
        // Every helper has to accept null quietly, and both IsActive versions report a missing
        // object as inactive.
        GameDebug.SetActive(null, true);
        GameDebug.SetVisible(null, false, true);
        GameDebug.SetActiveRecursively(null, false);
        GameDebug.Destroy(null, false);
        Assert.False(GameDebug.IsActive(null));
        Assert.False(Compatibility.IsActive(null));

        DisableOrder.Order.Clear();
        var top = new SceneObject("top");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        var sibling = new SceneObject("sibling");
        child.Transform.SetParent(top.Transform);
        grandchild.Transform.SetParent(child.Transform);
        sibling.Transform.SetParent(top.Transform);
        foreach (var o in new[] { top, child, grandchild, sibling })
            o.AddComponent<DisableOrder>();

        GameDebug.SetActiveRecursively(top, false);
        // Children come before their parent, and siblings keep the order in which they were
        // attached. Switching off "top" first would have disabled the others through the
        // hierarchy, giving another order.
        Assert.Equal(new[] { "grandchild", "child", "sibling", "top" }, DisableOrder.Order);
        // The object's own switch is off, not merely overruled by an inactive parent, so
        // reactivating "top" alone would not bring it back.
        Assert.False(grandchild.ActiveSelf);

        var box = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        var inner = SceneObject.CreatePrimitive(PrimitiveType.Sphere);
        inner.Transform.SetParent(box.Transform);
        // Being inactive, the inner sphere separates the two modes: it is skipped without
        // includeInactive and reached with it, though its renderer is enabled in both cases.
        inner.SetActive(false);
        GameDebug.SetVisible(box, false, includeInactive: false);
        Assert.False(box.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(inner.GetComponent<MeshRenderer>()!.Enabled);
        Compatibility.SetVisible(box, false, includeInactive: true);
        Assert.False(inner.GetComponent<MeshRenderer>()!.Enabled);

        box.Transform.Position = new Vector3(4f, 0f, 0f);
        Assert.Equal(new Vector3(4f, 0f, 0f), GameDebug.GetCentroid(box));
        // With no renderer to measure, the centroid falls back on the object's own position.
        Assert.Equal(new Vector3(1f, 2f, 3f), GameDebug.GetCentroid(new SceneObject("empty") { }.Also(o => o.Transform.Position = new Vector3(1f, 2f, 3f))));

        GameDebug.EnableCollider(null, false);
        var innerCollider = inner.GetComponent<Engine.Physics.Collider>()!;
        GameDebug.EnableCollider(box, false);
        Assert.False(box.GetComponent<Engine.Physics.Collider>()!.Enabled);
        Assert.True(innerCollider.Enabled); // inactive children keep theirs
        // Once active, the child is reached like its parent, which shows that it was skipped
        // earlier for being inactive and not for being a child.
        inner.SetActive(true);
        Compatibility.EnableCollider(box, false);
        Assert.False(innerCollider.Enabled);
        GameDebug.EnableCollider(box, true);
        Assert.True(innerCollider.Enabled);

        // With false the destruction is deferred: the object is still alive straight after the
        // call and gone once a frame has run.
        GameDebug.Destroy(box, false);
        Assert.True(box);
        Frames(1);
        Assert.False(box);
    }

    /// <summary>A character as it is built: a skinned body on a child, a rigid prop on another.</summary>
    private static (SceneObject Hero, SkinnedMeshRenderer Body, MeshRenderer Prop) SkinnedHero()
    {
        var hero = new SceneObject("Hero");
        hero.Transform.Position = new Vector3(10f, 0f, 0f);
        var bodyObj = new SceneObject("Body");
        // Keeping the local pose makes the body's offset relative to the hero, so its origin lands
        // at (10, 1, 0) in the world.
        bodyObj.Transform.SetParent(hero.Transform, worldPositionStays: false);
        bodyObj.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var body = bodyObj.AddComponent<SkinnedMeshRenderer>();
        // The mesh's own centre sits half a unit above its origin.
        body.SharedMesh = PrimitiveMeshes.Box(new Vector3(1f, 2f, 1f));
        body.SharedMesh.Vertices = body.SharedMesh.Vertices.Select(v => v + new Vector3(0f, 0.5f, 0f)).ToArray();
        // The bounds must be recomputed after the vertices move, because the centroid tested later
        // is taken from them.
        body.SharedMesh.RecalculateBounds();
        var prop = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        prop.Transform.SetParent(hero.Transform, worldPositionStays: false);
        return (hero, body, prop.GetComponent<MeshRenderer>()!);
    }

    [Fact]
    public void A_skinned_body_is_hidden_with_the_meshes_and_centres_an_object_without_them()
    {
        var (hero, body, prop) = SkinnedHero();
        GameDebug.SetVisible(hero, false, includeInactive: false);
        Assert.False(body.Enabled);
        Assert.False(prop.Enabled);
        Compatibility.SetVisible(hero, true, includeInactive: false);
        Assert.True(body.Enabled);

        // Asleep on an inactive child, it is hidden only when asked to include those.
        body.SceneObject.SetActive(false);
        GameDebug.SetVisible(hero, false, includeInactive: false);
        Assert.True(body.Enabled);
        GameDebug.SetVisible(hero, false, includeInactive: true);
        Assert.False(body.Enabled);
        body.SceneObject.SetActive(true);

        // The meshes win while there are any; without them, the skinned body's bounds centre.
        Assert.Equal(prop.WorldBounds.Center, GameDebug.GetCentroid(hero));
        // The prop goes immediately so that the next call finds only the skinned body. Its centre
        // is then 10 in X from the hero, and 1 from the body's offset plus 0.5 from the mesh in Y.
        EngineObject.DestroyImmediate(prop.SceneObject);
        Assert.Equal(new Vector3(10f, 1.5f, 0f), GameDebug.GetCentroid(hero));
    }

    /// <summary>One frame up to its drawing: the solids the overlay holds for the window then.</summary>
    private static List<Engine.DebugDraw.Solid> OverlaySolids()
    {
        // The list is copied between the two calls, while this frame's solids are present, so the
        // result does not depend on what later happens to the live list.
        EngineRuntime.BeginFrame(1f / 60f);
        var solids = Engine.DebugDraw.Solids.ToList();
        EngineRuntime.EndFrame();
        return solids;
    }

    /// <summary>
    /// Checks a matrix by where it sends points. The four points do not lie in one plane, so
    /// together they pin down translation, rotation and scale. A mistake in any of these moves at
    /// least one of them.
    /// </summary>
    private static void AssertPlaced(Matrix4x4 world, Func<Vector3, Vector3> expected)
    {
        foreach (var p in new[] { Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, -0.5f), Vector3.UnitX })
        {
            var got = Vector3.Transform(p, world);
            Assert.True(Vector3.Distance(expected(p), got) < 1e-4f, $"{p} went to {got}, not {expected(p)}");
        }
    }

    [Fact]
    public void Box_colliders_are_filled_in_in_their_own_space_while_the_collider_overlay_is_on()
    {
        // The parent is shifted, turned and doubled in size, so a box drawn in world axes or
        // without the scale would fail. Its child "Lid" shows that colliders further down are
        // covered, and "Asleep" that inactive ones are left out.
        var crates = new SceneObject("Crates");
        crates.Transform.Position = new Vector3(5f, 0f, 0f);
        crates.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        crates.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var low = crates.AddComponent<Engine.Physics.BoxCollider>();
        low.Center = new Vector3(0f, 0.5f, 0f);
        low.Size = new Vector3(1f, 1f, 3f);
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(crates.Transform, worldPositionStays: false);
        lid.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var top = lid.AddComponent<Engine.Physics.BoxCollider>();
        var asleep = new SceneObject("Asleep");
        asleep.Transform.SetParent(crates.Transform, worldPositionStays: false);
        asleep.AddComponent<Engine.Physics.BoxCollider>();
        asleep.SetActive(false);
        var draw = crates.AddComponent<DrawAllBoxColliders>();
        Assert.Equal(Color.White, draw.m_Color);
        draw.m_Color = Color.Green;
        draw.m_Draw = true;

        Assert.Empty(OverlaySolids()); // the overlay is off
        Engine.Physics.PhysicsDebug.Enabled = true;
        var solids = OverlaySolids();
        // The count is checked first because Zip stops at the shorter sequence and would hide a
        // missing or surplus solid. The pairing also relies on the parent's box coming before the
        // child's.
        Assert.Equal(2, solids.Count);
        foreach (var (solid, box) in solids.Zip(new[] { low, top }))
        {
            Assert.Equal(Color.Green, solid.Color);
            // A solid is a unit cube sized, centred and then placed by the transform. For the low
            // box, the corner (0.5, 0.5, 0.5) becomes (0.5, 0.5, 1.5) by size and (0.5, 1, 1.5) by
            // centre, after which the transform doubles, turns and shifts it.
            AssertPlaced(solid.World, p => box.Transform.TransformPoint(box.Center + p * box.Size));
        }

        // Drawing needs three things at once: the global overlay, m_Draw and an enabled component.
        // The overlay stays on here while each of the other two is switched off in turn.
        draw.m_Draw = false;
        Assert.Empty(OverlaySolids());
        draw.m_Draw = true;
        draw.Enabled = false;
        Assert.Empty(OverlaySolids());
    }

    /// <summary>
    /// Each entry gives the collider to build and whether a solid is expected. Any kind other than
    /// "sphere" or "mesh" gets a box collider.
    /// </summary>
    public static TheoryData<string, bool> GizmoCases => new()
    {
        { "box", true },
        { "mesh", true },
        { "sphere", false },   // only boxes and meshes have a value to show
        { "box without a mesh", false },
    };

    [Theory]
    [MemberData(nameof(GizmoCases))]
    public void A_collider_s_value_is_shown_with_the_given_mesh_at_its_centre(string kind, bool drawn)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(3f, 1f, 0f);
        target.Transform.Rotation = Mathx.Euler(0f, 30f, 0f);
        Engine.Physics.Collider collider;
        if (kind == "sphere")
            collider = target.AddComponent<Engine.Physics.SphereCollider>();
        else if (kind == "mesh")
            collider = target.AddComponent<Engine.Physics.MeshCollider>();
        else
            collider = target.AddComponent<Engine.Physics.BoxCollider>();
        (collider as Engine.Physics.MeshCollider)?.SetMesh(PrimitiveMeshes.Box(Vector3.One));
        if (collider is Engine.Physics.BoxCollider sized)
            sized.Size = new Vector3(2f, 1f, 4f);
        // The mesh handed to the gizmo differs from the collider's own shape, so finding it in the
        // solid proves that the given mesh is used.
        var shown = PrimitiveMeshes.Sphere(0.5f, 8, 6);
        var gizmo = new SceneObject("Gizmo").AddComponent<ColliderValueGizmo>();
        Assert.Equal(Color.White, gizmo.Color);
        gizmo.collider = collider;
        gizmo.mesh = kind == "box without a mesh" ? null : shown;
        gizmo.Color = Color.Red;
        Frames(1);

        Engine.Physics.PhysicsDebug.Enabled = true;
        var solids = OverlaySolids();
        if (!drawn)
        {
            Assert.Empty(solids);
            return;
        }
        var solid = Assert.Single(solids);
        Assert.Same(shown, solid.Mesh);
        Assert.Equal(Color.Red, solid.Color);
        // A box stretches the mesh by its size, while a mesh collider leaves it as it is. For the
        // box, (0.5, 0.5, 0.5) becomes (1, 0.5, 2) before the 30 degree turn and the shift to (3,
        // 1, 0).
        var scale = collider is Engine.Physics.BoxCollider box ? box.Size : Vector3.One;
        AssertPlaced(solid.World, p => new Vector3(3f, 1f, 0f) + Vector3.Transform(p * scale, target.Transform.Rotation));
    }

    /// <summary>
    /// A failed assertion is only logged, at error level, and does not throw. One that holds writes
    /// nothing.
    /// </summary>
    [Fact]
    public void Assert_and_log_write_their_lines()
    {
        GameDebug.Assert(true, "fine");
        GameDebug.Assert(false, "broken");
        GameDebug.Log("{0} and {1}", new object?[] { 1.5, "x" });
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text == "Assert! broken");
        Assert.DoesNotContain(log, l => l.Text.Contains("fine"));
        Assert.Contains(log, l => l.Text == "1.5 and x");
    }

    [Fact]
    public void Profiler_reports_each_key_and_refuses_an_unknown_one()
    {
        Assert.Empty(Profiler.GetResults());
        // Stopping an unknown key throws and must not create it, as the count of two further down
        // confirms.
        Assert.Throws<KeyNotFoundException>(() => Profiler.Stop("never"));
        Profiler.Start("frame");
        Profiler.Stop("frame");
        // Started but never stopped, this key is still reported, after the one that was started
        // first.
        Profiler.Start("collision");
        var results = Profiler.GetResults();
        Assert.Equal(2, results.Length);
        Assert.Matches(@"^frame \d+ \[ms\] \| \d+ \[us\]$", results[0]);
        Assert.StartsWith("collision ", results[1]);
    }

    [Fact]
    public void The_pointer_is_locked_or_confined_and_only_told_of_real_changes()
    {
        // Unlocking confines the pointer to the window and does not free it entirely.
        Compatibility.LockCursor(false);
        Assert.Equal(CursorLockMode.Confined, Cursor.LockState);
        Assert.False(Compatibility.IsCursorLocked());

        var locking = new SceneObject("Cursor").AddComponent<CursorLocking>();
        locking.LockCursor = true;
        Frames(1);
        Assert.True(CursorLocking.IsLocked);
        Assert.False(Cursor.Visible);
        // The field stays true for the next ten frames, so an unchanged count shows that the
        // pointer is not set again each frame.
        int changes = Cursor.ChangeCount;
        Frames(10);
        Assert.Equal(changes, Cursor.ChangeCount);

        // The static call must also clear the component's own field, or the next frame would lock
        // the pointer again.
        CursorLocking.Unlock();
        Assert.False(locking.LockCursor);
        Assert.True(Cursor.Visible);
        Frames(1);
        Assert.False(CursorLocking.IsLocked);
        Assert.Equal(CursorLockMode.Confined, Cursor.LockState);
    }

    [Fact]
    public void The_ground_marker_pulses_twice_and_then_rests_wide()
    {
        // With steps of 0.05 s and a one-second animation, the 24 frames below run past the end,
        // so the last samples show the resting state.
        host.FrameDelta = 0.05f;
        var marker = new SceneObject("Marker").AddComponent<RTSProjector>();
        marker.AnimTimeout = 1f;
        marker.Distance = 5f;
        marker.FovMax = 30f;
        marker.FovMin = 10f;
        Assert.False(marker.projector!.ActiveSelf);

        marker.Project(new Vector3(2f, 0f, 3f), Color.Yellow);
        Assert.True(marker.projector.ActiveSelf);
        // The marker hovers Distance above the requested point: 0 + 5 in Y.
        Assert.Equal(new Vector3(2f, 5f, 3f), marker.Transform.Position);
        Assert.Same(marker, RTSProjector.Instance);

        var seen = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            Frames(1);
            seen.Add(marker.fieldOfView);
        }
        // t = timeout / AnimTimeout, folded above one half: two shrinking sweeps from max to min.
        Assert.Equal(10f + 20f * 2f * 0.45f, seen[0], 3);
        Assert.Equal(10f + 20f * 2f * 0.45f, seen[10], 3);
        Assert.Equal(30f, seen[^1]);
        var quad = marker.projector.Transform;
        // The quad lies just above the ground, while the marker itself stays at height 5.
        Assert.Equal(0.02f, quad.Position.Y, 3);
        // The quad is as wide as a 30 degree cone at distance 5: twice 5 times the tangent of the
        // half angle, about 2.68.
        Assert.Equal(2f * 5f * MathF.Tan(15f * Mathx.Deg2Rad), quad.LocalScale.X, 3);

        marker.Disable();
        Assert.False(marker.projector.ActiveSelf);
    }
}

internal static class SceneObjectTestExtensions
{
    /// <summary>
    /// Runs the action on the object and returns the same object, so that it can be set up inside
    /// an argument.
    /// </summary>
    public static SceneObject Also(this SceneObject o, Action<SceneObject> act)
    {
        act(o);
        return o;
    }
}
