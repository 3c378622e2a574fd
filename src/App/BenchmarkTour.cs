using System.Numerics;
using Game.World;

namespace App;

/// <summary>
/// The benchmark's loop through the city: round the rectangle of streets nearest a ring about the
/// centre, in the first lane of each, so a body carried along it stays on the road as a player would
/// and crosses sectors all the way round without passing through a building.
/// </summary>
public static class BenchmarkTour
{
    /// <summary>How far from the centre the loop's streets lie, as near as the street grid allows.</summary>
    public const float Reach = 300f;

    /// <summary>
    /// Starts the walkers at once, at the highest density, instead of after the scene's opening wait, so
    /// the tour's frames carry their per-frame work.
    /// </summary>
    public static void StartWalkers()
    {
        if (!Game.Traffic.TrafficManager.InstanceExists) return;
        var traffic = Game.Traffic.TrafficManager.Instance;
        // The tour measures the busiest street.
        traffic.MaxCountPedestrians = Game.World.TrafficSetup.MostPedestrians;
        traffic.AwakeDeferred();
    }

    /// <summary>The loop's four corners in driving order, at road height; empty when the plan has too few streets.</summary>
    public static Vector3[] Corners(CityPlan plan)
    {
        var west = Nearest(plan.StreetsAlongZ, -Reach, float.NegativeInfinity);
        var east = Nearest(plan.StreetsAlongZ, Reach, float.NegativeInfinity);
        // The streets along x that lie on land: the grid's south edge may border the water.
        var south = Nearest(plan.StreetsAlongX, -Reach, plan.LandStartZ);
        var north = Nearest(plan.StreetsAlongX, Reach, plan.LandStartZ);
        if (west is not { } w || east is not { } e || south is not { } s || north is not { } n) return Array.Empty<Vector3>();
        if (w.Position >= e.Position || s.Position >= n.Position) return Array.Empty<Vector3>();
        // Clockwise seen from above (+y), keeping to the lane just off each street's middle, on its right.
        float xw = w.Position - Lane(w), xe = e.Position + Lane(e);
        float zs = s.Position + Lane(s), zn = n.Position - Lane(n);
        return new[] { new Vector3(xw, 0f, zs), new Vector3(xw, 0f, zn), new Vector3(xe, 0f, zn), new Vector3(xe, 0f, zs) };
    }

    /// <summary>
    /// Where the loop is at <paramref name="t"/> (0 to 1, once round) and which way it heads there.
    /// </summary>
    public static void At(Vector3[] corners, float t, out Vector3 position, out Vector3 heading)
    {
        float total = 0f;
        for (int i = 0; i < corners.Length; i++) total += Vector3.Distance(corners[i], corners[(i + 1) % corners.Length]);
        float left = (t - MathF.Floor(t)) * total;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            float length = Vector3.Distance(a, b);
            if (left <= length || i == corners.Length - 1)
            {
                heading = length > 0f ? (b - a) / length : Vector3.UnitZ;
                position = a + heading * MathF.Min(left, length);
                return;
            }
            left -= length;
        }
        position = Vector3.Zero;
        heading = Vector3.UnitZ;
    }

    /// <summary>The middle of the first lane, off the street's centre line and any median.</summary>
    private static float Lane(CityStreet s) => s.Spacer + (s.HalfWidth - s.Spacer) / Math.Max(1, s.Lanes) * 0.5f;

    private static CityStreet? Nearest(List<CityStreet> streets, float at, float above)
    {
        CityStreet? best = null;
        foreach (var s in streets)
        {
            if (s.Position - s.HalfWidth <= above) continue;
            if (best is not { } b || MathF.Abs(s.Position - at) < MathF.Abs(b.Position - at)) best = s;
        }
        return best;
    }
}
