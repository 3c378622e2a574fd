/*
 * Builds the strategy entries in UpdateInput: pointer first, then turn and zoom, pan, and finally
 * reset, move, jump and waypoint. Desktop panning sends a pointer position after a short hold,
 * while touch panning sends the layer's gesture value. The hold time in panTimeout and the filter
 * histories carry over between calls.
 */
using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>The strategy demo preset: pan by holding the pan button, turn, zoom and place waypoints.</summary>
public class RTSInput : GameInput
{
    /// <summary>A pan press shorter than this is a click, not a pan.</summary>
    public const float PanDelay = 0.01f;

    public MousePanRotDirection MouseRotateDirection = MousePanRotDirection.Horizontal_R;
    public float panTimeout;

    public override InputPreset PresetType => InputPreset.RTS;

    public override void UpdateInput(Input2.Input[] inputs)
    {
        bool mobile = DesktopPresetSteps.MobileInput;
        Vector2 pointer = Engine.Input.MousePosition;
        if (!mobile)
        {
            if (InputManager.Instance.FilterInput)
            {
                mouseFilter.AddSample(pointer);
                pointer = mouseFilter.GetValue();
            }
        }
        else if (Engine.Input.TouchCount > 0)
        {
            pointer = Engine.Input.GetTouch(0).Position;
        }

        DesktopPresetSteps.RotatePan(this, inputs, MouseRotateDirection);
        DesktopPresetSteps.WheelZoom(this, inputs);

        if (!mobile)
        {
            if (InputWrapper.GetButton("Pan"))
            {
                panTimeout += Time.DeltaTime;
                // At 0.004 s a frame the hold reads 0.004, 0.008, 0.012, so panning starts on the
                // third frame; a single 0.016 s frame passes at once.
                if (panTimeout > PanDelay) SetInput(inputs, InputType.Pan, pointer);
            }
            else
            {
                // Zeroed on release, so each new press has to outlast the delay again.
                panTimeout = 0f;
            }
            DesktopPresetSteps.DesktopRotate(this, inputs);
        }
        else
        {
            var pan = InputWrapper.GetPan("Pan");
            // A pan gesture excludes the touch zoom and turn for this frame.
            if (DesktopPresetSteps.Nonzero(pan)) SetInput(inputs, InputType.Pan, pan);
            else DesktopPresetSteps.TouchZoomRotate(this, inputs);
        }

        SetInput(inputs, InputType.Reset, Engine.Input.GetKey(KeyCode.R));
        doubleClickTimeout += Time.DeltaTime;
        SetInput(inputs, InputType.Move, DesktopPresetSteps.Move(this));
        SetInput(inputs, InputType.Jump, InputWrapper.GetButton("Jump"));

        // Fires on release, and the ground search runs only then, so one press places at most one
        // waypoint.
        if (InputWrapper.GetButtonUp("Waypoint") && FindWaypointPosition(Engine.Input.MousePosition, out var point))
            SetInput(inputs, InputType.WaypointPos, point);
    }
}
