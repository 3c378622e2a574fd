namespace Engine.Gui;

/// <summary>What the immediate-mode GUI remembers between frames of a runtime: its windows, text cursors, layout sizes, the controls holding the pointer and keys, and where it drew.</summary>
internal sealed class GuiState
{
    public readonly Dictionary<int, GUI.WindowState> Windows = new();
    public readonly Dictionary<int, int> Cursors = new();
    public readonly Dictionary<int, (float Natural, int Flexibles, System.Numerics.Vector2 Size)> LayoutLastFrame = new();
    public GUISkin? Skin;
    public bool Changed;
    public int Depth;
    public int HotControl;
    public int KeyboardControl;

    /// <summary>Where the last repaint drew controls and windows: the retained UI leaves the pointer there.</summary>
    public readonly List<Rect> CaptureRects = new();
    public readonly List<Rect> NextCaptureRects = new();
}
