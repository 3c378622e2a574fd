using Engine;

/// <summary>Base of the on-screen control panels: its kind, set in the scene, and what it does when shown and hidden.</summary>
public class ControlPanel : Behaviour
{
    public ControlsType ControlsType;
    /// <summary>What the menu panel switcher opens: the panel's own object (its animation flag lives there).</summary>
    protected SceneObject? panelAnimator;

    public SceneObject GetPanelAnimator() => panelAnimator ??= SceneObject;

    public virtual void OnOpen() { }

    public virtual void OnClose() { }

    public ControlsType GetPanelType() => ControlsType;
}
