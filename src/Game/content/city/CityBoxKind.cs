namespace Game.World;

/// <summary>How a box of the generated city is drawn and whether it collides.</summary>
public enum CityBoxKind
{
    /// <summary>Drawn and solid.</summary>
    Solid,

    /// <summary>Drawn only (a raised median, a kiosk sign).</summary>
    Visual,

    /// <summary>Only the top face is drawn, just above what it lies on (lane markings, crossings).</summary>
    Decal,

    /// <summary>A see-through water volume, a trigger on the "Water" layer.</summary>
    Water,
}
