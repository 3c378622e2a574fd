namespace Game.Character.CharacterController;

/// <summary>What a gun is doing this step.</summary>
public enum RangedAttackState
{
    None = -1,
    Idle = 0,
    Shoot = 1,
    Recharge = 2,
    ShootInFriendly = 3,
}
