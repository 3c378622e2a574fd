namespace Game.Weapons;

/// <summary>What a weapon is for the loadout: it decides the slot it goes to.</summary>
public enum WeaponTypes
{
    None = -1,
    Melee = 0,
    Pistol = 1,
    Rifle = 2,
    Heavy = 3,
    Shotgun = 4,
    SMG = 5,
}
