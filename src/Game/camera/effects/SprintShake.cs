namespace Game.Character.CameraEffects;

/// <summary>The view bobs while the hero sprints: a random rotation shake.</summary>
public class SprintShake : RotationShake
{
}
