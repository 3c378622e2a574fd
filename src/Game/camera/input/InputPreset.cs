namespace Game.Character;

/// <summary>The styles of play an input preset fills the array for.</summary>
public enum InputPreset
{
    ThirdPerson = 0,
    RTS = 1,
    RPG = 2,
    Orbit = 3,
    FPS = 4,
    Custom = 5,
}
