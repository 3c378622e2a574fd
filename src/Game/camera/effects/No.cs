namespace Game.Character.CameraEffects;

/// <summary>A head shake: the view swings on its local yaw.</summary>
public class No : Nod
{
    protected override void Swing(Engine.Transform camera, float degrees)
    {
        var angles = camera.LocalEulerAngles;
        angles.Y += degrees;
        camera.LocalEulerAngles = angles;
    }
}
