/*
 * Builds small physics scenes for tests and records what the engine reports back. A test calls
 * Fresh first, because the runtime and its settings are static and shared, then creates objects
 * through the helpers and advances time with Steps. A PhysicsRecorder added to an object appends
 * each callback to a log, so the test can afterwards check order, counts and contact data.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.PhysicsLayer;

using Physics = Engine.Physics.Physics;

/// <summary>Small worlds for the physics tests: a fresh runtime, helpers to make bodies and to run steps.</summary>
internal static class PhysicsWorldFixture
{
    /// <summary>
    /// Length of one frame in seconds, so Steps(50) advances one second of frame time.
    /// </summary>
    public const float Dt = 0.02f;

    public static void Fresh()
    {
        EngineRuntime.Reset();
        Debug.ConsoleEnabled = false;
    }

    /// <summary>Runs whole frames of one physics step each.</summary>
    public static void Steps(int n)
    {
        for (int i = 0; i < n; i++) EngineRuntime.Frame(Dt);
    }

    /// <summary>
    /// The box is 1 thick and by default centred at y = -0.5, so its top face lies at y = 0 and a
    /// unit box resting on it has its centre at y = 0.5.
    /// </summary>
    public static BoxCollider Ground(float size = 50f, Vector3? at = null, Quaternion? rotation = null)
    {
        var so = new SceneObject("Ground");
        so.Transform.Position = at ?? new Vector3(0f, -0.5f, 0f);
        if (rotation is { } r) so.Transform.Rotation = r;
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, bool gravity = true, string name = "Box")
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var c = so.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.One;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    public static Rigidbody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = true, string name = "Ball")
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var c = so.AddComponent<SphereCollider>();
        c.Radius = radius;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// The object gets a collider but no Rigidbody. The collider keeps its default size; a caller
    /// that needs another sets it on the returned component.
    /// </summary>
    public static T Static<T>(Vector3 position, string name = "Static") where T : Collider, new()
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        return so.AddComponent<T>();
    }
}

/// <summary>Writes every physics callback it receives, in order.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Filled in step with the "enter" lines of Log, with the numbers that the text leaves out.
    /// </summary>
    public readonly List<(Vector3 RelativeVelocity, Vector3 Impulse, int Contacts, Vector3 Normal, string Other)> Enters = new();
    public int Stays;

    public override void OnCollisionEnter(Collision collision)
    {
        Log.Add("enter " + collision.Collider.Name);
        // Contact 0 is read only when there is one; without contacts the normal is recorded as
        // zero.
        Enters.Add((collision.RelativeVelocity, collision.Impulse, collision.ContactCount, collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero, collision.Collider.Name));
    }

    public override void OnCollisionStay(Collision collision)
    {
        Stays++;
        Log.Add("stay " + collision.Collider.Name);
    }

    public override void OnCollisionExit(Collision collision) => Log.Add("exit " + collision.Collider.Name);
    public override void OnTriggerEnter(Collider other) => Log.Add("tenter " + other.Name);
    public override void OnTriggerStay(Collider other) => Log.Add("tstay " + other.Name);
    public override void OnTriggerExit(Collider other) => Log.Add("texit " + other.Name);

    /// <summary>
    /// Compares whole entries, so the caller passes prefix and collider name together, as in "stay
    /// Ground".
    /// </summary>
    public int Count(string entry) => Log.Count(l => l == entry);
}
