using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Weapons;

/// <summary>
/// A laser gun's beam: after each shot a jittered line from the muzzle to where the shot struck (100 units
/// when it struck nothing), hidden again a moment later and handed back to the pool when the gun is put away.
/// </summary>
public class LaserTracer : Behaviour
{
    /// <summary>How far a beam that struck nothing reaches.</summary>
    public const float MissLength = 100f;

    /// <summary>The line template the beams are pooled copies of.</summary>
    public SceneObject? LaserPrefab;

    public float SegmentLength = 5f;
    public float LaserScatter = 0.2f;
    public float LifeTime = 0.5f;

    protected RangedWeapon? currentRangedWeapon;
    protected LineRenderer? currentLaser;
    protected float lastLaserTime = float.NegativeInfinity;

    /// <summary>The beam's line while one is held.</summary>
    public LineRenderer? CurrentLaser => currentLaser;

    public override void Awake()
    {
        currentRangedWeapon = GetComponent<RangedWeapon>();
        if (currentRangedWeapon is not null) currentRangedWeapon.AfterAttackEvent += OnAfterAttack;
    }

    public override void OnDestroy()
    {
        if (currentRangedWeapon is not null) currentRangedWeapon.AfterAttackEvent -= OnAfterAttack;
    }

    private void OnAfterAttack(Weapon weapon)
    {
        ShootLaser();
        lastLaserTime = Time.ElapsedTime;
    }

    public virtual void ShootLaser()
    {
        if (!IsActiveAndEnabled || currentRangedWeapon?.Muzzle is not { } muzzle) return;
        DrawBeam(muzzle, ref currentLaser);
    }

    public override void Update()
    {
        if (Time.ElapsedTime - lastLaserTime >= LifeTime) Hide(currentLaser);
    }

    public override void OnDisable() => Release(ref currentLaser);

    /// <summary>Draws one beam from a muzzle along the weapon's last shot into the given line, taking one from the pool when none is held.</summary>
    protected void DrawBeam(Transform muzzle, ref LineRenderer? line)
    {
        var weapon = currentRangedWeapon!;
        var start = muzzle.Position;
        var dir = weapon.LastHitDirectionVector;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : muzzle.Forward;
        float length = weapon.LastHitPosition == Vector3.Zero ? MissLength : Vector3.Distance(start, weapon.LastHitPosition);
        line ??= TakeLine();
        if (line is null) return;
        int inner = 0;
        while ((inner + 1) * SegmentLength < length) inner++;
        line.PositionCount = inner + 2;
        line.SetPosition(0, start);
        var right = muzzle.Right;
        var up = muzzle.Up;
        for (int i = 1; i <= inner; i++)
        {
            var p = start + dir * (i * SegmentLength)
                + right * Rand.Range(-LaserScatter, LaserScatter)
                + up * Rand.Range(-LaserScatter, LaserScatter);
            line.SetPosition(i, p);
        }
        line.SetPosition(inner + 1, start + dir * length);
    }

    private LineRenderer? TakeLine()
    {
        if (LaserPrefab is null || !PoolManager.InstanceExists) return null;
        return PoolManager.Instance.GetFromPool(LaserPrefab).GetComponent<LineRenderer>();
    }

    protected static void Hide(LineRenderer? line)
    {
        if (line is not null) line.PositionCount = 0;
    }

    protected static void Release(ref LineRenderer? line)
    {
        if (line is null) return;
        line.PositionCount = 0;
        if (PoolManager.InstanceExists) PoolManager.Instance.ReturnToPool(line.SceneObject);
        line = null;
    }
}
