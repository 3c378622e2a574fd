using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Character.CharacterController;

/// <summary>
/// Climbing walls: the wall probes pick the wall up in the air, the contacts turn the body to face it,
/// the climbing clips carry it up and sideways, jump leaves it, and at the top the body is pulled over.
/// </summary>
public partial class AnimationController
{
    /// <summary>How long the pull over the top of a wall takes.</summary>
    public const float ClimbOverTime = 0.2f;

    private Action? endClimbOver;

    private ClimbingContacts? climbingContacts;

    public bool hasWall
    {
        get => _hasWall;
        set
        {
            // The camera follows a climber from further out; only the change of state switches its set.
            if (value != _hasWall) CameraManager.Instance?.GetCurrentCameraMode()?.SetCameraConfigMode(value ? "WallClimb" : "Default");
            _hasWall = value;
        }
    }

    public bool IsClimbAngle(Vector3 normal) => MathF.Abs(Vector3.Dot(Vector3.UnitY, normal)) < climbDotParameter;

    /// <summary>Takes and leaves walls while airborne.</summary>
    private void CheckWallClimb()
    {
        // Lasting contacts are reported only to bodies that listen for them, and only climbers need to.
        climbingContacts ??= GetComponent<ClimbingContacts>() ?? SceneObject.AddComponent<ClimbingContacts>();
        if (AnimOnGround) hasWall = false;
        else CheckClimbSensors();
        if (animState != AnimState.WallClimb) return;
        if (input.jump && WallNormal != Vector3.Zero)
        {
            JumpOffTheWall();
            return;
        }
        if (AnimOnGround || !hasWall) animState = AnimState.Move;
    }

    private void CheckClimbSensors()
    {
        bool shouldClimbToTop = false;
        if (climbingSensors != null)
        {
            climbingSensors.CheckWall(out bool wall, out shouldClimbToTop);
            hasWall = wall;
        }
        // Jump held on a wall while still rising is a jump to leave it: the hands are freed for it.
        if (input.jump && hasWall && rbody != null && rbody.Velocity.Y > 0f)
        {
            player?.TakeFists();
            return;
        }

        if (shouldClimbToTop && animState == AnimState.WallClimb && !tweening)
        {
            PullOverTheTop();
        }
        else if (hasWall && !AnimOnGround && !tweening && !input.jump && ropeState != RopeShootState.FlyStarting)
        {
            animState = AnimState.WallClimb;
            ropeState = RopeShootState.Default;
            if (rbody != null) rbody.UseGravity = false;
            strafeAmount = input.inputMove.X;
            forwardAmount = input.inputMove.Y;
            if (rope != null && rope.Enabled) rope.Enabled = false;
        }
    }

    /// <summary>The wall ends between the probes: the body is moved onto the top, just past the edge.</summary>
    private void PullOverTheTop()
    {
        var top = climbingSensors!.TopPoint;
        if (top == null) return;
        tweening = true;
        endClimbOver ??= () => tweening = false;
        var target = Transform.TransformPoint(top.LocalPosition + new Vector3(0f, 0f, 1f / 1.5f));
        Tweener.Instance.MoveTo(Transform, target, ClimbOverTime, endClimbOver);
    }

    private void JumpOffTheWall()
    {
        animState = defAnimState;
        climbingSensors?.DisableSensorsForJumpOffTheWall();
        rbody?.AddForce(WallNormal * JumpOffTheWallForce, ForceMode.Impulse);
    }

    /// <summary>Faces the wall the contacts report; disagreeing contacts mark a corner, where the body stops pressing in.</summary>
    public void FaceTheWall(Collision collision)
    {
        if (animState != AnimState.WallClimb) return;
        WallNormal = Vector3.Zero;
        reverseTurn = false;
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            var n = contacts[i].Normal;
            if (!reverseTurn && WallNormal != Vector3.Zero && Vector3.Dot(WallNormal, n) < 0.8f) reverseTurn = true;
            if (IsClimbAngle(n)) WallNormal += n;
        }
        if (WallNormal == Vector3.Zero || !hasWall) return;
        WallNormal = Mathx.SafeNormalize(WallNormal);
        if (WallNormal != Vector3.Zero) Transform.Rotation = Mathx.LookRotation(-WallNormal, Vector3.UnitY);
    }

    /// <summary>The climbing clips set the speed up and sideways; into the wall the body presses at a fixed speed.</summary>
    private void ClimbingMovement()
    {
        if (rbody == null || MainAnimator == null) return;
        var v = Transform.InverseTransformDirection(MainAnimator.Velocity);
        v.Z = reverseTurn ? 0f : ClimbingForwardSpeed;
        rbody.Velocity = Transform.TransformDirection(v);
    }
}
