namespace Engine;

/// <summary>
/// The built-in effect shaders: particles, lines and trails whose material uses "Additive" in its shader's
/// name add their light to what is behind them (fire, sparks, lasers); all others blend by their alpha.
/// </summary>
public static class ParticleShaders
{
    public const string AlphaBlendedName = "Particles/Alpha Blended";
    public const string AdditiveName = "Particles/Additive";

    public static Shader AlphaBlended => Shader.Find(AlphaBlendedName) ?? Shader.Register(AlphaBlendedName);

    public static Shader Additive => Shader.Find(AdditiveName) ?? Shader.Register(AdditiveName);

    /// <summary>What effects draw with until given a material of their own: unlit white, blended by alpha.</summary>
    public static readonly Material DefaultMaterial = new(AlphaBlended) { Lit = false, Transparent = true };

    /// <summary>Whether surfaces of <paramref name="material"/> are drawn adding their colour.</summary>
    public static bool IsAdditive(Material material) => material.Shader.Name.Contains("Additive", StringComparison.Ordinal);
}
