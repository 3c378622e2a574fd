using System.Numerics;
using Engine;
using Game.World;

namespace Game.GlobalComponent;

/// <summary>
/// A street prop that stands still and costs no physics until something hits it hard enough; then it
/// becomes a body with a capped speed, and gets its first pose back when its sector sleeps.
/// </summary>
public class PseudoDynamicObject : Behaviour
{
    public PdoConfiguration? m_Config;
    public Behaviour? m_Animation;
    public bool disableWhenBeHit;

    protected Vector3 initialPosition;
    protected Quaternion initialRotation;
    protected bool alreadyDynamic;

    /// <summary>What kind of prop this is (its collider's shape).</summary>
    public CityPropKind Kind;

    public bool AlreadyDynamic => alreadyDynamic;

    public override void Awake()
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
    }

    public override void OnEnable()
    {
        if (m_Animation is not null) m_Animation.Enabled = true;
        m_Config?.Add(this);
    }

    public override void OnDisable()
    {
        m_Config?.Remove(this);
        if (SceneObject.ActiveInHierarchy || !alreadyDynamic) return;
        alreadyDynamic = false;
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
        if (m_Animation is not null) m_Animation.Enabled = true;
    }

    /// <summary>Caps the speed of the prop's body, once it has one.</summary>
    public virtual void CapVelocity(float maxVelocity, float maxSqrVelocity)
    {
    }
}
