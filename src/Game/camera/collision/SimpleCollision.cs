/*
 * Casts a single ray against the view direction and leaves it to the base class to turn the sorted
 * hits into a clamped distance.
 */
using System.Numerics;

namespace Game.Character;

/// <summary>One ray from the look-at point back toward the camera.</summary>
public class SimpleCollision : ViewCollision
{
    public Engine.Ray ray;
    public readonly ViewHit[] hits = new ViewHit[ViewCasts.MaxHits];
    public readonly ViewHitComparer rayHitComparer = ViewHitComparer.Instance;

    public SimpleCollision(Config config) : base(config) { }

    public override float Process(Vector3 cameraTarget, Vector3 dir, float distance)
    {
        float t = config.GetFloat("RaycastTolerance");
        ray = new Engine.Ray(cameraTarget, -dir);
        // The extra length catches walls just behind the wanted position: with distance 4 and
        // tolerance 0.5, a wall at 4.2 brings the camera to 3.7.
        int count = ViewCasts.RaycastAll(cameraTarget, -dir, distance + t, hits);
        ViewHitComparer.Sort(hits.AsSpan(0, count));
        return ClampDistance(Evaluate(hits.AsSpan(0, count), distance, t), distance);
    }
}
