namespace Game.Character;

/// <summary>The two boxed truth values, so presets writing button states every frame allocate nothing for them.</summary>
internal static class Boxed
{
    private static readonly object True = true;
    private static readonly object False = false;

    public static object Of(bool value) => value ? True : False;
}
