using System.Numerics;
using Game.Character.Utils;

namespace Game.Character.CameraEffects;

/// <summary>
/// A gesture of the view (nod or head shake): the camera is held where the gesture started
/// and swings on a sine, releasing toward the mode's pose during the fade-out.
/// </summary>
public abstract class Nod : CameraEffect
{
    public float Angle = 1f;
    public float Speed = 10f;
    public float diff;
    public float size;
    public Vector3 origPos;
    public Vector3 currPos;

    public override void OnPlay()
    {
        diff = 0f;
        if (sceneCamera != null)
            origPos = sceneCamera.Transform.Position;
    }

    public override void OnUpdate()
    {
        if (sceneCamera == null)
            return;
        var t = sceneCamera.Transform;
        if (fadeState == FadeState.FadeOut)
        {
            size = Interpolation.LerpS2(Angle, 0f, fadeOutNormalized);
            currPos = Interpolation.LerpS2(origPos, t.Position, fadeOutNormalized);
        }
        else
        {
            size = Envelope(Angle);
            currPos = origPos;
        }
        float s = MathF.Sin(timeout * Speed) * size;
        t.Position = currPos;
        Swing(t, s - diff);
        diff = s;
    }

    /// <summary>Turns the camera by <paramref name="degrees"/> about the gesture's axis.</summary>
    protected abstract void Swing(Engine.Transform camera, float degrees);
}
