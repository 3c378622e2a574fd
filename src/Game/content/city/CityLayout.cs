using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Corvel.Framework;
using Engine;

namespace Game.World;

/// <summary>
/// The designer's numbers for the generated city: street spacing and widths, lanes, building sizes and
/// heights, the waterfront, the park, props and respawn densities. Read from "City/CityLayout"; the
/// values here are the shipped ones.
/// </summary>
public sealed class CityLayout
{
    public const string ResourcePath = "City/CityLayout";

    [DataField(60, 400)] public float StreetSpacingMin = 105f;
    [DataField(60, 400)] public float StreetSpacingMax = 145f;
    [DataField(5, 100)] public float EdgeMargin = 28f;
    [DataField(2, 5)] public float LaneWidth = 3f;
    [DataField(1, 3)] public int LanesMin = 1;
    [DataField(1, 3)] public int LanesMax = 3;
    [DataField(0, 6)] public float MedianWidth = 2f;
    [DataField(2, 10)] public float PavementWidth = 4f;
    [DataField(0.05, 0.5)] public float CurbHeight = 0.15f;
    [DataField(0, 10)] public float BuildingGap = 2f;
    [DataField(8, 80)] public float LotSizeMin = 16f;
    [DataField(8, 80)] public float LotSizeMax = 34f;
    [DataField(3, 100)] public float LowHeightMin = 6f;
    [DataField(3, 150)] public float LowHeightMax = 48f;
    [DataField(0, 1)] public float TowerChance = 0.12f;
    [DataField(50, 300)] public float TowerHeightMin = 90f;
    [DataField(50, 300)] public float TowerHeightMax = 190f;
    [DataField(2.5, 6)] public float FloorHeight = 3.5f;
    [DataField(40, 300)] public float WaterWidth = 130f;
    [DataField(-5, 0)] public float WaterLevel = -1.2f;
    [DataField(3, 30)] public float WaterDepth = 8f;
    [DataField(0, 4)] public int ParkBlocks = 1;
    [DataField(5, 50)] public float TreeSpacing = 11f;
    [DataField(2, 8)] public int MetroEntrances = 3;
    [DataField(8, 200)] public float PropSpacing = 26f;
    [DataField(20, 400)] public float PedestrianSpacing = 90f;
    [DataField(0, 5)] public float PickupsPerBlock = 0.35f;
    [DataField(0, 50)] public int CollectionItems = 6;
    /// <summary>
    /// Width of the parking strip beside the kerb of the narrower cross streets; 0 leaves the streets without one.
    /// Shipped at 0 with <see cref="ParkedCarSpacing"/> for now: a car placed in a street still allocates while the city
    /// streams, which the streaming allows nowhere. 2.6 and 22 fill the streets with parked cars (the pavement graph file
    /// is then written again from the city, as after any change of the streets).
    /// </summary>
    [DataField(0, 4)] public float ParkingStripWidth;
    /// <summary>Distance between parked cars along a strip; 0 leaves the strips empty.</summary>
    [DataField(0, 200)] public float ParkedCarSpacing;

    /// <summary>The narrowest strip a parked car fits in.</summary>
    public const float MinParkingStripWidth = 2.2f;

    /// <summary>The closest two parked cars may stand, nose to tail.</summary>
    public const float MinParkedCarSpacing = 6f;

    /// <summary>The narrower streets have parking strips.</summary>
    public bool HasParkingStrips => ParkingStripWidth > 0f;

    /// <summary>Streets have parking strips and cars stand in them.</summary>
    public bool HasParking => HasParkingStrips && ParkedCarSpacing > 0f;

    /// <summary>The layout the game ships with.</summary>
    public static CityLayout Shipped => new();

    private static readonly FieldInfo[] fields = typeof(CityLayout).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Reads the layout resource; any missing or bad value is reported by name and the shipped layout is used.</summary>
    public static CityLayout Load(string path = ResourcePath)
    {
        var text = Resources.Exists(path) ? Resources.LoadText(path) : null;
        if (text is null)
        {
            Debug.LogError($"City layout '{path}' not found; using the shipped layout");
            return Shipped;
        }
        var layout = Parse(text, out var problems);
        if (problems.Count == 0) return layout;
        foreach (var p in problems) Debug.LogError($"City layout '{path}': {p}");
        Debug.LogError($"City layout '{path}' has {problems.Count} bad value(s); using the shipped layout");
        return Shipped;
    }

    /// <summary>Parses layout text; <paramref name="problems"/> names every missing, malformed or out-of-range value.</summary>
    public static CityLayout Parse(string json, out List<string> problems)
    {
        problems = new List<string>();
        var layout = new CityLayout();
        DataFields.Read(layout, json, problems);
        if (problems.Count == 0) layout.CheckPairs(problems);
        return layout;
    }

    private void CheckPairs(List<string> problems)
    {
        void Pair(string lo, float a, string hi, float b)
        {
            if (a > b) problems.Add(string.Format(CultureInfo.InvariantCulture, "value '{0}' = {1} is above '{2}' = {3}", lo, a, hi, b));
        }
        Pair(nameof(StreetSpacingMin), StreetSpacingMin, nameof(StreetSpacingMax), StreetSpacingMax);
        Pair(nameof(LanesMin), LanesMin, nameof(LanesMax), LanesMax);
        Pair(nameof(LotSizeMin), LotSizeMin, nameof(LotSizeMax), LotSizeMax);
        Pair(nameof(LowHeightMin), LowHeightMin, nameof(LowHeightMax), LowHeightMax);
        Pair(nameof(TowerHeightMin), TowerHeightMin, nameof(TowerHeightMax), TowerHeightMax);
        void OffOrAtLeast(string name, float value, float least, string what)
        {
            if (value > 0f && value < least)
                problems.Add(string.Format(CultureInfo.InvariantCulture, "value '{0}' = {1} is too small for {2} (0 turns parking off, else at least {3})", name, value, what, least));
        }
        OffOrAtLeast(nameof(ParkingStripWidth), ParkingStripWidth, MinParkingStripWidth, "a parked car's width");
        OffOrAtLeast(nameof(ParkedCarSpacing), ParkedCarSpacing, MinParkedCarSpacing, "a parked car's length");
    }

    /// <summary>The layout as the JSON text of the resource file.</summary>
    public string ToJson()
    {
        var dict = new Dictionary<string, object?>();
        foreach (var f in fields) dict[f.Name] = f.GetValue(this);
        return JsonSerializer.Serialize(dict, new JsonSerializerOptions { WriteIndented = true });
    }
}
