namespace Game.Weapons;

/// <summary>How a pending attack is aimed: straight from the camera, along a direction or at an entity.</summary>
public enum AttackMethod
{
    None = -1,
    Attack = 0,
    AttackByDirection = 1,
    AttackEntity = 2,
}
