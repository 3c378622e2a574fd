using System.Numerics;
using Engine;

namespace Game.Character.CharacterController;

/// <summary>
/// Vaulting: jump in front of a low or medium obstacle turns the body to it and plays a vault, and the
/// vault's clip events carry the body, collider off, onto the obstacle's top.
/// </summary>
public partial class AnimationController
{
    /// <summary>How long the turn to face an obstacle takes.</summary>
    public const float FaceObstacleTime = 0.3f;

    /// <summary>Looks for something to vault over when jump is pressed on the ground.</summary>
    private void CheckForObstacle()
    {
        if (!EnableClimbOverObstacles || !input.jump || ropeIsActive || !AnimOnGround) return;
        if (animState is not (AnimState.Move or AnimState.MoveAim or AnimState.GetInOutVehicle)) return;
        obstacle = ObstacleHelper.FindObstacle(Transform.Position, Transform.Forward, MaxmaxHeightObstacle, MaxmaxHeightObstacle, ObstaclesLayerMask);
        switch (obstacle.Type)
        {
            case ObstacleType.ObstacleLow:
                climbVelocity = advancedSettings.climbVelocityLow;
                climbTriggerHash = ClimbLowHash;
                break;
            case ObstacleType.ObstacleMedium:
                climbVelocity = advancedSettings.climbVelocityMedium;
                climbTriggerHash = ClimbMediumHash;
                break;
            default:
                return; // none or too high: the jump goes ahead
        }
        climbTrigger = true;
        animState = AnimState.Obstacle;
        startClimbEvent = false;
        var face = -obstacle.WallNormal;
        face.Y = 0f;
        face = Mathx.SafeNormalize(face);
        if (face != Vector3.Zero) Tweener.Instance.RotateTo(Transform, Mathx.LookRotation(face), FaceObstacleTime);
    }

    /// <summary>Animation event: the vault's movement starts; the collider would catch on the obstacle.</summary>
    public void ClimbStart()
    {
        startClimbEvent = true;
        if (rbody != null) rbody.UseGravity = false;
        if (coll != null) coll.Enabled = false;
    }

    /// <summary>Animation event: the vault is over and the body walks on.</summary>
    public void ClimbEnd()
    {
        startClimbEvent = false;
        animState = defAnimState;
        if (rbody != null) rbody.UseGravity = true;
        if (coll != null) coll.Enabled = true;
    }

    /// <summary>The root-motion pass of a vault: the body is drawn onto the obstacle's top, nearly at once.</summary>
    private void VaultMovement()
    {
        if (!startClimbEvent) return;
        var target = obstacle.WallPoint + Vector3.UnitY * 0.1f;
        var at = Mathx.SmoothDamp(Transform.Position, target, ref obstacleVelocity, Time.DeltaTime * climbVelocity);
        Transform.Position = at;
        if (rbody != null) rbody.Position = at;
    }
}
