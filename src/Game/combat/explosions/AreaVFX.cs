/*
 * Sizes a group of particle systems to match an area. Start gathers them from GameObjects and
 * picks the first radius, and FixedUpdate rescales them while effectIsActive is set. ActivateFX
 * and DeactivateFX only reset the size and stop the systems; the flag and the timer belong to
 * StartEffect and StopEffect.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Weapons;

/// <summary>
/// A visual effect whose particle systems scale with an area's radius: the radius of a sample sphere when
/// it has one, else its own growth between two bounds.
/// </summary>
public class AreaVFX : BaseFX
{
    public bool DebugLog_AreaVFX;
    public SceneObject[] GameObjects = Array.Empty<SceneObject>();
    public Vector3 ScaleMultiplier = Vector3.One;
    public SphereCollider? SampleCollider;
    public float MinRadius = 1f;
    public float MaxRadius = 1f;
    public float GrowPerSecond;
    public bool StartFromMin = true;
    public ParticleSystem? ps;
    public readonly List<ParticleSystem> particleSystems = new(10);
    public float defaultRadius;
    public float currRadius;

    public override void Start()
    {
        defaultRadius = SampleCollider is not null ? SampleCollider.Radius : StartFromMin ? MinRadius : MaxRadius;
        currRadius = defaultRadius;
        particleSystems.Clear();
        foreach (var o in GameObjects)
        {
            if (o is null) continue;
            foreach (var system in o.GetComponentsInChildren<ParticleSystem>(true)) particleSystems.Add(system);
        }
        ps = particleSystems.Count > 0 ? particleSystems[0] : null;
        if (DebugLog_AreaVFX && GameManager.ShowDebugs) Debug.Log("AreaVFX " + SceneObject.Name + " started");
        SetAreaRadius(currRadius);
        // Set without StartEffect, so no stop time is given here; while timeToStop is 0,
        // CheckAutoStop leaves the effect running.
        effectIsActive = true;
    }

    public override void FixedUpdate()
    {
        // Runs first because it may end the effect, in which case this step no longer rescales.
        base.FixedUpdate();
        if (!effectIsActive) return;
        // The range is tested before the step, so the last one can pass a bound: at 2.99 with
        // MaxRadius 3 and a step of 0.02 the radius becomes 3.01 and then stays there until
        // ActivateFX resets it.
        if (SampleCollider is not null) currRadius = SampleCollider.Radius;
        else if (GrowPerSecond != 0f && currRadius >= MinRadius && currRadius <= MaxRadius) currRadius += GrowPerSecond * Time.FixedDeltaTime;
        SetAreaRadius(currRadius);
    }

    /// <summary>Scales every particle system by the radius along each axis; a zero factor counts as 1.</summary>
    public void SetAreaRadius(float radius)
    {
        // A zero factor fixes that axis at 1 whatever the radius: multiplier (2, 0, 1) at radius 3
        // gives (6, 1, 3).
        var scale = new Vector3(
            ScaleMultiplier.X == 0f ? 1f : ScaleMultiplier.X * radius,
            ScaleMultiplier.Y == 0f ? 1f : ScaleMultiplier.Y * radius,
            ScaleMultiplier.Z == 0f ? 1f : ScaleMultiplier.Z * radius);
        foreach (var system in particleSystems) system.Transform.LocalScale = scale;
    }

    public override void ActivateFX()
    {
        currRadius = defaultRadius;
        SetAreaRadius(currRadius);
    }

    public override void DeactivateFX() => StopParticleSystems();

    public void StopParticleSystems()
    {
        foreach (var system in particleSystems) system.Stop();
    }

    public void StopAndClearParticleSystems()
    {
        foreach (var system in particleSystems)
        {
            system.Stop();
            system.Clear();
        }
    }
}
