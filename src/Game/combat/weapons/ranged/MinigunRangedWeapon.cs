using Engine;
using Game.Character.CharacterController;

namespace Game.Weapons;

/// <summary>A gun that spins its barrel up before it fires and slows it down once it has rested a while.</summary>
public class MinigunRangedWeapon : RangedWeapon
{
    public Transform? RotatedObject;
    public Transform? RotationAxisY;
    public float RotateToShooting = 10f;
    public float CrankingCounter = 1f;
    public float currentRotateSpeed;

    public override void DeInit()
    {
        base.DeInit();
        currentRotateSpeed = 0f;
    }

    /// <summary>Each query below firing speed cranks the barrel on and keeps the gun resting.</summary>
    public override RangedAttackState GetRangedAttackState()
    {
        LastGetStateTime = Time.ElapsedTime;
        if (currentRotateSpeed <= RotateToShooting)
        {
            currentRotateSpeed += Time.DeltaTime * CrankingCounter;
            lastAttackTime = Time.ElapsedTime;
            return RangedAttackState.Idle;
        }
        return base.GetRangedAttackState();
    }

    public override void FixedUpdate()
    {
        if (currentRotateSpeed <= 0f) return;
        if (RotatedObject != null)
        {
            if (RotationAxisY != null) RotatedObject.Rotate(RotationAxisY.Up, currentRotateSpeed, Space.World);
            else RotatedObject.Rotate(System.Numerics.Vector3.UnitX, currentRotateSpeed, Space.Self);
        }
        if (Time.ElapsedTime > lastAttackTime + AttackDelay + 1f)
            currentRotateSpeed -= Time.FixedDeltaTime * CrankingCounter;
    }
}
