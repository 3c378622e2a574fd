/*
 * Fixes the city's colours as static values built once, when the type is initialised, and shared
 * by all callers. Single fields serve surfaces with one fixed look, while the arrays offer
 * alternatives to pick from by index. In the arrays readonly guards only the reference, so writing
 * to an entry changes it for every later reader.
 */
using Engine;

namespace Game.World;

/// <summary>The colours of the generated city.</summary>
public static class CityPalette
{
    public static readonly Color Asphalt = new(0.21f, 0.21f, 0.23f);
    public static readonly Color LaneWhite = new(0.9f, 0.9f, 0.88f);
    public static readonly Color LaneYellow = new(0.93f, 0.78f, 0.2f);
    public static readonly Color Pavement = new(0.6f, 0.59f, 0.56f);
    public static readonly Color Plaza = new(0.68f, 0.65f, 0.6f);
    public static readonly Color Grass = new(0.3f, 0.54f, 0.24f);
    public static readonly Color Median = new(0.34f, 0.48f, 0.28f);
    /// <summary>
    /// The one colour here given a fourth component, an alpha of 0.78; the others pass three.
    /// </summary>
    public static readonly Color Water = new(0.13f, 0.38f, 0.58f, 0.78f);
    public static readonly Color Sand = new(0.72f, 0.66f, 0.48f);
    public static readonly Color Concrete = new(0.52f, 0.52f, 0.5f);
    public static readonly Color Railing = new(0.25f, 0.27f, 0.3f);
    public static readonly Color Roof = new(0.33f, 0.33f, 0.35f);
    public static readonly Color Trunk = new(0.4f, 0.27f, 0.15f);
    public static readonly Color MetroRed = new(0.8f, 0.12f, 0.12f);
    public static readonly Color MetroTile = new(0.78f, 0.8f, 0.82f);

    /// <summary>
    /// Indices run 0 to 11; inserting or reordering entries changes which colour an existing index
    /// yields.
    /// </summary>
    public static readonly Color[] Facades =
    {
        new(0.62f, 0.33f, 0.26f), new(0.82f, 0.76f, 0.62f), new(0.6f, 0.62f, 0.65f), new(0.88f, 0.88f, 0.85f),
        new(0.36f, 0.5f, 0.64f), new(0.32f, 0.34f, 0.38f), new(0.75f, 0.46f, 0.3f), new(0.55f, 0.7f, 0.62f),
        new(0.8f, 0.7f, 0.5f), new(0.5f, 0.45f, 0.56f), new(0.7f, 0.55f, 0.45f), new(0.45f, 0.55f, 0.6f),
    };

    /// <summary>
    /// Shorter than Facades, so an index cannot be shared unreduced: 7 is valid there but throws
    /// here, whereas 7 % 4 gives 3.
    /// </summary>
    public static readonly Color[] Windows =
    {
        new(0.18f, 0.25f, 0.36f), new(0.5f, 0.65f, 0.8f), new(0.25f, 0.3f, 0.3f), new(0.85f, 0.8f, 0.55f),
    };

    /// <summary>
    /// Three entries, so the last valid index is 2.
    /// </summary>
    public static readonly Color[] Crowns =
    {
        new(0.18f, 0.42f, 0.18f), new(0.24f, 0.5f, 0.2f), new(0.3f, 0.45f, 0.15f),
    };

    public static readonly Color[] People =
    {
        new(0.8f, 0.3f, 0.3f), new(0.3f, 0.5f, 0.8f), new(0.85f, 0.75f, 0.3f), new(0.4f, 0.7f, 0.45f),
    };
}
