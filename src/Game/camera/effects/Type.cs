namespace Game.Character.CameraEffects;

/// <summary>The camera effects that can be asked for by kind.</summary>
public enum Type
{
    Explosion = 0,
    Stomp = 1,
    Earthquake = 2,
    Yes = 3,
    No = 4,
    FireKick = 5,
    SprintShake = 6,
}
