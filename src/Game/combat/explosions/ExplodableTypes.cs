namespace Game.Weapons;

/// <summary>What a collider caught in a blast is, for how the blast treats it.</summary>
public enum ExplodableTypes
{
    None = 0,
    PhysicsBody = 1,
    HitEntity = 2,
    BodyPartDMGReceiver = 3,
    PDO = 4,
    Ragdoll = 5,
}
