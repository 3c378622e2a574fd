using System.Numerics;

namespace Game.Character.CameraEffects;

/// <summary>
/// A random rotation shake: each frame the previous frame's angles come off again and the new
/// ones go on, so the shake never drifts the view.
/// </summary>
public abstract class RotationShake : CameraEffect
{
    public float Size = 1f;
    public float Speed = 10f;
    public Vector3 diff;
    public float size;

    public override void OnPlay() => diff = Vector3.Zero;

    public override void OnUpdate() => Shake();

    protected void Shake()
    {
        if (sceneCamera == null)
            return;
        size = Envelope(Size);
        var r = SmoothRandom.GetVector3(Speed) * size;
        var t = sceneCamera.Transform;
        t.EulerAngles = t.EulerAngles - diff + r;
        diff = r;
    }
}
