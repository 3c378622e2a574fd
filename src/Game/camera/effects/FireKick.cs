using Engine;
using Game.Character.Utils;

namespace Game.Character.CameraEffects;

/// <summary>Weapon recoil: the view tilts up by the kick angle and settles back over the rest of the length.</summary>
public class FireKick : CameraEffect
{
    public float KickTime = 0.1f;
    public float KickAngle = 2f;
    public float diff;
    public float kickTimeout;

    public FireKick()
    {
        Length = 0.4f;
        FadeIn = 0f;
        FadeOut = 0f;
    }

    public override void OnPlay()
    {
        diff = 0f;
        KickTime = System.Math.Clamp(KickTime, 0f, MathF.Max(0f, Length));
    }

    public override void OnUpdate()
    {
        if (sceneCamera == null)
            return;
        float a = timeout < KickTime
            ? Interpolation.LerpS2(0f, KickAngle, timeout / KickTime)
            : Interpolation.LerpS(KickAngle, 0f, Length > KickTime ? (timeout - KickTime) / (Length - KickTime) : 1f);
        var t = sceneCamera.Transform;
        var angles = t.EulerAngles;
        // diff holds the previous tilt negated: add the previous tilt back, take the new one off.
        angles.X = angles.X - diff - a;
        t.EulerAngles = angles;
        diff = -a;
        kickTimeout = timeout;
    }
}
