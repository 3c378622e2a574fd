namespace Engine.UI;

/// <summary>A runtime's retained UI: its live canvases, the event system and its selection, and the off-screen markers' canvas.</summary>
internal sealed class UiState
{
    public readonly List<Canvas> Canvases = new();
    public EventSystem? EventSystem;
    public SceneObject? SelectedObject;
    public Action? BackPressed;

    /// <summary>The canvas of the off-screen markers, made when the first marker needs it.</summary>
    public Canvas? OverlayCanvas;
}
