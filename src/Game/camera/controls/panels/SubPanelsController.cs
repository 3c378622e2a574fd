using Engine;

/// <summary>A panel made of sub-panels of which one shows at a time (the character: on foot and flying).</summary>
public class SubPanelsController : ControlPanel
{
    public SceneObject?[] ControlPanels = System.Array.Empty<SceneObject?>();
    public int currentPanelIndex;

    public override void OnOpen() { }

    public virtual void OnOpen(ControlsType controlsType) { }

    public void OnOpen(int index)
    {
        if (index == currentPanelIndex || index >= ControlPanels.Length || index < 0) return;
        if (currentPanelIndex >= 0 && currentPanelIndex < ControlPanels.Length && ControlPanels[currentPanelIndex] is { } current)
        {
            current.SetActive(false);
            current.GetComponent<ControlPanel>()?.OnClose();
        }
        if (ControlPanels[index] is { } next)
        {
            next.SetActive(true);
            next.GetComponent<ControlPanel>()?.OnOpen();
        }
        currentPanelIndex = index;
    }
}
