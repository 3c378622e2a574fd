using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Character.Stats;

namespace Game.Character.CharacterController;

/// <summary>
/// Super-flight: it follows the avatar's flight mode, flies by the camera's direction, keeps low near the
/// ground and the water, slides along the walls it touches and gives the body the knock-down immunities
/// of flight while it lasts.
/// </summary>
public partial class AnimationController
{
    /// <summary>The immunities this flight's start added to the body, so its stop takes away no other source's.</summary>
    private bool flightCollInvulAdded;

    private bool flightExpInvulAdded;

    private Human? flightBody;

    /// <summary>The body whose knock-down immunities flight switches: the avatar, else the humanoid on this object.</summary>
    private Human? FlightBody => player ?? (flightBody ??= GetComponent<Human>());

    /// <summary>Flight follows the avatar's flight mode; a glide gives way to it.</summary>
    private void ManageSuperFly()
    {
        if (!UseSuperFly || player == null) return;
        if (player.IsFlying && _gliding) SetGliding(false);
        if (player.IsFlying && !IsSuperFlying) StartSuperFlying();
        else if (!player.IsFlying && IsSuperFlying) StopSuperFlying();
    }

    public void StartSuperFlying()
    {
        if (rbody != null) rbody.Drag = 1f;
        var body = FlightBody;
        if (body != null)
        {
            if (RDCollInvulOnFly && !flightCollInvulAdded)
            {
                body.RDCollInvul = true;
                flightCollInvulAdded = true;
            }
            if (RDExpInvulOnFly && !flightExpInvulAdded)
            {
                body.RDExpInvul = true;
                flightExpInvulAdded = true;
            }
        }
        FlyInputsCDstart = SwitchButtonsState(FlyInputs, FlyInputsCDstart, FlyInputsCD);
        IsSuperFlying = true;
        StartSuperFlyEvent?.Invoke();
    }

    public void StopSuperFlying()
    {
        if (rbody != null) rbody.Drag = defaultDrag;
        collisionNormal = Vector3.Zero;
        resetNearWalls = true;
        DropFlightImmunities(collision: true, explosion: true);
        FlyInputsCDstart = SwitchButtonsState(FlyInputs, FlyInputsCDstart, FlyInputsCD);
        IsSuperFlying = false;
        StopSuperFlyEvent?.Invoke();
        Transform.Rotation = YawOnly(Transform.Rotation);
        if (rbody != null) rbody.Rotation = Transform.Rotation;
        SetCapsuleVertical();
    }

    /// <summary>Takes away what this flight added, and only that.</summary>
    private void DropFlightImmunities(bool collision, bool explosion)
    {
        var body = FlightBody;
        if (collision && flightCollInvulAdded)
        {
            if (body != null) body.RDCollInvul = false;
            flightCollInvulAdded = false;
        }
        if (explosion && flightExpInvulAdded)
        {
            if (body != null) body.RDExpInvul = false;
            flightExpInvulAdded = false;
        }
    }

    /// <summary>Whether flight makes the body immune to knock-down by collisions; switched off in flight it ends at once.</summary>
    public void SetCollisionInvulStatus(bool on)
    {
        RDCollInvulOnFly = on;
        if (!on && IsSuperFlying) DropFlightImmunities(collision: true, explosion: false);
    }

    /// <summary>Whether flight makes the body immune to knock-down by explosions; switched off in flight it ends at once.</summary>
    public void SetExplosionInvulStatus(bool on)
    {
        RDExpInvulOnFly = on;
        if (!on && IsSuperFlying) DropFlightImmunities(collision: false, explosion: true);
    }

    /// <summary>The melee and flight speeds the player's upgrades set; bodies of others keep their own.</summary>
    public void UpdatePlayerStats()
    {
        if (player == null) return;
        meleeWeaponAttackSpeedMultipler = player.stats.GetPlayerStat(StatsList.MeleeWeaponAttackSpeed);
        float m = player.stats.GetPlayerStat(StatsList.SuperFlySpeedMult);
        SuperFlySpeed = SuperFlyDefaultSpeed * m;
        SuperFlyBackwardsSpeed = SuperFlyStrafeSpeed = SuperFlyDefaultSpeed * m * half;
        SuperFlySprintSpeed = SuperFlyDefaultSprintSpeed * m;
    }

    public void ResetCollisionNormal()
    {
        collisionNormal = Vector3.Zero;
        resetNearWalls = true;
    }

    /// <summary>
    /// Flips every button's visibility once the cool-down since <paramref name="startTime"/> has passed and
    /// answers the time of the flip; inside the cool-down nothing changes and the old time is answered.
    /// </summary>
    public float SwitchButtonsState(SceneObject?[] buttons, float startTime, float cooldown)
    {
        float now = Time.TimeSinceLevelLoad;
        if (now < startTime + cooldown) return startTime;
        foreach (var b in buttons)
            if (b != null) b.SetActive(!b.ActiveSelf);
        return now;
    }

    /// <summary>Shows hidden buttons again once the cool-down since their last flip has passed.</summary>
    public void AutoResetButtonsState(SceneObject?[] buttons, float startTime, float cooldown)
    {
        if (buttons.Length == 0 || buttons[0] is not { } first || first.ActiveSelf) return;
        if (Time.TimeSinceLevelLoad < startTime + cooldown) return;
        foreach (var b in buttons)
            if (b != null) b.SetActive(true);
    }

