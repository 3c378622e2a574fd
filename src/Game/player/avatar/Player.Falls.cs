using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Character.CameraEffects;
using Game.Character.CharacterController;
using Game.GlobalComponent;
using Game.Weapons;
using RopeNamespace;

namespace Game.Character;

/// <summary>
/// The hero at the edges of walking: landing from a fall, swimming and drowning, knock-downs by
/// contact, dying into its ragdoll and coming back.
/// </summary>
public partial class Player
{
    /// <summary>A hard landing shakes the camera only once the level has settled, not at the first drop into the scene.</summary>
    public const float FallShakeAfterLoad = 5f;

    /// <summary>A superhero landing does nothing this soon after the level loads.</summary>
    public const float SuperLandingAfterLoad = 2f;

    /// <summary>The body mass a fall's damage formula is made for.</summary>
    private const float FallDamageMass = 75f;

    private Fall? fallShake;

    partial void ChooseFallImpactHandler() => UpdateOnFallImpact();

    partial void UpdateWaterChecks()
    {
        IsSwiming = CheckSwiming();
        IsDrowning = CheckDrowning();
    }

    // ---- falls ----

    /// <summary>Gives the movement controller the landing handler: superhero landings blow up, others hurt.</summary>
    public void UpdateOnFallImpact()
    {
        if (animController == null) return;
        animController.OnFallImpactCallback = animController.useSuperheroLandings ? OnFallImpactSuperhero : OnFallImpact;
    }

    /// <summary>
    /// A landing faster than 10 hurts by the square of the excess, scaled by the body's mass, and knocks
    /// the hero down unless it is immune; landing in water hurts nothing.
    /// </summary>
    public void OnFallImpact(Vector3 velocity)
    {
        float vy = MathF.Abs(velocity.Y);
        if (vy > FallVelocityTreshhold && !IsInWater)
        {
            float excess = vy - FallVelocityTreshhold;
            float mass = MainRigidbody()?.Mass ?? FallDamageMass;
            OnHit(DamageType.Collision, null, excess * excess * mass / FallDamageMass, Transform.Position, Transform.Up, 0f);
            // A fall that killed has laid the body down for good: knocking it down as well would have it get up.
            if (!Dead && !RDCollInvul) ReplaceOnRagdoll(true, false);
        }
        if (Time.TimeSinceLevelLoad > FallShakeAfterLoad) PlayFallShake(vy);
    }

    /// <summary>A superhero landing fast enough shakes the camera and sets off the landing blast; it never hurts.</summary>
    public void OnFallImpactSuperhero(Vector3 velocity)
    {
        var scaled = velocity * TriggerSpeedMults;
        float speed = scaled.Length();
        if (Time.TimeSinceLevelLoad <= SuperLandingAfterLoad || speed < TriggerSpeed || IsInWater) return;
        PlayFallShake(speed);
        LandingExplosion();
    }

    public void LandingExplosion()
    {
        if (LandingExplosionTemplate == null || !UseSuperLandingExplosion || !PoolManager.InstanceExists) return;
        var p = Transform.Position;
        float ground = Sensor?.CurrGroundSurfaceHeight ?? p.Y;
        var at = new Vector3(p.X + LandingExplosionOffset.X, ground + LandingExplosionOffset.Y, p.Z + LandingExplosionOffset.Z);
        var blast = PoolManager.Instance.GetFromPool(LandingExplosionTemplate, at, Quaternion.Identity);
        blast.GetComponent<Explosion>()?.Init(this, new object[] { SceneObject });
    }

    private void PlayFallShake(float impactVelocity)
    {
        fallShake ??= EffectManager.Instance?.Create<Fall>();
        if (fallShake == null) return;
        fallShake.ImpactVelocity = impactVelocity;
        fallShake.Play();
    }

    // ---- water ----

    /// <summary>
    /// Swims (floating at the swimming depth with bare fists) while deep enough in water and neither
    /// flying nor a car.
    /// </summary>
    public bool CheckSwiming()
    {
        var sensor = Sensor;
        if (IsFlying || IsTransformer || sensor == null || !sensor.InWater) return false;
        float depth = sensor.CurrWaterSurfaceHeight - Transform.Position.Y;
        if (depth <= MathF.Abs(SwimOffset)) return false;
        base.Swim();
        ChangeTypeOfWeapon(WeaponArchetype.Melee);
        return true;
    }

    /// <summary>
    /// Drowns in water, unless flying, while a car, while seated, or while swimming with no stamina
    /// left: full health goes in <see cref="Human.DamagePerDrow"/> seconds.
    /// </summary>
    public bool CheckDrowning()
    {
        var sensor = Sensor;
        if (sensor == null || !sensor.InWater || IsFlying) return false;
        if (!(IsTransformer || InVehicle || (IsSwiming && stats.stamina.Current <= 0f))) return false;
        OnHit(DamageType.Water, null, Health.Max / DamagePerDrow * Time.DeltaTime, Transform.Position, Vector3.Zero, 0f);
        return true;
    }

