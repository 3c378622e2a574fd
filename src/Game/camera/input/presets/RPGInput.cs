/*
 * Builds the role-play entries in UpdateInput from the shared preset steps, choosing desktop or
 * touch turning by the hub's mobile flag. MoveOption then decides whether a ground point or the
 * filtered stick drives movement, so one call writes WaypointPos or Move but not both.
 */
using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>The role-play demo preset: turn, zoom, jump and move by waypoints or the stick.</summary>
public class RPGInput : GameInput
{
    /// <summary>
    /// The sign of the value sets the turn's sign: with Horizontal_L (-1), a Mouse X of 0.3 gives a
    /// Rotate x of -0.3.
    /// </summary>
    public MousePanRotDirection MouseRotateDirection = MousePanRotDirection.Horizontal_R;
    public MoveMethod MoveOption = MoveMethod.Waypoint;

    public override InputPreset PresetType => InputPreset.RPG;

    public override void UpdateInput(Input2.Input[] inputs)
    {
        mouseFilter.AddSample(Engine.Input.MousePosition);
        DesktopPresetSteps.RotatePan(this, inputs, MouseRotateDirection);

        DesktopPresetSteps.WheelZoom(this, inputs);

        if (!DesktopPresetSteps.MobileInput) DesktopPresetSteps.DesktopRotate(this, inputs);
        else DesktopPresetSteps.TouchZoomRotate(this, inputs);

        SetInput(inputs, InputType.Reset, Engine.Input.GetKey(KeyCode.R));
        doubleClickTimeout += Time.DeltaTime;
        SetInput(inputs, InputType.Jump, InputWrapper.GetButton("Jump"));

        if (MoveOption == MoveMethod.Waypoint)
        {
            // Tests the held state, so the waypoint follows the pointer while the button stays
            // down.
            if (InputWrapper.GetButton("Waypoint") && FindWaypointPosition(Engine.Input.MousePosition, out var point))
                SetInput(inputs, InputType.WaypointPos, point);
        }
        else
        {
            SetInput(inputs, InputType.Move, DesktopPresetSteps.Move(this));
        }
    }
}
