using Engine;
using Engine.Physics;

/// <summary>
/// A tether for a loose accessory hanging from the hero: it keeps pace with the body it follows and is
/// pulled back to its rest distance when it strays too far from its parent.
/// </summary>
public class RigidBodySlowDown : Behaviour
{
    /// <summary>How many rest distances the accessory may stray before it is pulled back.</summary>
    private const float MaxStretch = 1.5f;

    public float MaxSpeed = 3f;
    public Rigidbody? MainRigidbody;
    public Rigidbody? rigidbody;
    public Transform? parrantTransform;
    public float StartDistanceToParant;
    public float distanceToParrant;

    public override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        parrantTransform = Transform.Parent;
        if (parrantTransform != null) StartDistanceToParant = System.Numerics.Vector3.Distance(Transform.Position, parrantTransform.Position);
    }

    public override void Update()
    {
        if (rigidbody == null) return;
        if (MainRigidbody != null && (MainRigidbody.Velocity - rigidbody.Velocity).Length() > MaxSpeed) rigidbody.Velocity = MainRigidbody.Velocity;
        if (parrantTransform == null) return;
        var from = parrantTransform.Position;
        var away = Transform.Position - from;
        distanceToParrant = away.Length();
        if (distanceToParrant <= MaxStretch * StartDistanceToParant) return;
        rigidbody.Sleep();
        Transform.Position = from + away / distanceToParrant * StartDistanceToParant;
        rigidbody.Position = Transform.Position;
        rigidbody.WakeUp();
    }
}
