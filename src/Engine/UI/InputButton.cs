/*
 * Tells which button a PointerEventData carries, Left being the default value.
 */
namespace Engine.UI;

public enum InputButton
{
    Left,
    Right,
    Middle,
}
