using System.Numerics;

namespace Game.Traffic;

/// <summary>A point of a route graph: its position, the points reachable from it, lanes per direction and a speed limit.</summary>
[Serializable]
public class RoadMapPoint
{
    public Vector3 Point;
    public RoadMapLink[] links = Array.Empty<RoadMapLink>();
    public int LineCount;

    /// <summary>Speed limit in km/h; the largest finite float means none.</summary>
    public float SpeedLimit = float.MaxValue;
}
