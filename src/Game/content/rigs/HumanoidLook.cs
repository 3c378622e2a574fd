using Engine;

namespace Game.Character.Rigs;

/// <summary>The colours a humanoid is drawn in: skin for head and hands, a top, trousers and shoes.</summary>
public sealed record HumanoidLook(Color Skin, Color Top, Color Trousers, Color Shoes)
{
    /// <summary>The hero's own colours.</summary>
    public static readonly HumanoidLook Hero = new(new Color(0.85f, 0.66f, 0.52f), new Color(0.75f, 0.12f, 0.14f), new Color(0.12f, 0.2f, 0.55f), new Color(0.12f, 0.12f, 0.14f));
}
