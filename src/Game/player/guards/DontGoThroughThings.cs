using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.CharacterController;

/// <summary>
/// Keeps a fast body from passing through walls between two physics steps: while it is off the ground
/// it traces the path its centre took since the last step, and a wall on that path puts it back before
/// the wall with little speed left. A trigger on the path is told it was entered, so a fast crossing
/// still counts.
/// </summary>
public class DontGoThroughThings : Behaviour
{
    /// <summary>A longer gap than this is a teleport or a pause, not a flight, and is not traced.</summary>
    public const float minDeltaTime = 0.3f;

    /// <summary>The speed a body keeps after it was stopped at a wall.</summary>
    private const float SpeedAfterStop = 5f;

    public bool sendTriggerMessage;
    public int layerMask = ~0;
    public float skinWidth = 0.1f;
    public float minimumExtent;
    public float partialExtent;
    public float previousTime;
    public Vector3 previousPosition;
    public Rigidbody? myRigidbody;
    public Collider? myCollider;
    public AnimationController? controller;
    public Vector3 offset;

    private readonly RaycastHit[] hits = new RaycastHit[8];
    private readonly List<Behaviour> receivers = new();

    public override void Start()
    {
        offset = Vector3.UnitY;
        myRigidbody = GetComponent<Rigidbody>();
        myCollider = GetComponent<Collider>();
        controller = GetComponent<AnimationController>();
        if (myRigidbody != null) previousPosition = myRigidbody.Position + offset;
        if (myCollider != null)
        {
            var half = myCollider.Bounds.Size * 0.5f;
            minimumExtent = MathF.Min(MathF.Min(half.X, half.Y), half.Z);
        }
        partialExtent = minimumExtent * (1f - skinWidth);
        previousTime = Time.FixedTime;
    }

    public void SetPrevPostion(Vector3 position) => previousPosition = position;

    public void SetPrevPostion() => previousPosition = Transform.Position;

    public override void FixedUpdate()
    {
        var body = myRigidbody;
        if (body == null) return;
        var movement = body.Position + offset - previousPosition;
        bool grounded = controller != null && controller.AnimOnGround;
        float distance = movement.Length();
        if (!grounded && Time.FixedTime - previousTime < minDeltaTime && distance > 0f)
        {
            var direction = movement / distance;
            if (FirstHitOnPath(direction, distance, out var hit))
            {
                var other = hit.Collider;
                // A hit that names no collider tells nothing about where the body may be: keep the last
                // good place for the next step's trace.
                if (other == null) return;
                if (other.IsTrigger)
                {
                    TellEntered(other.SceneObject);
                }
                else
                {
                    body.Position = hit.Point - direction * partialExtent;
                    var v = body.Velocity;
                    if (v.LengthSquared() > SpeedAfterStop * SpeedAfterStop) body.Velocity = Vector3.Normalize(v) * SpeedAfterStop;
                    previousTime = Time.FixedTime;
                }
            }
        }
        previousTime = Time.FixedTime;
        previousPosition = body.Position + offset;
    }

    /// <summary>
    /// Every behaviour of the crossed trigger's object hears the entry, enabled or not, as a message
    /// would tell them; called directly, a crossing at flying speed makes nothing for the collector.
    /// </summary>
    private void TellEntered(SceneObject trigger)
    {
        trigger.GetComponents(receivers);
        for (int i = 0; i < receivers.Count; i++)
            if (receivers[i] != null) receivers[i].OnTriggerEnter(myCollider!);
        receivers.Clear();
    }

    /// <summary>The nearest hit along the path that is not the body itself.</summary>
    private bool FirstHitOnPath(Vector3 direction, float distance, out RaycastHit first)
    {
        int n = Physics.RaycastNonAlloc(previousPosition, direction, hits, distance, layerMask, QueryTriggerInteraction.Collide);
        var root = Transform.Root;
        for (int i = 0; i < n; i++)
        {
            var t = hits[i].Transform;
            if (t != null && t.IsChildOf(root)) continue;
            first = hits[i];
            return true;
        }
        first = default;
        return false;
    }
}
