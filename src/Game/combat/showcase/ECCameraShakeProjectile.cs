using Engine;
using Engine.Animation;

/// <summary>Shakes the camera through its animator when a projectile is fired.</summary>
public class ECCameraShakeProjectile : Behaviour
{
    public const string ShakeTrigger = "CameraShakeTrigger";

    public Animator? CamerShakeAnimator;

    public void ShakeCamera() => CamerShakeAnimator?.SetTrigger(ShakeTrigger);
}
