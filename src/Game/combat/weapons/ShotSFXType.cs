namespace Game.Weapons;

/// <summary>Which muzzle flash the holder plays for a shot.</summary>
public enum ShotSFXType
{
    None = -1,
    Gun = 0,
    Laser = 1,
    AlternativeLaser = 2,
}
