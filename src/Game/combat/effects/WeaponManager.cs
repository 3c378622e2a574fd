using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.Pooling;
using Game.Weapons;

/// <summary>
/// The scene's shot effects: the muzzle flashes (one emitter per kind, moved to each muzzle), the bullet
/// tracer with its flying trail, and the weapon selection panel it closes.
/// </summary>
public class WeaponManager : Behaviour
{
    /// <summary>How long a tracer lasts.</summary>
    public const float TracerDestroyTime = 1f;

    static WeaponManager() => RuntimeResetHooks.Register(() => instance = null);

    private static WeaponManager? instance;

    public static WeaponManager? Instance => instance;

    public GunSFX? GunShotSfx;
    public GunSFX? LaserShotSfx;
    public GunSFX? AlternativeLaserShotSfx;
    public bool DoFlash = true;
    public float FlashDuration = 0.1f;

    /// <summary>The weapon selection panel's object.</summary>
    public SceneObject? chooseWeaponPanel;

    public float flashTimeout;
    public bool isFlashing;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public GunSFX? GetShotSFX(ShotSFXType type) => type switch
    {
        ShotSFXType.AlternativeLaser => AlternativeLaserShotSfx,
        ShotSFXType.Laser => LaserShotSfx,
        _ => GunShotSfx,
    };

    /// <summary>Flashes at the muzzle, facing where it points; the flash state lasts <see cref="FlashDuration"/> from the latest shot.</summary>
    public void StartShootSFX(Transform? muzzle, ShotSFXType type)
    {
        isFlashing = true;
        flashTimeout = FlashDuration;
        if (muzzle is null) return;
        GetShotSFX(type)?.Emit(muzzle.Position, muzzle.Forward);
    }

    public void StopShootSFX() => isFlashing = false;

    /// <summary>Ends the flash and takes the emitters back under the manager (after the hero's model changed).</summary>
    public void ResetShootSFX()
    {
        isFlashing = false;
        foreach (var sfx in new[] { GunShotSfx, LaserShotSfx, AlternativeLaserShotSfx })
            sfx?.Transform.SetParent(Transform, true);
    }

    public override void Update()
    {
        if (!DoFlash || !isFlashing) return;
        flashTimeout -= Time.DeltaTime;
        if (flashTimeout < 0f) isFlashing = false;
    }

    /// <summary>
    /// A tracer from the muzzle along the shot: the scene's tracer emitter fires there and a bullet trail
    /// from the spawn pool flies off. The weapon's tracer template only says that there is one.
    /// </summary>
    public void StartTraceSfx(Transform? parent, SceneObject? traceSfx, Vector3 shootDirection, float traceLength)
    {
        if (parent is null || traceSfx is null) return;
        TraceSFX.Instance?.Emit(parent.Position, shootDirection, traceLength);
        var template = GameMode.Instance?.objBulletTrailPrefab;
        if (template is null) return;
        var trailObject = SpawnPools.GetOrCreate(PoolKeys.BulletTrail).Spawn(template, parent.Position, Mathx.LookRotation(shootDirection, Vector3.UnitY));
        var trail = trailObject.GetComponent<BulletTrail>();
        if (trail is null) return;
        trail.Init(shootDirection);
        trail.Move();
    }

    /// <summary>Hides the weapon selection panel and resumes play.</summary>
    public void CloseWeaponPanel()
    {
        chooseWeaponPanel?.SetActive(false);
        UIGame.Instance?.Resume();
    }
}