    public override void Swim() => IsSwiming = CheckSwiming();

    // ---- contacts ----

    public override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.Collider.SceneObject.Layer;
        if (layer == smallDynamicLayer || IsSwiming) return;
        if (animController != null && animController.useSuperheroLandings && layer != bigDynamicLayerNumber) return;
        base.OnCollisionEnter(collision);
    }

    public override void OnContactSpecific(Collision collision)
    {
        if (IsTransformer || (animController != null && !animController.NeedCollisionCheckInCurrentState)) return;
        base.OnContactSpecific(collision);
    }

    /// <summary>The body's speed check, only in the movement controller's states that want it.</summary>
    public override void VelocityCheck()
    {
        if (animController == null || animController.NeedSpeedCheckInCurrentState) base.VelocityCheck();
    }

    public override void ReplaceOnRagdoll(bool canWakeUp, out SceneObject? initRagdoll, bool isDrowning)
    {
        sprintShake?.Stop();
        if (animController == null || !animController.KeepFlyingAfterRagdoll) ResetMoveState();
        base.ReplaceOnRagdoll(canWakeUp, out initRagdoll, isDrowning);
    }

    // ---- death ----

    public override void OnDie()
    {
        if (!Dead) OnDieAction(false);
    }

    /// <summary>
    /// The hero's death: marked dead before the body's own death runs, so the registry, the died event
    /// and the quests never count it as a kill; then its ragdoll lies for good and the death service is told.
    /// At the wheel it dies in the vehicle instead.
    /// </summary>
    public void OnDieAction(bool notDie)
    {
        if (notDie) return;
        Dead = true;
        // Seated, the vehicle service takes the hero out of the vehicle and tells the death service itself.
        if (PlayerInteractionsManager.Instance is { inVehicle: true } service)
        {
            service.DieInCar();
            return;
        }
        base.OnDie();
        DropPickup();
        OnDieSpecific();
        PlayerDieManager.instance?.OnPlayerDie();
    }

    /// <summary>Falls for good: into a fresh ragdoll, or the one it lies in ends as dead. The hero is never pooled.</summary>
    public override void OnDieSpecific()
    {
        if (currentRagdoll == null) ReplaceOnRagdoll(false, IsSwiming);
        else WakeUperOfRagdoll()?.DeInitRagdoll(true, false, false);
    }

    public void ResetRagdoll()
    {
        if (currentRagdoll != null) WakeUperOfRagdoll()?.DeInitRagdoll(Dead, false, true);
    }

    private RagdollWakeUper? WakeUperOfRagdoll() => currentRagdoll?.GetComponentInChildren<RagdollWakeUper>();

    /// <summary>Comes back where it is, whole: full health and stamina, standing, on foot, the camera on it.</summary>
    public override void Resurrect(bool reg = true)
    {
        base.Resurrect(reg);
        ClearCurrentRagdoll();
        DestroyRagdollTime = 0f;
        StopAllCoroutines();
        MoveToCar = false;
        SceneObject.SetActive(true);
        Transform.SetParent(null, true);
        if (collider == null) collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        if (MainRigidbody() is { } body)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
        if (GetComponentInChildren<CharacterSensor>(true) is { } sensor) sensor.SceneObject.SetActive(true);
        Enabled = true;
        Dead = false;
        Health.Setup();
        BuffFullStamina();
        CheckReloadOnWakeUp();
        var animator = rootModel?.GetComponent<Animator>() ?? GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Rebind();
        }
        if (animController != null)
        {
            animController.Enabled = true;
            if (GetComponent<Rope>() is { } rope) rope.Enabled = false;
            animController.Reset();
            animController.ClimbEnd();
        }
        if (CameraManager.Instance is { } cameras)
        {
            cameras.SetCameraTarget(Transform);
            cameras.ResetCameraMode();
            cameras.ActivateModeOnStart?.SetCameraConfigMode("Default");
            cameras.ResetCameraMode();
        }
        ResetMoveState();
        Controls.SetControlsSubPanel(ControlsType.Character, 0);
        Sensor?.Reset();
        if (animController != null) animController.collisionNormal = Vector3.Zero;
    }

    /// <summary>Puts the visible model into the pose of <paramref name="newPose"/> (a scene object or a transform).</summary>
    public void BakeRootModelOnPose(object newPose)
    {
        var pose = newPose switch
        {
            SceneObject o => o.Transform,
            Transform t => t,
            _ => null,
        };
        if (pose != null && rootModel != null) CopyPose(pose, rootModel.Transform);
    }

    private static void CopyPose(Transform from, Transform to)
    {
        to.SetPositionAndRotation(from.Position, from.Rotation);
        to.LocalScale = from.LocalScale;
        for (int i = 0; i < to.ChildCount; i++)
        {
            var child = to.GetChild(i);
            var same = from.Find(child.SceneObject.Name);
            if (same != null) CopyPose(same, child);
        }
    }
}
