using System.Numerics;
using Game.Traffic;

namespace Game.World;

/// <summary>
/// Builds a route graph point by point: links always come in pairs, and a link longer than
/// <see cref="NodesMaxDistance"/> gets evenly spaced points inserted so no segment is longer.
/// </summary>
public sealed class RouteGraphBuilder
{
    public const float NodesMaxDistance = 50f;

    private readonly List<RoadMapPoint> points = new();
    private readonly List<List<RoadMapLink>> links = new();
    private readonly Dictionary<(int, int), int> keyed = new();

    public int Count => points.Count;

    public int AddPoint(Vector3 position, int lanes, float speedLimit = float.MaxValue)
    {
        points.Add(new RoadMapPoint { Point = position, LineCount = lanes, SpeedLimit = speedLimit });
        links.Add(new List<RoadMapLink>());
        return points.Count - 1;
    }

    /// <summary>The point made once for a key (a crossroad shared by two streets).</summary>
    public int PointFor((int, int) key, Vector3 position, int lanes, float speedLimit)
    {
        if (keyed.TryGetValue(key, out int i))
        {
            points[i].LineCount = Math.Max(points[i].LineCount, lanes);
            points[i].SpeedLimit = Math.Max(points[i].SpeedLimit, speedLimit);
            return i;
        }
        i = AddPoint(position, lanes, speedLimit);
        keyed[key] = i;
        return i;
    }

    public Vector3 PositionOf(int i) => points[i].Point;

    /// <summary>Links two points both ways, inserting points (with the given lanes and no speed limit) on a long link.</summary>
    public void Link(int a, int b, float spacer, int lanes)
    {
        if (a == b) return;
        var pa = points[a].Point;
        var pb = points[b].Point;
        float d = Vector3.Distance(pa, pb);
        int n = d > NodesMaxDistance ? (int)(d / NodesMaxDistance) : 0;
        float step = d / (n + 1);
        var dir = d > 0f ? (pb - pa) / d : Vector3.Zero;
        int previous = a;
        for (int k = 1; k <= n; k++)
        {
            int mid = AddPoint(pa + dir * (step * k), lanes);
            Pair(previous, mid, spacer);
            previous = mid;
        }
        Pair(previous, b, spacer);
    }

    private void Pair(int a, int b, float spacer)
    {
        if (!links[a].Exists(l => l.index == b)) links[a].Add(new RoadMapLink(b, spacer));
        if (!links[b].Exists(l => l.index == a)) links[b].Add(new RoadMapLink(a, spacer));
    }

    /// <summary>The finished points, each with its links.</summary>
    public List<RoadMapPoint> Build()
    {
        for (int i = 0; i < points.Count; i++) points[i].links = links[i].ToArray();
        return points;
    }
}
