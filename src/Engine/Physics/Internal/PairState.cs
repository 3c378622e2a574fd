
namespace Engine.Physics;

/// <summary>One touching or overlapping collider pair, kept between steps (A has the lower id).</summary>
internal sealed class PairState
{
    public Collider A = null!;
    public Collider B = null!;
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public int Stamp;
    public bool IsNew;
    public bool Removed;
    public bool Released;
    public bool Entered;
    public PhysicsCallbacks ListenA;
    public PhysicsCallbacks ListenB;
    /// <summary>The listener version the masks were found at; -1 until they are.</summary>
    public int ListenVersion = -1;
    /// <summary>The world's body version the bodies were looked at in.</summary>
    public int BodyVersion = -1;
    /// <summary>Moves on whenever the pair leaves its table, so a reader that kept the pair knows it is no longer that pair.</summary>
    public int Generation;
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public void Init(Collider a, Collider b)
    {
        A = a; B = b;
        BodyA = a.Entry.Body; BodyB = b.Entry.Body;
        IsNew = true;
        ListenVersion = -1;
        Entered = false;
        Removed = false;
        ForA.Clear();
        ForB.Clear();
        ForA.ThisCollider = a; ForA.Collider = b;
        ForB.ThisCollider = b; ForB.Collider = a;
    }

    /// <summary>Fills B's view from A's: normals, impulse and relative velocity turn around.</summary>
    public void Mirror()
    {
        ForB.Clear();
        var pts = ForA.Contacts;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            ForB.Add(new ContactPoint(p.Point, -p.Normal, B, A, p.Separation, p.Impulse));
        }
        ForB.RelativeVelocity = -ForA.RelativeVelocity;
        ForB.Impulse = -ForA.Impulse;
    }

    public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public bool Involves(Rigidbody rb) => ReferenceEquals(BodyA, rb) || ReferenceEquals(BodyB, rb);
}
