using System.Numerics;
using Corvel.Framework;

namespace Game.Character;

/// <summary>
/// The camera's entry to the physics queries. Zero-length directions and empty lengths never reach
/// the world: they hit nothing.
/// </summary>
public static class ViewCasts
{
    /// <summary>Size of the fixed hit buffers of the casts that collect every hit.</summary>
    public const int MaxHits = 64;

    /// <summary>The world the casts query: the engine's physics unless a test puts another in.</summary>
    public static IViewCastWorld? World = new PhysicsViewCasts();

    static ViewCasts() => RuntimeResetHooks.Register(() => World = new PhysicsViewCasts());

    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, ViewHit[] buffer)
    {
        if (World == null || !Usable(ref direction, maxDistance))
            return 0;
        return World.RaycastAll(origin, direction, maxDistance, buffer);
    }

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, ViewHit[] buffer)
    {
        if (World == null || !Usable(ref direction, maxDistance))
            return 0;
        return World.SphereCastAll(origin, radius, direction, maxDistance, buffer);
    }

    public static int OverlapSphere(Vector3 center, float radius, ViewHit[] buffer) =>
        World == null || !(radius >= 0f) ? 0 : World.OverlapSphere(center, radius, buffer);

    private static bool Usable(ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-6f) || !float.IsFinite(len) || !(maxDistance > 0f))
            return false;
        direction /= len;
        return true;
    }
}
