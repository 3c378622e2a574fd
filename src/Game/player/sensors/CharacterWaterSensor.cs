using System.Numerics;
using Engine;

/// <summary>
/// The water sensor of a knocked-down or city body: four times a second it measures how deep its entity
/// lies under the last water surface seen and drowns it when it is deep enough.
/// </summary>
public class CharacterWaterSensor : WaterSensor
{
    public const float slowUpdateTime = 0.25f;

    /// <summary>How far under the surface is below a body's reach of air.</summary>
    private const float SplashDepth = 0.2f;

    public bool CWS_DebugLog;
    public ParticleSystem? WaterEffect;
    public float DepthForDrowning = 1.6f;
    public int DrowningDamageMult = 1;
    protected HitEntity? currentHitEntity;
    protected SlowUpdateProc? slowUpdateProc;

    public override void Awake()
    {
        base.Awake();
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, slowUpdateTime);
    }

    /// <summary>Starts watching <paramref name="hitEntity"/> (a ragdoll, when it lies down).</summary>
    public void Init(HitEntity hitEntity)
    {
        Init();
        currentHitEntity = hitEntity;
    }

    public override void FixedUpdate()
    {
        CheckSurface();
        slowUpdateProc?.ProceedOnFixedUpdate();
    }

    private void SlowUpdate()
    {
        var entity = currentHitEntity;
        if (entity == null) return;
        float height = entity.Transform.Position.Y;
        if (height + DepthForDrowning <= waterHeight)
        {
            if (CWS_DebugLog) Debug.Log(entity.SceneObject.Name + " drowns at " + height);
            entity.Drowning(waterHeight - DepthForDrowning, 1f);
        }
        else
        {
            entity.IsInWater = false;
        }
        if (WaterEffect != null && height + SplashDepth <= waterHeight)
        {
            var p = Transform.Position;
            WaterEffect.Transform.Position = new Vector3(p.X, waterHeight, p.Z);
        }
    }
}
