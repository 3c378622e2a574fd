using System.Numerics;

namespace Game.Character;

/// <summary>
/// What the input layer reads of the on-screen touch control layer. The layer registers itself
/// with <see cref="InputWrapper.TouchLayer"/> when it exists in the scene.
/// </summary>
public interface ITouchControlLayer
{
    float GetAxis(string name);
    bool GetButton(string name);
    bool GetButtonDown(string name);
    bool GetButtonUp(string name);
    float GetZoom(string name);
    float GetRotation(string name);
    Vector2 GetPan(string name);

    /// <summary>Shows and enables the layer (touch mode on).</summary>
    void Activate();
}
