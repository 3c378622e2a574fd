using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>
/// A view test: how far back from the look-at point the camera may stand along its view.
/// </summary>
public abstract class ViewCollision
{
    public enum CollisionClass
    {
        /// <summary>Blocks the view.</summary>
        Collision = 0,
        /// <summary>A trigger collider; ignored.</summary>
        Trigger = 1,
        /// <summary>Ignored.</summary>
        Ignore = 2,
        /// <summary>Ignored for distance, but faded.</summary>
        IgnoreTransparent = 3,
    }

    public const string Ignorecollisiontag = "IgnoreCollisionTag";
    public const string Transparentcollisiontag = "TransparentCollisionTag";

    public Config config;

    protected ViewCollision(Config config) => this.config = config;

    public abstract float Process(Vector3 cameraTarget, Vector3 dir, float distance);

    public static CollisionClass GetCollisionClass(Engine.Physics.Collider collider, string? ignoreTag, string? transparentTag) =>
        GetCollisionClass(collider.SceneObject, collider.IsTrigger, ignoreTag, transparentTag);

    public static CollisionClass GetCollisionClass(ViewHit hit, string? ignoreTag, string? transparentTag) =>
        GetCollisionClass(hit.sceneObject, hit.isTrigger, ignoreTag, transparentTag);

    /// <summary>
    /// Tags come from configuration text, so they are compared as plain strings: a tag no object
    /// carries simply never matches.
    /// </summary>
    public static CollisionClass GetCollisionClass(SceneObject? obj, bool isTrigger, string? ignoreTag, string? transparentTag)
    {
        if (isTrigger)
            return CollisionClass.Trigger;
        if (obj == null)
            return CollisionClass.Collision;
        var ignore = obj.GetComponent<IgnoreCollision>();
        if ((ignore != null && ignore.IsWorkingForCurrentCamera) || TagIs(obj, ignoreTag))
            return CollisionClass.Ignore;
        if (obj.GetComponent<TransparentCollision>() != null || TagIs(obj, transparentTag))
            return CollisionClass.IgnoreTransparent;
        return CollisionClass.Collision;
    }

    private static bool TagIs(SceneObject obj, string? tag) =>
        !string.IsNullOrEmpty(tag) && string.Equals(obj.Tag, tag, StringComparison.Ordinal);

    /// <summary>Hands the collider's object to the occluder fading.</summary>
    public static void UpdateTransparency(Engine.Physics.Collider collider) =>
        TransparencyManager.Instance.UpdateObject(collider.SceneObject);

    /// <summary>Hands the hit object to the occluder fading.</summary>
    public static void UpdateTransparency(ViewHit hit)
    {
        if (hit.sceneObject != null)
            TransparencyManager.Instance.UpdateObject(hit.sceneObject);
    }

    protected string? IgnoreTag => config.GetString(Ignorecollisiontag);

    protected string? TransparentTag => config.GetString(Transparentcollisiontag);

    /// <summary>
    /// Walks hits ordered nearest first: the nearest blocking one, less <paramref name="margin"/>,
    /// bounds the distance; every see-through one along the cast is faded.
    /// </summary>
    protected float Evaluate(ReadOnlySpan<ViewHit> hits, float distance, float margin)
    {
        string? ignoreTag = IgnoreTag, transparentTag = TransparentTag;
        float result = distance;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < hits.Length; i++)
        {
            switch (GetCollisionClass(hits[i], ignoreTag, transparentTag))
            {
                case CollisionClass.Collision when hits[i].distance < nearest:
                    nearest = hits[i].distance;
                    result = hits[i].distance - margin;
                    break;
                case CollisionClass.IgnoreTransparent:
                    UpdateTransparency(hits[i]);
                    break;
            }
        }
        return result;
    }

    /// <summary>
    /// The allowed distance kept within "MinDistance" and the wanted one; when the wanted distance
    /// is shorter than the minimum, the wanted distance wins.
    /// </summary>
    protected float ClampDistance(float result, float distance)
    {
        float min = MathF.Min(config.GetFloat("MinDistance"), distance);
        return Mathx.Clamp(result, min, distance);
    }
}
