namespace Game.Character.CameraEffects;

/// <summary>A nod: the view swings on its world pitch.</summary>
public class Yes : Nod
{
    protected override void Swing(Engine.Transform camera, float degrees)
    {
        var angles = camera.EulerAngles;
        angles.X += degrees;
        camera.EulerAngles = angles;
    }
}
