namespace Game.Character;

public partial class Config
{
    /// <summary>Parameter kinds; the member names are also the kind names written in configuration texts.</summary>
    public enum ConfigValue
    {
        Bool = 0,
        Range = 1,
        Vector3 = 2,
        Vector2 = 3,
        String = 4,
        Selection = 5,
    }
}
