using Engine.Physics;

namespace Engine;

public abstract partial class Behaviour
{
    [NonSerialized] private PhysicsCallbacks physicsCallbacks = PhysicsCallbacks.Unknown;

    /// <summary>Which physics callbacks this behaviour's type overrides (found once per type).</summary>
    internal PhysicsCallbacks PhysicsCallbacks
    {
        get
        {
            if (physicsCallbacks == PhysicsCallbacks.Unknown) physicsCallbacks = PhysicsCallbackMasks.For(GetType());
            return physicsCallbacks;
        }
    }

    // Physics pairs keep who listens on each side; a new listener has to be noticed at the next step.
    internal override void OnAttached()
    {
        base.OnAttached();
        if (PhysicsCallbacks != PhysicsCallbacks.None) PhysicsCallbackMasks.ListenersChanged();
    }

    /// <summary>A collider of this object (or of its body) started touching another. The collision object is reused after the call.</summary>
    public virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every physics step while the pair touches, with every contact point.</summary>
    public virtual void OnCollisionStay(Collision collision) { }

    public virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A collider entered a trigger of this object, or a trigger this object's collider is in.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every physics step while the pair overlaps.</summary>
    public virtual void OnTriggerStay(Collider other) { }

    /// <summary>The pair stopped overlapping, or one side left the world (deactivated, disabled or destroyed).</summary>
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>The character controller of this object hit a collider during <see cref="CharacterController.Move"/>.</summary>
    public virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    /// <summary>A joint of this object broke under the given force.</summary>
    public virtual void OnJointBreak(float breakForce) { }
}
