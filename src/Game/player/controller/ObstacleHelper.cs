using Engine.Physics;

namespace Game.Character.CharacterController;

/// <summary>The obstacle probes' helpers; for now the shared order of ray hits.</summary>
public static class ObstacleHelper
{
    public const float HeightObstacleLow = 1.0f;
    public const float HeightObstacleMid = 1.5f;
    public const float HeightObstacleHigh = 3.0f;
    public const float HeightCharacter = 2.0f;

    /// <summary>Orders ray hits by distance, nearest first; one shared object, so sorting allocates nothing.</summary>
    public sealed class RayHitComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
