using System.Numerics;

namespace Engine.Gui;

/// <summary>
/// The event of the current GUI pass. Each frame the GUI runs one pass per input event (mouse down, up,
/// drag, wheel, key) and then a repaint pass that draws; a control that acts on an event marks it used.
/// </summary>
public sealed class GUIEvent
{
    public static GUIEvent Current { get; internal set; } = new() { Type = GUIEventType.Repaint };

    public GUIEventType Type { get; internal set; }

    /// <summary>The pointer in top-left screen pixels, relative to the current group or window.</summary>
    public Vector2 MousePosition { get; set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int Button { get; internal set; }

    public KeyCode KeyCode { get; internal set; }

    public char Character { get; internal set; }

    public bool Shift { get; internal set; }

    public bool Control { get; internal set; }

    public bool IsMouse => Type is GUIEventType.MouseDown or GUIEventType.MouseUp or GUIEventType.MouseDrag or GUIEventType.MouseMove or GUIEventType.ScrollWheel;

    public bool IsKey => Type is GUIEventType.KeyDown or GUIEventType.KeyUp;

    /// <summary>Stops other controls from acting on this event.</summary>
    public void Use()
    {
        if (Type is not GUIEventType.Repaint and not GUIEventType.Layout) Type = GUIEventType.Used;
    }
}
