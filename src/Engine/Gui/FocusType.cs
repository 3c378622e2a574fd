/*
 * Tells GetControlID how a control takes focus; TextField passes Keyboard.
 */
namespace Engine.Gui;

public enum FocusType
{
    Passive,
    Keyboard,
}
