/*
 * Writes look, move and held button states into the input array on each UpdateInput call, with
 * named reads going through InputWrapper so that touch mode changes their source without a branch
 * here.
 */
using System.Numerics;
using Engine;
using Game.Character.Utils;

namespace Game.Character;

/// <summary>The first-person demo preset.</summary>
public class FPSInput : GameInput
{
    public bool AlwaysAim;

    public override InputPreset PresetType => InputPreset.FPS;

    public override void UpdateInput(Input2.Input[] inputs)
    {
        var look = DesktopPresetSteps.RightStick();
        SetInput(inputs, InputType.Rotate, look);
        // Mouse movement is used only while the stick is idle and the cursor is locked, so a free
        // pointer does not turn the view.
        if (!DesktopPresetSteps.Nonzero(look) && CursorLocking.IsLocked)
            SetInput(inputs, InputType.Rotate, new Vector2(InputWrapper.GetAxis("Mouse X"), InputWrapper.GetAxis("Mouse Y")));

        SetInput(inputs, InputType.Move, DesktopPresetSteps.Move(this));

        // The axis counts as held only above one half: 0.6 aims, 0.5 does not.
        SetInput(inputs, InputType.Aim, InputWrapper.GetButton("Aim") || AlwaysAim || InputWrapper.GetAxis("Aim") > 0.5f);
        SetInput(inputs, InputType.Fire, InputWrapper.GetButton("Fire") || InputWrapper.GetAxis("Fire") > 0.5f);

        SetInput(inputs, InputType.Crouch, Engine.Input.GetKey(KeyCode.C) || InputWrapper.GetButton("Crouch"));
        SetInput(inputs, InputType.Walk, InputWrapper.GetButton("Walk"));
        SetInput(inputs, InputType.Jump, InputWrapper.GetButton("Jump"));
        SetInput(inputs, InputType.Sprint, InputWrapper.GetButton("Sprint"));
    }
}
