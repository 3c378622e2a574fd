using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Character.CharacterController;

/// <summary>Measures what stands in front of a body: its front face, its top and the vault it takes.</summary>
public static class ObstacleHelper
{
    public const float HeightObstacleLow = 1.0f;
    public const float HeightObstacleMid = 1.5f;
    public const float HeightObstacleHigh = 3.0f;
    public const float HeightCharacter = 2.0f;

    /// <summary>A face this close to level is ground to walk up, not a face to vault.</summary>
    private const float SteepFace = 0.2f;

    /// <summary>Orders ray hits by distance, nearest first; one shared object, so sorting allocates nothing.</summary>
    public sealed class RayHitComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    /// <summary>
    /// The obstacle ahead of <paramref name="pos"/> along <paramref name="dir"/>: its nearest steep solid
    /// face within <paramref name="maxDistance"/>, and the top found by a ray down from
    /// <paramref name="maxHeight"/> above, a quarter unit behind the face. The empty record when either is missing.
    /// </summary>
    public static Obstacle FindObstacle(Vector3 pos, Vector3 dir, float maxDistance, float maxHeight, int layerMask)
    {
        var from = pos + Vector3.UnitY * 0.5f;
#if DEBUG
        Debug.DrawRay(from, dir * maxDistance, Color.Yellow, 1f);
#endif
        var fronts = Physics.RaycastAll(from, dir, maxDistance, layerMask, QueryTriggerInteraction.Collide);
        int face = -1;
        for (int i = 0; i < fronts.Length; i++)
        {
            var h = fronts[i];
            if (h.Collider == null || h.Collider.IsTrigger || Vector3.Dot(h.Normal, Vector3.UnitY) >= SteepFace) continue;
            if (face < 0 || h.Distance < fronts[face].Distance) face = i;
        }
        if (face < 0) return default;

        var front = fronts[face];
        var topFrom = front.Point + dir * 0.25f + Vector3.UnitY * maxHeight;
        var tops = Physics.RaycastAll(topFrom, -Vector3.UnitY, maxHeight, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        int top = -1;
        for (int i = 0; i < tops.Length; i++)
        {
            var h = tops[i];
            if (h.Collider == null || h.Collider.IsTrigger) continue;
            if (top < 0 || h.Distance < tops[top].Distance) top = i;
        }
        if (top < 0) return default;

        var wallPoint = tops[top].Point;
        return new Obstacle
        {
            Type = GetType(pos, wallPoint),
            WallPoint = wallPoint,
            WallNormal = front.Normal,
            Height = tops[top].Distance,
            Distance = front.Distance,
        };
    }

    /// <summary>
    /// The vault an obstacle top at <paramref name="wall"/> takes from feet at <paramref name="ground"/>:
    /// none when there is no room to stand on it, else by its height.
    /// </summary>
    public static ObstacleType GetType(Vector3 ground, Vector3 wall)
    {
        if (Physics.Raycast(wall, Vector3.UnitY, out var above) && above.Distance < HeightCharacter) return ObstacleType.None;
        float h = wall.Y - ground.Y;
        if (h < HeightObstacleLow) return ObstacleType.ObstacleLow;
        if (h < HeightObstacleMid) return ObstacleType.ObstacleMedium;
        if (h < HeightObstacleHigh) return ObstacleType.ObstacleHigh;
        return ObstacleType.None;
    }
}