    /// <summary>The fly button is out of reach for a moment after each switch, then comes back.</summary>
    private void RefreshFlyInputs()
    {
        if (UseSuperFly) AutoResetButtonsState(FlyInputs, FlyInputsCDstart, FlyInputsCD);
    }

    private static readonly Vector3 VerticalCentre = new(0f, 1f, 0f);
    private static readonly Vector3 HorizontalCentre = new(0f, 0.55f, 0f);

    private void SetCapsuleVertical()
    {
        if (capsule == null || capsule.Direction == CapsuleDirection.Y) return;
        capsule.Direction = CapsuleDirection.Y;
        capsule.Center = VerticalCentre;
    }

    private void SetCapsuleHorizontal()
    {
        if (capsule == null) return;
        if (capsule.Direction != CapsuleDirection.Z) capsule.Direction = CapsuleDirection.Z;
        if (capsule.Center != HorizontalCentre) capsule.Center = HorizontalCentre;
    }

    private bool IsFlightWall(Collision collision)
    {
        int layer = collision.Collider.SceneObject.Layer;
        return layer == ComplexObjectsLH || layer == SimpleObjectsLH;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (IsSuperFlying && IsFlightWall(collision)) collisionNormal = Mathx.SafeNormalize(collision.Impulse);
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (IsSuperFlying && IsFlightWall(collision)) collisionNormal = Vector3.Zero;
    }

    /// <summary>Near the ground or the water a flier keeps level, so it cannot dive into either.</summary>
    private bool FlyingLow => AnimOnGround || (SurfaceSensor != null && (SurfaceSensor.AboveWater || SurfaceSensor.InWater));

    /// <summary>The root-motion pass in flight: turns by the look, flies along the camera, slides along walls.</summary>
    private void SuperFlyMovement(Vector3 lookDelta)
    {
        if (rbody == null) return;
        float dt = Time.DeltaTime;
        var yawTurn = Quaternion.Identity;
        var pitchTurn = Quaternion.Identity;
        var r0 = Transform.Rotation;
        var c = cameraTransform != null ? cameraTransform.Forward : Transform.Forward;
        rbody.UseGravity = false;

        flyNearWalls = collisionNormal != Vector3.Zero;
        if (resetNearWalls)
        {
            resetNearWalls = false;
            flyNearWalls = true;
        }

        var move = input.inputMove;
        bool steering = MathF.Abs(move.Y) >= 0.1f || MathF.Abs(move.X) >= 0.1f;
        if (input.sprint)
        {
            float pitch = MathF.Atan2(lookDelta.Y, lookDelta.Z) * Mathx.Rad2Deg;
            if (input.smoothAimRotation) pitch *= dt * 10f;
            pitchTurn = Mathx.AngleAxis(-pitch, Vector3.UnitX);
        }
        else if (steering || input.AttackState is { Aim: true })
        {
            float yaw = MathF.Atan2(lookDelta.X, lookDelta.Z) * Mathx.Rad2Deg;
            if (input.smoothAimRotation) yaw *= dt * 10f;
            yawTurn = Mathx.AngleAxis(yaw, Vector3.UnitY);
        }
        var e = Mathx.ToEuler(r0 * yawTurn * pitchTurn);

        bool low = FlyingLow;
        if (low)
        {
            // Euler x runs 0..360: a nose-up pitch near 360 is taken down to the limit as well.
            if (e.X > MaxAngleNearTheGround) e.X = MaxAngleNearTheGround;
            if (c.Y < 0f && move.Y > 0f) c.Y = 0f;
        }
        if (SurfaceSensor != null && SurfaceSensor.InWater)
        {
            var p = Transform.Position;
            p.Y = Mathx.Lerp(p.Y, SurfaceSensor.CurrWaterSurfaceHeight, Mathx.Clamp01(2f * dt));
            Transform.Position = p;
        }

        Quaternion target;
        if (collisionNormal == Vector3.Zero)
        {
            turnAnimMult = 1;
            target = Mathx.Euler(e.X, e.Y, 0f);
        }
        else
        {
            turnAnimMult = -1;
            if (Vector3.Dot(c, collisionNormal) < 0f && move.Y > 0f) c = Mathx.SafeNormalize(Mathx.ProjectOnPlane(c, collisionNormal));
            target = r0;
        }

        float speed;
        float strafeSpeed;
        if (input.sprint)
        {
            speed = SuperFlySprintSpeed;
            strafeSpeed = 0f;
            Transform.Rotation = target;
            SetCapsuleHorizontal();
        }
        else
        {
            speed = move.Y >= 0f ? SuperFlySpeed : SuperFlyBackwardsSpeed;
            strafeSpeed = SuperFlyStrafeSpeed;
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.Euler(0f, e.Y, 0f), dt * FlyRotationLerpMult);
            SetCapsuleVertical();
        }
        rbody.Rotation = Transform.Rotation;

        // Sticks released: the last velocity is left to the physics and the drag.
        if (!steering) return;
        var right = cameraTransform != null ? cameraTransform.Right : Transform.Right;
        if (!input.sprint) rbody.Velocity = speed * forwardAmount * c + strafeSpeed * strafeAmount * right;
        else if (low) rbody.Velocity = speed * forwardAmount * c;
        else rbody.Velocity = speed * forwardAmount * Transform.Forward;
    }
}
