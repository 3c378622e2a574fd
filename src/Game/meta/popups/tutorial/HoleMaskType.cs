/// <summary>
/// Selects the hole shape that a tutorial step's HoleMaskData carries.
/// </summary>
public enum HoleMaskType
{
    Circle = 0,
    Retangle = 1,
}
