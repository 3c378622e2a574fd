namespace Game.Weapons;

/// <summary>The kinds of weapon slot; a None slot holds the bare fists.</summary>
public enum WeaponSlotTypes
{
    None = -1,
    Melee = 0,
    Additional = 1,
    Main = 2,
    Heavy = 3,
    Universal = 4,
}
