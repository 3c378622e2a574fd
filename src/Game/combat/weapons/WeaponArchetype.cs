namespace Game.Weapons;

/// <summary>How a weapon is used: fired, thrown or swung.</summary>
public enum WeaponArchetype
{
    Ranged = 0,
    Grenade = 1,
    Melee = 2,
}
