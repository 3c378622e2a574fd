using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>Steps the demo presets share: their reads go through the input wrapper, so a touch device and a desktop both answer.</summary>
internal static class DesktopPresetSteps
{
    /// <summary>"Nonzero": larger in magnitude than the smallest positive float.</summary>
    public static bool Nonzero(float v) => MathF.Abs(v) > float.Epsilon;

    public static bool Nonzero(Vector2 v) => v.LengthSquared() > float.Epsilon;

    public static Vector2 RightStick() =>
        new(InputWrapper.GetAxis(ThirdPersonInput.HorizontalRName), InputWrapper.GetAxis(ThirdPersonInput.VerticalRName));

    public static Vector2 Move(GameInput preset)
    {
        preset.padFilter.AddSample(new Vector2(InputWrapper.GetAxis(ThirdPersonInput.HorizontalName), InputWrapper.GetAxis(ThirdPersonInput.VerticalName)));
        return preset.padFilter.GetValue();
    }

    /// <summary>Turning while the rotate-pan button is held, by the chosen mouse axis and sign.</summary>
    public static void RotatePan(GameInput preset, Input2.Input[] inputs, MousePanRotDirection direction)
    {
        if (!InputWrapper.GetButton("RotatePan")) return;
        float v = direction is MousePanRotDirection.Horizontal_R or MousePanRotDirection.Horizontal_L
            ? InputWrapper.GetAxis("Mouse X")
            : InputWrapper.GetAxis("Mouse Y");
        preset.SetInput(inputs, InputType.Rotate, new Vector2(MathF.Sign((int)direction) * v, 0f));
    }

    /// <summary>Zoom by the wheel, else by the zoom-in and zoom-out axes.</summary>
    public static void WheelZoom(GameInput preset, Input2.Input[] inputs)
    {
        float wheel = InputWrapper.GetAxis("Mouse ScrollWheel");
        if (Nonzero(wheel))
        {
            preset.SetInput(inputs, InputType.Zoom, wheel);
            return;
        }
        float keys = 0.1f * InputWrapper.GetAxis("ZoomIn") - 0.1f * InputWrapper.GetAxis("ZoomOut");
        if (Nonzero(keys)) preset.SetInput(inputs, InputType.Zoom, keys);
    }

    /// <summary>Desktop turning: the right stick, else the turn-left and turn-right buttons.</summary>
    public static void DesktopRotate(GameInput preset, Input2.Input[] inputs)
    {
        var stick = RightStick();
        if (Nonzero(stick))
        {
            preset.SetInput(inputs, InputType.Rotate, stick);
            return;
        }
        float r = (InputWrapper.GetButton("RotateLeft") ? 1f : 0f) - (InputWrapper.GetButton("RotateRight") ? 1f : 0f);
        if (r != 0f) preset.SetInput(inputs, InputType.Rotate, new Vector2(r, 0f));
    }

    /// <summary>Touch turning and zooming from the touch control layer's gestures.</summary>
    public static void TouchZoomRotate(GameInput preset, Input2.Input[] inputs)
    {
        float zoom = InputWrapper.GetZoom("Zoom");
        if (Nonzero(zoom)) preset.SetInput(inputs, InputType.Zoom, zoom);
        float rotation = InputWrapper.GetRotation("Rotate");
        if (Nonzero(rotation)) preset.SetInput(inputs, InputType.Rotate, new Vector2(rotation, 0f));
    }

    public static bool MobileInput => InputManager.Instance.MobileInput;
}
