using System.Numerics;
using Engine.Physics;

/// <summary>A bone of a lying ragdoll: its hits reach the ragdoll's body, weighted (the head counts five times).</summary>
public class RagdollDamageReciever : HitEntity
{
    public const float HeadDamageMultiplier = 5f;

    public RagdollStatus? RdStatus;
    public float DamageMultiplier = 1f;
    private Rigidbody? rigidBody;

    public Rigidbody? BodyPartRigidbody => rigidBody ??= GetComponent<Rigidbody>();

    /// <summary>The bone's current speed.</summary>
    public float Magnitude => BodyPartRigidbody is { } rb ? rb.Velocity.Length() : 0f;

    public void DeInit() => RdStatus = null;

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        if (RdStatus is null) return;
        RdStatus.OnHit(damageType, owner, damage * DamageMultiplier, hitPos, hitVector, defenceReduction);
    }

    public override void OnDie() { }
}
