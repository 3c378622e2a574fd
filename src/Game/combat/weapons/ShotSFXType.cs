/// <summary>Which muzzle flash a shot shows.</summary>
public enum ShotSFXType
{
    None = -1,
    Gun = 0,
    Laser = 1,
    AlternativeLaser = 2,
}
