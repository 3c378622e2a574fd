/*
 * Compares ColliderShape with two references: Jitter's own TransformedShape for geometry and mass,
 * and the colliders' own answers for pair filtering. The geometry cases run each inner shape
 * through each pose, then move the same object with Place and compare again. The filter cases
 * change a layer, trigger, body or switch in a small scene, step the world and check that what the
 * shapes keep still agrees with PhysicsWorld.ShouldCollide.
 */
using System.Numerics;
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Engine.Tests.PhysicsLayer.PhysicsWorldFixture;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

[Collection("Engine")]
public class ColliderShapeTests
{
    public ColliderShapeTests() => Fresh();

    public static TheoryData<string, string> Cases()
    {
        // Three shapes by four poses give twelve cases. The strings are keys for Make and Pose,
        // whose last arms take whatever is not named, so a new name needs its own arm there.
        var data = new TheoryData<string, string>();
        foreach (var shape in new[] { "sphere", "box", "capsule" })
            foreach (var pose in new[] { "identity", "nearly identity", "turned", "scaled" })
                data.Add(shape, pose);
        return data;
    }

    private static RigidBodyShape Make(string shape) => shape switch
    {
        "sphere" => new SphereShape(0.35f),
        "box" => new BoxShape(0.8f, 0.3f, 1.7f),
        _ => new CapsuleShape(0.25f, 1.1f),
    };

    private static JMatrix Pose(string pose) => pose switch
    {
        "identity" => JMatrix.Identity,
        // Within the wrapper's tolerance of the identity: it treats the turn as none, and so must the shortcut.
        "nearly identity" => JMatrix.CreateRotationY(1e-8f),
        "turned" => JMatrix.CreateRotationX(0.7f) * JMatrix.CreateRotationZ(-1.3f),
        _ => JMatrix.CreateScale(1.5f, 0.5f, 2f) * JMatrix.CreateRotationY(0.4f),
    };

