using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>
/// A desktop stand-in for the game's on-foot preset until the on-screen controls and their preset
/// are in the scene: WASD or the arrows move, the mouse looks (in look-pad units, the pointer's
/// travel over the larger screen side), R resets the view, the right mouse button aims.
/// </summary>
public class StandInDesktopInput : GameInput
{
    public override InputPreset PresetType => InputPreset.ThirdPerson;

    public override void UpdateInput(Input2.Input[] inputs)
    {
        float side = MathF.Max(Screen.Width, Screen.Height);
        SetInput(inputs, InputType.Rotate, Engine.Input.MouseDelta / side);
        SetInput(inputs, InputType.Reset, Engine.Input.GetKey(KeyCode.R));
        padFilter.AddSample(new Vector2(Engine.Input.GetAxis("Horizontal"), Engine.Input.GetAxis("Vertical")));
        SetInput(inputs, InputType.Move, padFilter.GetValue());
        SetInput(inputs, InputType.Aim, Engine.Input.GetMouseButton(1));
        SetInput(inputs, InputType.Crouch, Engine.Input.GetKey(KeyCode.C));
        SetInput(inputs, InputType.Jump, Engine.Input.GetKey(KeyCode.Space));
        SetInput(inputs, InputType.Sprint, Engine.Input.GetKey(KeyCode.LeftShift));
    }
}
