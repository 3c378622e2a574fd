using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Game.Character;

/// <summary>
/// A cone of rays from a ring about the look-at point to a wider ring about the wanted camera
/// position, so thin poles beside the view line still stop the camera.
/// </summary>
public class VolumetricCollision : ViewCollision
{
    public const int maxRays = 10;
    public const float offset = -0.5f;

    public readonly List<ViewHit> hits = new(40);
    public readonly Engine.Ray[] rays = new Engine.Ray[maxRays];
    public readonly ViewHitComparer rayHitComparer = ViewHitComparer.Instance;
    public readonly ViewHit[] currentHits = new ViewHit[10];

    // Directions kept apart from the rays: a ray normalises its direction, and a ray that was never
    // aimed must stay aimless (it is then not cast at all).
    private readonly Vector3[] directions = new Vector3[maxRays];

    private static readonly Vector3[] FixedAxes =
    {
        new(-1f, 0f, 0f), // left
        new(0f, 0f, 1f),  // forward
        new(1f, 0f, 0f),  // right
        new(0f, 0f, -1f), // back
    };

    public VolumetricCollision(Config config) : base(config) { }

    public override float Process(Vector3 cameraTarget, Vector3 dir, float distance)
    {
        float t = config.GetFloat("RaycastTolerance");
        var cone = config.GetVector2("ConeRadius");
        // The segment count is a tuned range like any other: a fractional count adds one more ray and
        // spaces the rays by the value itself, so it is never rounded away.
        float k = config.GetFloat("ConeSegments");

        var side = Vector3.Cross(dir, Vector3.UnitY);
        var farCentre = cameraTarget - dir * distance;
        var axis = Mathx.SafeNormalize(dir);
        Vector3 v = Vector3.Zero;
        for (int i = 0; i < k && i < maxRays; i++)
        {
            var q = axis == Vector3.Zero ? Quaternion.Identity : Mathx.AngleAxis((float)i / k * 360f, axis);
            var origin = cameraTarget + Vector3.Transform(side * cone.X, q);
            var far = farCentre + Vector3.Transform(side * cone.Y, q);
            v = far - origin;
            if (i < FixedAxes.Length)
                directions[i] = v + FixedAxes[i];
            rays[i] = new Engine.Ray(origin, directions[i]);
        }
        float length = k > 0f ? v.Length() + t : t;

        hits.Clear();
        for (int i = 0; i < maxRays; i++)
        {
            int n = ViewCasts.RaycastAll(rays[i].Origin, directions[i], length, currentHits);
            for (int h = 0; h < n; h++)
                hits.Add(currentHits[h]);
        }
        ViewHitComparer.Sort(CollectionsMarshal.AsSpan(hits));
        return ClampDistance(Evaluate(CollectionsMarshal.AsSpan(hits), distance, t - offset), distance);
    }
}
