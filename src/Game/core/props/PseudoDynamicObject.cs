using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.World;

namespace Game.GlobalComponent;

/// <summary>
/// A street prop that stands still and costs no physics until something hits it hard enough (or an attack,
/// a kick, an explosion or a dragged body pushes it); then it becomes a body with a capped speed, and it
/// gets its first pose back when its sector sleeps.
/// </summary>
public class PseudoDynamicObject : Behaviour
{
    public const float DisableVisualDelay = 5f;

    public PdoConfiguration? m_Config;

    /// <summary>
    /// The prop's idle animation (a swinging sign), stopped while the prop is a body; found on the prop
    /// itself when it is made, so a prop needs no wiring beyond carrying its animator.
    /// </summary>
    public Animator? m_Animation;

    protected Vector3 initialPosition;
    protected Quaternion initialRotation;
    protected Rigidbody? ownRigidbody;
    protected bool alreadyDynamic;

    /// <summary>Hide the prop 5 s after <see cref="DisableVisual"/>.</summary>
    public bool disableWhenBeHit;

    /// <summary>What kind of prop this is (its collider's shape).</summary>
    public CityPropKind Kind;

    public bool AlreadyDynamic => alreadyDynamic;

    public Rigidbody? OwnRigidbody => ownRigidbody;

    public override void Awake()
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        m_Animation = SceneObject.GetComponent<Animator>();
    }

    public override void OnEnable()
    {
        if (m_Animation is not null) m_Animation.Enabled = true;
        m_Config?.Add(this);
    }

    public override void OnDisable()
    {
        m_Config?.Remove(this);
        // Only a prop whose whole object went to sleep (its sector was stashed) gets its pose back.
        if (SceneObject.ActiveInHierarchy || ownRigidbody is null) return;
        DestroyImmediate(ownRigidbody);
        ownRigidbody = null;
        alreadyDynamic = false;
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
        if (m_Animation is not null) m_Animation.Enabled = true;
    }

    /// <summary>Turns the prop into a body (once) and pushes it with an impulse and an angular impulse.</summary>
    public void ReplaceOnDynamic(Vector3 force, Vector3 torque)
    {
        StopAnimation();
        if (!alreadyDynamic)
        {
            alreadyDynamic = true;
            ownRigidbody = SceneObject.GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
            if (ownRigidbody is null) return;
            ownRigidbody.Mass = m_Config?.BodyMass ?? 190;
        }
        if (ownRigidbody is null) return;
        ownRigidbody.AddForce(force, ForceMode.Impulse);
        ownRigidbody.AddTorque(torque, ForceMode.Impulse);
    }

    public override void OnCollisionEnter(Collision collision) =>
        OnContact(collision.Rigidbody, collision.Impulse.Length(), collision.RelativeVelocity);

    /// <summary>A contact that begins: knocks the prop over when a body hits it with at least the configured impulse.</summary>
    public void OnContact(Rigidbody? other, float impulse, Vector3 relativeVelocity)
    {
        if (alreadyDynamic || other is null) return;
        float threshold = m_Config?.StayImpulse ?? 9000f;
        if (impulse < threshold) return;
        StopAnimation();
        // The hitting body keeps its speed, so a car ploughs on instead of stopping at a lamp post.
        other.Velocity = relativeVelocity;
        ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Hides the prop 5 s of game time later when it is set to; otherwise nothing.</summary>
    public void DisableVisual()
    {
        if (disableWhenBeHit) StartCoroutine(HideLater());
    }

    private IEnumerator<object?> HideLater()
    {
        yield return Helper.Wait(DisableVisualDelay);
        SceneObject.SetActive(false);
    }

    private void StopAnimation()
    {
        if (m_Animation is not null) m_Animation.Enabled = false;
    }

    /// <summary>Caps the speed of the prop's body, once it has one.</summary>
    public void CapVelocity(float maxVelocity, float maxSqrVelocity)
    {
        if (ownRigidbody is null) return;
        var v = ownRigidbody.Velocity;
        if (v.LengthSquared() > maxSqrVelocity) ownRigidbody.Velocity = Vector3.Normalize(v) * maxVelocity;
    }
}
