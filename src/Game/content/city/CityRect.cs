/*
 * Describes ground rectangles by their edges, expecting each Min to be at most its Max.
 */
namespace Game.World;

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct CityRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public float CentreX => (MinX + MaxX) * 0.5f;
    public float CentreZ => (MinZ + MaxZ) * 0.5f;

    /// <summary>
    /// Both sides move, so width 10 shrunk by 2 becomes 6, and by 6 becomes -2.
    /// </summary>
    public CityRect Shrink(float by) => new(MinX + by, MinZ + by, MaxX - by, MaxZ - by);

    /// <summary>
    /// Strict comparisons, so NavAreasOf skips an area merely touching the sector's edge.
    /// </summary>
    public bool Overlaps(CityRect o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    /// <summary>
    /// Edges count as inside, unlike in Overlaps.
    /// </summary>
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}
