/*
 * Turns pointer, stick and gesture reads into orbit camera entries, one UpdateInput call per
 * frame. Touch mode takes its own branch and returns early, so the reset, double-click and move
 * steps run only on the desktop path. The pointer history and double-click timer carry over
 * between calls.
 */
using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>The orbit demo preset: pan, zoom and turn around a point.</summary>
public class OrbitInput : GameInput
{
    public override InputPreset PresetType => InputPreset.Orbit;

    public override void UpdateInput(Input2.Input[] inputs)
    {
        var pointer = Engine.Input.MousePosition;
        // Sampled even when filtering is off, so the history is current if FilterInput is switched
        // on.
        mouseFilter.AddSample(pointer);

        if (DesktopPresetSteps.MobileInput)
        {
            var pan = InputWrapper.GetPan("Pan");
            if (DesktopPresetSteps.Nonzero(pan))
            {
                // A pan gesture owns the frame: no zoom or turn with it.
                SetInput(inputs, InputType.Pan, pan);
                return;
            }
            float zoom = InputWrapper.GetZoom("Zoom");
            if (DesktopPresetSteps.Nonzero(zoom)) SetInput(inputs, InputType.Zoom, zoom);
            float rotation = InputWrapper.GetRotation("Rotate");
            if (DesktopPresetSteps.Nonzero(rotation)) SetInput(inputs, InputType.Rotate, new Vector2(rotation, 0f));
            else if (DesktopPresetSteps.RightStick() is var stick && DesktopPresetSteps.Nonzero(stick)) SetInput(inputs, InputType.Rotate, stick);
            return;
        }

        var panPos = InputManager.Instance.FilterInput ? mouseFilter.GetValue() : pointer;
        if (InputWrapper.GetButton("Pan")) SetInput(inputs, InputType.Pan, panPos);

        float wheel = InputWrapper.GetAxis("Mouse ScrollWheel");
        if (DesktopPresetSteps.Nonzero(wheel)) SetInput(inputs, InputType.Zoom, wheel);

        var right = DesktopPresetSteps.RightStick();
        if (DesktopPresetSteps.Nonzero(right)) SetInput(inputs, InputType.Rotate, right);
        // Comes after the stick, so holding the right button issues a mouse turn even when the
        // stick is deflected.
        if (Engine.Input.GetMouseButton(1))
            SetInput(inputs, InputType.Rotate, new Vector2(InputWrapper.GetAxis("Mouse X"), InputWrapper.GetAxis("Mouse Y")));

        SetInput(inputs, InputType.Reset, Engine.Input.GetKey(KeyCode.R));

        doubleClickTimeout += Time.DeltaTime;
        if (Engine.Input.GetMouseButtonDown(2))
        {
            // The timer holds the time since the last middle press, so it must be compared before
            // it is zeroed, or every press would pass as a double click. This write follows the R
            // key's, whose false would otherwise come last.
            if (doubleClickTimeout < InputManager.DoubleClickTimeout) SetInput(inputs, InputType.Reset, true);
            doubleClickTimeout = 0f;
        }

        SetInput(inputs, InputType.Move, DesktopPresetSteps.Move(this));
    }
}