    private static IEnumerable<JVector> Directions()
    {
        // The fixed seed gives the same 200 directions on each enumeration, so both a pass and a
        // mismatch can be repeated.
        var random = new Random(7);
        yield return JVector.UnitX;
        yield return -JVector.UnitY;
        // A negative zero can change which side a sign test picks, so the shape must treat it as
        // the wrapper does.
        yield return new JVector(-0f, 0f, 1f);
        for (int i = 0; i < 200; i++)
            yield return new JVector((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
    }

    /// <summary>
    /// The second pose is both turned and shifted, which shows mistakes in the order of rotation
    /// and translation that the identity would hide.
    /// </summary>
    private static readonly (JQuaternion Orientation, JVector Position)[] BodyPoses =
    {
        (JQuaternion.Identity, JVector.Zero),
        (JQuaternion.CreateRotationY(0.9f) * JQuaternion.CreateRotationX(-0.2f), new JVector(3f, -1.5f, 7.25f)),
    };

    /// <summary>The shape the step and the queries see answers as Jitter's own wrapper of the same shape and pose does, to the bit.</summary>
    private static void AssertSameAsWrapper(ColliderShape ours, TransformedShape plain)
    {
        foreach (var d in Directions())
        {
            ours.SupportMap(d, out var a);
            plain.SupportMap(d, out var b);
            Assert.Equal(b, a);
        }
        ours.GetCenter(out var ca);
        plain.GetCenter(out var cb);
        Assert.Equal(cb, ca);
        ours.CalculateMassInertia(out var ia, out var ma, out float mass);
        plain.CalculateMassInertia(out var ib, out var mb, out float plainMass);
        Assert.Equal(plainMass, mass);
        Assert.Equal(mb, ma);
        Assert.Equal(ib, ia);
        foreach (var (orientation, position) in BodyPoses)
        {
            ours.CalculateBoundingBox(orientation, position, out var ba);
            plain.CalculateBoundingBox(orientation, position, out var bb);
            Assert.Equal(bb.Min, ba.Min);
            Assert.Equal(bb.Max, ba.Max);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void SupportCentreAndBoxMatchThePlainWrapperBitForBit(string shape, string pose)
    {
        var owner = new SceneObject("Owner").AddComponent<BoxCollider>();
        var inner = Make(shape);
        var rotation = Pose(pose);
        var node = new JVector(0.5f, -0.25f, 1f);
        var com = new JVector(0.1f, 0.2f, -0.3f);
        // The offset and the centre of mass go in separately, and the shape must answer for their
        // difference: (0.5, -0.25, 1) - (0.1, 0.2, -0.3) = (0.4, -0.45, 1.3), which the wrapper is
        // given directly.
        var ours = new ColliderShape(owner, inner, JVector.Zero, JMatrix.Identity, node, rotation, com, onStaticBody: false);
        AssertSameAsWrapper(ours, new TransformedShape(inner, node - com, rotation));

        // Placed again (a moved child collider, a new centre of mass): the answers follow the new pose.
        var moved = new JVector(-2f, 0.75f, 0.125f);
        var turn = JMatrix.CreateRotationZ(0.3f) * rotation;
        // With a zero centre of mass nothing is subtracted, so Translation can be compared with
        // the position passed in. Only the pose is replaced; the inner shape stays the same
        // object.
        ours.Place(moved, turn, JVector.Zero);
        AssertSameAsWrapper(ours, new TransformedShape(inner, moved, turn));
        Assert.Equal(moved, ours.Translation);
        Assert.Equal(turn, ours.Transformation);
        Assert.Same(inner, ours.OriginalShape);
    }

    [Fact]
    public void TheWorldBoxFollowsTheBodyAfterAPlace()
    {
        // Without gravity the body stays unturned where it was put, so the expected box needs the
        // body's position but not its rotation.
        var box = Box(new Vector3(0f, 3f, 0f), size: new Vector3(1f, 2f, 1f), gravity: false);
        Steps(1);
        var shape = box.GetComponent<BoxCollider>()!.Entry.Shapes[0];
        var jb = box.Entry.Jitter!;
        // No step comes between this call and the reading of the world box, so Place itself has to
        // make the box current.
        shape.Place(new JVector(2f, 0f, 0f), JMatrix.CreateRotationZ(MathF.PI / 2f), JVector.Zero);
        // Turned a quarter about z and two to the side, the 1×2×1 box lies 2 wide and 1 high around x = 2.
        var world = shape.WorldBoundingBox;
        Assert.Equal(jb.Position.X + 1f, world.Min.X, 4);
        Assert.Equal(jb.Position.X + 3f, world.Max.X, 4);
        Assert.Equal(jb.Position.Y - 0.5f, world.Min.Y, 4);
        Assert.Equal(jb.Position.Y + 0.5f, world.Max.Y, 4);
    }

    /// <summary>
    /// The WhileAway changes are made while the object is inactive, so the shapes must pick them up
    /// on return. FilterChanges lists the values by reflection: a new one runs at once, but lands
    /// in the switch's default arm until it has a case.
    /// </summary>
    public enum FilterChange { ObjectLayer, BodySwitchOff, BodySwitchOn, TriggerOn, TriggerOff, TriggerWhileAway, LayerWhileAway, BodyAdded, BodyRemoved }

    public static TheoryData<FilterChange> FilterChanges() => new(Enum.GetValues<FilterChange>());

    /// <summary>
    /// What the shapes keep for the broad phase says of every pair what the colliders themselves say, after each change
    /// that can alter it, in the world or made while a collider was out of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilterChanges))]
    public void ShapesKeepWhetherTheirCollidersMayTouch(FilterChange change)
    {
        var ground = Ground();
        var crate = Box(new Vector3(0, 0.5f, 0), name: "Crate");
        var child = new SceneObject("Bumper");
        child.Transform.SetParent(crate.Transform, false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // The bumper has no body of its own and hangs below the crate, so a change to the crate's
        // body must reach two colliders on two objects.
        var bumper = child.AddComponent<SphereCollider>();
        var zone = Static<BoxCollider>(new Vector3(3f, 1f, 0f), "Zone");
        zone.IsTrigger = true;
        var pillar = Static<BoxCollider>(new Vector3(-3f, 1f, 0f), "Pillar");
        // Layer 9 is cut off from layer 0 beforehand; otherwise moving an object to layer 9 would
        // alter no answer and the layer cases would prove nothing.
        Physics.IgnoreLayerCollision(0, 9);
        Steps(2);
        switch (change)
        {
            case FilterChange.ObjectLayer: crate.SceneObject.Layer = 9; break;
            case FilterChange.BodySwitchOff: crate.DetectCollisions = false; break;
            // The step in between lets the world run with the switch off, so turning it on has a
            // real state to undo.
            case FilterChange.BodySwitchOn: crate.DetectCollisions = false; Steps(1); crate.DetectCollisions = true; break;
            case FilterChange.TriggerOn: pillar.IsTrigger = true; break;
            case FilterChange.TriggerOff: zone.IsTrigger = false; break;
            case FilterChange.TriggerWhileAway:
                zone.SceneObject.SetActive(false);
                zone.IsTrigger = false;
                zone.SceneObject.SetActive(true);
                break;
            case FilterChange.LayerWhileAway:
                pillar.SceneObject.SetActive(false);
                pillar.SceneObject.Layer = 9;
                pillar.SceneObject.SetActive(true);
                break;
            case FilterChange.BodyAdded: pillar.SceneObject.AddComponent<Rigidbody>().DetectCollisions = false; break;
            // BodyRemoved comes here. Only the Rigidbody is destroyed: its object and colliders
            // stay and are looked up again below.
            default: EngineObject.Destroy(crate); break;
        }
        Steps(1);
        var colliders = new Collider[] { ground, crate.GetComponent<BoxCollider>()!, bumper, zone, pillar };
        var shapes = colliders.Where(c => c.Entry.InWorld).SelectMany(c => c.Entry.Shapes).ToList();
        // Keeps the comparison from passing on an empty or nearly empty list.
        Assert.True(shapes.Count >= 4);
        // Both orders of each pair are tried, and each shape with itself, so an answer that
        // depends on the order would show.
        foreach (var a in shapes)
            foreach (var b in shapes)
                Assert.True(PhysicsWorld.ShouldCollide(a.Owner, b.Owner) == PhysicsWorld.ShapesCollide(a, b), $"{a.Owner.Name} with {b.Owner.Name} after {change}");
        foreach (var s in shapes) Assert.Equal(s.Owner.IsTrigger, s.Sensor);
    }
}
