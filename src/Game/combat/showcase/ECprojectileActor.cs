/*
 * Turns each shot the base launcher triggers into thrown bodies and side effects. The inherited
 * Update reads input and calls Fire, which shakes the camera, throws the pellets, spawns flash and
 * shell, then sets the recoil offset. Update here eases that offset away frame by frame, towards a
 * rest position that stays unknown until the first recoil.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The showcase's projectile launcher: it throws the current projectile (or a spread of pellets) from its
/// locator, flashes the muzzle, ejects a shell, kicks back and shakes the camera.
/// </summary>
public class ECprojectileActor : EffectShowcaseLauncher
{
    public Transform? muzzleFlareLocator;
    public Transform? shellLocator;
    public Transform? recoilTransform;
    public float recoilDistance = 0.1f;
    public float recoilReturnSpeed = 1f;
    public ECCameraShakeProjectile? CameraShakeCaller;

    private Vector3 recoilRest;
    private bool recoilRestKnown;

    public override void Update()
    {
        base.Update();
        if (recoilTransform is null || !recoilRestKnown) return;
        // Closes a share of the remaining gap: at speed 1 and a 0.02 s frame, 0.02 * 1 * 10 = 0.2
        // of it. The cap at 1 stops a long frame from overshooting.
        recoilTransform.LocalPosition = Vector3.Lerp(recoilTransform.LocalPosition, recoilRest, Math.Min(1f, Time.DeltaTime * recoilReturnSpeed * 10f));
    }

    public override void Fire(Entry entry)
    {
        CameraShakeCaller?.ShakeCamera();
        // A shotgun entry with a count of 0 or less still throws one pellet.
        int pellets = entry.shotgunBehavior ? Math.Max(1, entry.shotgunCount) : 1;
        for (int i = 0; i < pellets; i++) Throw(entry, entry.shotgunBehavior ? entry.shotgunSpread : 0f);
        if (entry.muzzleflare is not null)
        {
            var at = muzzleFlareLocator ?? spawnLocator ?? Transform;
            Instantiate(entry.muzzleflare, at.Position, at.Rotation);
        }
        if (entry.hasShells && entry.shellPrefab is not null)
        {
            var at = shellLocator ?? Transform;
            var shell = Instantiate(entry.shellPrefab, at.Position, at.Rotation);
            shell.GetComponent<Rigidbody>()?.AddForce(at.Right * Rand.Range(2f, 4f) + at.Up * Rand.Range(1f, 2f), ForceMode.VelocityChange);
        }
        Recoil();
    }

    private void Throw(Entry entry, float spread)
    {
        // Without a prefab only the throw is skipped; flash, shell and recoil still follow.
        if (entry.bombPrefab is null) return;
        var rotation = SpawnRotation();
        if (spread > 0f) rotation *= Mathx.Euler(Rand.Range(-spread, spread), Rand.Range(-spread, spread), 0f);
        var bomb = Instantiate(entry.bombPrefab, SpawnPosition, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (bomb.GetComponent<Rigidbody>() is { } rb)
        {
            rb.AddForce(forward * Rand.Range(entry.min, entry.max), ForceMode.VelocityChange);
            if (Torque) rb.AddTorque(new Vector3(Rand.Range(Tor_min, Tor_max), Rand.Range(Tor_min, Tor_max), Rand.Range(Tor_min, Tor_max)), ForceMode.VelocityChange);
        }
    }

    private void Recoil()
    {
        if (recoilTransform is null) return;
        // The rest position is stored once, because a shot fired mid-recoil would otherwise store
        // the displaced position and the part would creep backwards.
        if (!recoilRestKnown)
        {
            recoilRest = recoilTransform.LocalPosition;
            recoilRestKnown = true;
        }
        recoilTransform.LocalPosition = recoilRest - Vector3.UnitZ * recoilDistance;
    }
}
