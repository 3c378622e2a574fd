using Engine;
using Engine.Animation;

/// <summary>Base of the on-screen control panels: its kind, set in the scene, and what it does when shown and hidden.</summary>
public class ControlPanel : Behaviour
{
    public ControlsType ControlsType;
    protected Animator? panelAnimator;

    /// <summary>The animator on the panel's object; a panel built without one gets a bare one, so the switcher can still open it.</summary>
    public Animator GetPanelAnimator() => panelAnimator ??= GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();

    public virtual void OnOpen() { }

    public virtual void OnClose() { }

    public ControlsType GetPanelType() => ControlsType;
}
