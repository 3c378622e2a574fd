/*
 * Bit positions match CallbackList's values: Quit is 5, so 1 << 5.
 */
namespace Engine;

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    LateUpdate = 1 << 2,
    OnGUI = 1 << 3,
    Pause = 1 << 4,
    Quit = 1 << 5,
}
