namespace Game.Character.CameraEffects;

/// <summary>The ground shakes: a random rotation shake.</summary>
public class Earthquake : RotationShake
{
}
