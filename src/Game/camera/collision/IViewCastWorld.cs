using System.Numerics;

namespace Game.Character;

/// <summary>
/// The physics queries the view collision and the ground pick need. Each fills the caller's
/// buffer with at most its length of hits, in any order, and returns how many it wrote. The
/// direction is a unit vector.
/// </summary>
public interface IViewCastWorld
{
    int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, ViewHit[] buffer);

    int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, ViewHit[] buffer);

    /// <summary>The colliders overlapping the sphere; each hit's distance is 0.</summary>
    int OverlapSphere(Vector3 center, float radius, ViewHit[] buffer);
}
