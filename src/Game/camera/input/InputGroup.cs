namespace Game.Character;

/// <summary>Ranges of the input array switched on and off together.</summary>
public enum InputGroup
{
    /// <summary>Entries <see cref="InputType.Pan"/> to <see cref="InputType.Aim"/>.</summary>
    CameraMove = 0,
    /// <summary>Entries <see cref="InputType.Fire"/> to <see cref="InputType.InputLast"/>.</summary>
    Character = 1,
    All = 2,
    None = 3,
}
