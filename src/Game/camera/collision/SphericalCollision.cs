using System.Numerics;

namespace Game.Character;

/// <summary>A sphere swept from just in front of the look-at point back toward the camera.</summary>
public class SphericalCollision : ViewCollision
{
    public Engine.Ray ray;
    public readonly ViewHit[] hits = new ViewHit[ViewCasts.MaxHits];
    public readonly ViewHitComparer rayHitComparer = ViewHitComparer.Instance;
    private readonly ViewHit[] overlaps = new ViewHit[ViewCasts.MaxHits];

    public SphericalCollision(Config config) : base(config) { }

    public override float Process(Vector3 cameraTarget, Vector3 dir, float distance)
    {
        float t = config.GetFloat("SphereCastTolerance");
        float s = config.GetFloat("SphereCastRadius");
        var origin = cameraTarget + dir * s;
        ray = new Engine.Ray(origin, -dir);

        bool startInside = false;
        int overlapping = ViewCasts.OverlapSphere(origin, s, overlaps);
        string? ignoreTag = IgnoreTag, transparentTag = TransparentTag;
        for (int i = 0; i < overlapping && !startInside; i++)
            startInside = GetCollisionClass(overlaps[i], ignoreTag, transparentTag) == CollisionClass.Collision;

        int count;
        if (startInside)
        {
            // The start sphere already sits in an obstacle: a sweep would report nothing useful,
            // so a plain ray from one radius further toward the view decides.
            origin += dir * s;
            ray = new Engine.Ray(origin, -dir);
            count = ViewCasts.RaycastAll(origin, -dir, t + (distance - s), hits);
        }
        else
        {
            count = ViewCasts.SphereCastAll(origin, s, -dir, s + distance, hits);
        }
        ViewHitComparer.Sort(hits.AsSpan(0, count));
        return ClampDistance(Evaluate(hits.AsSpan(0, count), distance, t), distance);
    }
}
