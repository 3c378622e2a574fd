using Game.Traffic;

namespace Game.World;

/// <summary>
/// Everything the generator decided for one seed and layout, before any scene object exists: streets,
/// blocks, static boxes, props, respawn points, metro entrances and the two route graphs.
/// </summary>
public sealed class CityPlan
{
    public const float HalfSize = 500f;
    public const float SectorSize = 100f;
    public const int SectorLines = 10;

    public required CityLayout Layout { get; init; }
    public required int Seed { get; init; }

    /// <summary>Where the land begins (the quay); south of it lies the water.</summary>
    public float LandStartZ { get; init; }

    public List<CityStreet> StreetsAlongZ { get; } = new();
    public List<CityStreet> StreetsAlongX { get; } = new();
    public List<CityBlock> Blocks { get; } = new();
    public List<CityBox> Boxes { get; } = new();
    public List<CityProp> Props { get; } = new();
    public List<CitySpawnPoint> Spawns { get; } = new();
    public List<CityMetroEntrance> Metros { get; } = new();
    /// <summary>The surfaces people walk and cars drive on, uncut.</summary>
    public List<CityNavArea> NavAreas { get; } = new();

    public List<RoadMapPoint> Roads { get; set; } = new();
    public List<RoadMapPoint> Pavements { get; set; } = new();

    /// <summary>The sector of a ground position on the city's grid (centred on the origin), or -1 outside it.</summary>
    public static int SectorOf(float x, float z)
    {
        int c = (int)MathF.Floor((x + HalfSize) / SectorSize);
        int r = (int)MathF.Floor((z + HalfSize) / SectorSize);
        if (c < 0 || r < 0 || c >= SectorLines || r >= SectorLines) return -1;
        return c + r * SectorLines;
    }

    /// <summary>The navigation surfaces of one sector, cut at its borders (what a per-sector bake reads).</summary>
    public List<CityNavArea> NavAreasOf(int sector)
    {
        float x0 = -HalfSize + sector % SectorLines * SectorSize, z0 = -HalfSize + sector / SectorLines * SectorSize;
        var cell = new CityRect(x0, z0, x0 + SectorSize, z0 + SectorSize);
        var list = new List<CityNavArea>();
        foreach (var a in NavAreas)
        {
            if (!a.Area.Overlaps(cell)) continue;
            var r = new CityRect(Math.Max(a.Area.MinX, cell.MinX), Math.Max(a.Area.MinZ, cell.MinZ), Math.Min(a.Area.MaxX, cell.MaxX), Math.Min(a.Area.MaxZ, cell.MaxZ));
            list.Add(a with { Area = r });
        }
        return list;
    }
}
