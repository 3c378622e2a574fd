using System.Numerics;
using Corvel.Framework;

namespace Game.Character;

/// <summary>
/// Routes named-axis queries to the touch control layer in touch mode and to the device's named
/// axes and buttons otherwise.
/// </summary>
public static class InputWrapper
{
    /// <summary>Touch mode; copied from the hub at the start of every hub update.</summary>
    public static bool Mobile;

    /// <summary>The touch control layer, when the scene has one. Without it touch queries read as idle.</summary>
    public static ITouchControlLayer? TouchLayer;

    static InputWrapper() => RuntimeResetHooks.Register(() => { Mobile = false; TouchLayer = null; });

    public static float GetAxis(string name) => Mobile ? TouchLayer?.GetAxis(name) ?? 0f : Engine.Input.GetAxis(name);

    public static bool GetButton(string name) => Mobile ? TouchLayer?.GetButton(name) ?? false : Engine.Input.GetButton(name);

    public static bool GetButtonDown(string name) => Mobile ? TouchLayer?.GetButtonDown(name) ?? false : Engine.Input.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Mobile ? TouchLayer?.GetButtonUp(name) ?? false : Engine.Input.GetButtonUp(name);

    public static float GetZoom(string name) => Mobile ? TouchLayer?.GetZoom(name) ?? 0f : 0f;

    public static float GetRotation(string name) => Mobile ? TouchLayer?.GetRotation(name) ?? 0f : 0f;

    public static Vector2 GetPan(string name) => Mobile ? TouchLayer?.GetPan(name) ?? Vector2.Zero : Vector2.Zero;
}
