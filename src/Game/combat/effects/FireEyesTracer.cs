/*
 * Adds a second pooled line to the inherited beam, drawn by the same shot event and timed by the
 * same lastLaserTime, so both show and hide together.
 */
using Engine;
using Game.Weapons;

/// <summary>The laser eyes' beams: one from each eye, the second from the weapon's second muzzle.</summary>
public class FireEyesTracer : LaserTracer
{
    protected LineRenderer? secondLaser;

    public LineRenderer? SecondLaser => secondLaser;

    public override void ShootLaser()
    {
        if (!IsActiveAndEnabled || currentRangedWeapon is not FireEyes eyes || eyes.Muzzle is not { } muzzle) return;
        DrawBeam(muzzle, ref currentLaser);
        if (eyes.SecondMuzzle is { } second) DrawBeam(second, ref secondLaser);
    }

    public override void Update()
    {
        base.Update();
        // Hiding only empties the line; it stays held for the next shot until OnDisable releases
        // it.
        if (secondLaser is not null && Time.ElapsedTime - lastLaserTime >= LifeTime) Hide(secondLaser);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (secondLaser is not null) Release(ref secondLaser);
    }
}
