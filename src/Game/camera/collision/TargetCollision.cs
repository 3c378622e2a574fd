using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Game.Character;

/// <summary>Whether an obstacle lies between the target's head and the look-at point.</summary>
public class TargetCollision
{
    public const string Ignorecollisiontag = "IgnoreCollisionTag";
    public const string Transparentcollisiontag = "TransparentCollisionTag";
    public const string Targetsphereradius = "TargetSphereRadius";

    public readonly List<ViewHit> hits = new(10);
    public readonly ViewHitComparer rayHitComparer = ViewHitComparer.Instance;
    public Config config;
    public readonly ViewHit[] currentHits = new ViewHit[10];

    public TargetCollision(Config config) => this.config = config;

    /// <summary>
    /// The share of the way from the head to the look-at point that is clear (0..1, 1 = clear).
    /// With head and look-at point in one place there is nothing to test: 1.
    /// </summary>
    public float CalculateTarget(Vector3 head, Vector3 cameraTarget)
    {
        string? ignoreTag = config.GetString(Ignorecollisiontag);
        string? transparentTag = config.GetString(Transparentcollisiontag);
        float r = config.GetFloat(Targetsphereradius);

        var offset = cameraTarget - head;
        float span = offset.Length();
        hits.Clear();
        if (!(span > 1e-5f))
            return 1f;
        var n = offset / span;

        int count = ViewCasts.RaycastAll(head, n, r + 1f, currentHits);
        for (int i = 0; i < count; i++)
            hits.Add(currentHits[i]);
        ViewHitComparer.Sort(CollectionsMarshal.AsSpan(hits));

        bool blocked = false;
        float nearest = float.PositiveInfinity, f = 0f;
        foreach (var hit in hits)
        {
            if (ViewCollision.GetCollisionClass(hit, ignoreTag, transparentTag) == ViewCollision.CollisionClass.Collision
                && hit.distance < nearest)
            {
                nearest = hit.distance;
                f = hit.distance - r;
                blocked = true;
            }
        }
        return blocked ? Mathx.Clamp01(f / span) : 1f;
    }
}
