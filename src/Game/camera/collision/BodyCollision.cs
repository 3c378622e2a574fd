using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Character;

/// <summary>
/// What the view tests cannot see from the head: the target's own body and its legs. The camera is
/// kept outside the target's colliders (with room for the near plane), and back where no fixed solid
/// stands between it and the target's legs: a railing or low wall that the view line from the head
/// passes over would otherwise leave the camera on its far side with the body cut off at the knees.
/// </summary>
public class BodyCollision
{
    /// <summary>Height of the legs point above the target's position; kerbs and steps below it never count.</summary>
    public const float LegsHeight = 0.3f;

    /// <summary>Room between the lens and the body's surface, beyond the short near clip plane.</summary>
    public const float BodyClearance = 0.1f;

    /// <summary>Within this much of the body's surface the lens sees little but the body, so the body fades.</summary>
    public const float FadeDistance = 0.5f;

    /// <summary>Halvings of the search for the farthest camera distance that sees the legs.</summary>
    public const int LegsSearchSteps = 8;

    public Config config;

    private readonly ViewHit[] hits = new ViewHit[ViewCasts.MaxHits];
    // Sized for a body of many parts, so the first look at one grows nothing during play.
    private readonly List<Collider> colliders = new(32);
    private readonly List<MeshRenderer> renderers = new(32);

    public BodyCollision(Config config) => this.config = config;

    /// <summary>
    /// The allowed camera distance from <paramref name="start"/> along −<paramref name="dir"/>, given the
    /// view test's answer <paramref name="allowed"/>: no nearer than the body lets the camera stand, and
    /// no farther than the legs stay in sight. The body wins over the legs: a lens inside the body shows nothing.
    /// </summary>
    public float Process(Transform? target, Vector3 head, Vector3 start, Vector3 dir, float distance, float allowed)
    {
        if (target == null || !(distance > 0f))
            return allowed;
        dir = Mathx.SafeNormalize(dir);
        if (dir == Vector3.Zero)
            return allowed;

        float exit = BodyExit(target, start, dir, distance);
        float floor = MathF.Min(MathF.Max(config.GetFloat("MinDistance"), exit), distance);
        var feet = target.Position;
        if (head.Y - feet.Y > LegsHeight)
        {
            var legs = new Vector3(head.X, feet.Y + LegsHeight, head.Z);
            allowed = LegsLimit(target, legs, start, dir, floor, allowed);
        }
        allowed = Mathx.Clamp(allowed, floor, distance);
        if (exit > 0f && allowed < exit + FadeDistance)
            FadeBody(target);
        return allowed;
    }

    /// <summary>Fades the body's meshes as the occluder fading fades a see-through wall, for as long as it is asked.</summary>
    private void FadeBody(Transform target)
    {
        target.SceneObject.GetComponentsInChildren(false, renderers);
        foreach (var r in renderers)
            TransparencyManager.Instance.UpdateObject(r.SceneObject);
        renderers.Clear();
    }

    /// <summary>
    /// How far along the view the camera must stand to be clear of the target's own colliders, the
    /// clearance included; 0 when the view line does not pass through the body.
    /// </summary>
    public float BodyExit(Transform target, Vector3 start, Vector3 dir, float distance)
    {
        target.SceneObject.GetComponentsInChildren(false, colliders);
        float reach = distance + 2f;
        var ray = new Engine.Ray(start - dir * reach, dir);
        float exit = 0f;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.Enabled || !c.Raycast(ray, out var hit, reach))
                continue;
            exit = MathF.Max(exit, reach - hit.Distance + BodyClearance);
        }
        colliders.Clear();
        return exit;
    }

    /// <summary>
    /// The farthest distance up to <paramref name="allowed"/> from which nothing solid hides the legs
    /// point; <paramref name="floor"/> when even that is hidden.
    /// </summary>
    private float LegsLimit(Transform target, Vector3 legs, Vector3 start, Vector3 dir, float floor, float allowed)
    {
        if (allowed <= floor || SeesLegs(target, legs, start - dir * allowed))
            return allowed;
        if (!SeesLegs(target, legs, start - dir * floor))
            return floor;
        float near = floor, far = allowed;
        for (int i = 0; i < LegsSearchSteps; i++)
        {
            float mid = (near + far) * 0.5f;
            if (SeesLegs(target, legs, start - dir * mid)) near = mid;
            else far = mid;
        }
        return near;
    }

    private bool SeesLegs(Transform target, Vector3 legs, Vector3 camera)
    {
        var line = camera - legs;
        int count = ViewCasts.RaycastAll(legs, line, line.Length(), hits);
        string? ignoreTag = config.GetString(ViewCollision.Ignorecollisiontag);
        string? transparentTag = config.GetString(ViewCollision.Transparentcollisiontag);
        bool clear = true;
        for (int i = 0; i < count && clear; i++)
        {
            var obj = hits[i].sceneObject;
            // The body's own colliders never hide its legs, whatever their tag; nor does what moves with
            // a rigidbody, such as the car the body sits in: the legs line looks for the world's walls.
            if (hits[i].onRigidbody || (obj != null && (obj.Transform == target || obj.Transform.IsChildOf(target))))
                continue;
            clear = ViewCollision.GetCollisionClass(hits[i], ignoreTag, transparentTag) != ViewCollision.CollisionClass.Collision;
        }
        Array.Clear(hits, 0, count);
        return clear;
    }
}
