/*
 * Says what a GUI pass carries; Use turns input into Used.
 */
namespace Engine.Gui;

public enum GUIEventType
{
    MouseDown,
    MouseUp,
    MouseMove,
    MouseDrag,
    KeyDown,
    KeyUp,
    ScrollWheel,
    Repaint,
    Layout,
    Used,
    Ignore,
}
