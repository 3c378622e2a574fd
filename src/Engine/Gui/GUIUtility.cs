namespace Engine.Gui;

/// <summary>Control ids of the GUI pass, the control holding the pointer and the one with keyboard focus.</summary>
public static class GUIUtility
{
    private static int counter;

    /// <summary>The control that took the pointer on its press (0 none).</summary>
    public static int HotControl { get => EngineRuntime.Current.Gui.HotControl; set => EngineRuntime.Current.Gui.HotControl = value; }

    public static int KeyboardControl { get => EngineRuntime.Current.Gui.KeyboardControl; set => EngineRuntime.Current.Gui.KeyboardControl = value; }

    /// <summary>A per-pass id: the same calls in the same order get the same ids every pass and frame.</summary>
    public static int GetControlID(int hint, FocusType focus = FocusType.Passive)
    {
        counter++;
        return unchecked(hint * 31 + counter) & 0x7FFFFFFF | 1;
    }

    public static int GetControlID(FocusType focus) => GetControlID(0, focus);

    internal static void BeginPass() => counter = 0;
}
