namespace Game.Character.CharacterController;

/// <summary>What an aim or shot ray found.</summary>
public enum TargetType
{
    Enemy = 0,
    Default = 1,
    UseObject = 2,
    None = 3,
}
