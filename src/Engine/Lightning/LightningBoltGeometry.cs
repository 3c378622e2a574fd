using System.Numerics;

namespace Engine;

/// <summary>
/// The jagged path of one bolt by repeated midpoint displacement: every generation splits each piece
/// at a midpoint pushed sideways by up to the current offset (chaos × length at first, halving each
/// generation), and sometimes sends a fainter branch on from that midpoint. The trunk keeps its two
/// end points exactly. Every random draw comes from <see cref="Rand"/>, so a seeded source repeats a bolt.
/// </summary>
public static class LightningBoltGeometry
{
    public const int MaxGenerations = 8;

    /// <summary>How far a branch reaches on past its midpoint, as a share of the piece it leaves.</summary>
    public const float BranchReach = 0.7f;

    /// <summary>How much fainter a branch is than the piece it leaves.</summary>
    public const float BranchFade = 0.5f;

    // Scratch lists reused from bolt to bolt, so a bolt that strikes again allocates nothing once they have grown.
    [ThreadStatic] private static List<LightningSegment>? scratchNext;
    [ThreadStatic] private static List<LightningSegment>? scratchBranches;

    /// <summary>Fills <paramref name="segments"/> (cleared first) with the bolt from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static void Build(Vector3 start, Vector3 end, int generations, float chaos, float branchChance, List<LightningSegment> segments)
    {
        segments.Clear();
        segments.Add(new LightningSegment(start, end, 1f, false));
        generations = Math.Clamp(generations, 0, MaxGenerations);
        chaos = Math.Max(0f, chaos);
        branchChance = Math.Clamp(branchChance, 0f, 1f);
        float offset = Vector3.Distance(start, end) * chaos;
        var next = scratchNext ??= new List<LightningSegment>();
        var branches = scratchBranches ??= new List<LightningSegment>();
        for (int g = 0; g < generations; g++)
        {
            next.Clear();
            branches.Clear();
            for (int i = 0; i < segments.Count; i++)
            {
                var s = segments[i];
                var dir = s.End - s.Start;
                var mid = (s.Start + s.End) * 0.5f + Perpendicular(dir) * Rand.Range(-offset, offset);
                next.Add(s with { End = mid });
                next.Add(s with { Start = mid });
                // Branches leave from the second generation on, so the first split keeps the bolt's overall shape.
                if (g > 0 && branchChance > 0f && Rand.Value < branchChance)
                {
                    var reach = (mid - s.Start) * BranchReach;
                    var tip = mid + reach + Perpendicular(reach) * Rand.Range(-offset, offset);
                    branches.Add(new LightningSegment(mid, tip, s.Intensity * BranchFade, true));
                }
            }
            next.AddRange(branches);
            segments.Clear();
            segments.AddRange(next);
            offset *= 0.5f;
        }
        next.Clear();
        branches.Clear();
    }

    /// <summary>A unit direction at right angles to <paramref name="dir"/>, turned at random about it.</summary>
    private static Vector3 Perpendicular(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-12f) return Vector3.Zero;
        var (u, v) = Across(dir);
        float angle = Rand.Range(0f, MathF.Tau);
        return u * MathF.Cos(angle) + v * MathF.Sin(angle);
    }

    /// <summary>Two unit directions at right angles to <paramref name="dir"/> and to each other.</summary>
    internal static (Vector3 U, Vector3 V) Across(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-12f) return (Vector3.UnitX, Vector3.UnitZ);
        var d = Vector3.Normalize(dir);
        var any = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(d, any));
        return (u, Vector3.Cross(d, u));
    }
}
