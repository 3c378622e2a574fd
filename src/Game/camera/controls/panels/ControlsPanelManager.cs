using Corvel.Framework;
using Engine;

/// <summary>
/// Shows exactly one on-screen control panel of the game canvas at a time, one per controls type,
/// opening it through the canvas's menu panel switcher.
/// </summary>
public class ControlsPanelManager : Behaviour
{
    public const string ObjectPath = "UI/Canvas/Game/Controls";

    public static ControlsPanelManager? instance;

    static ControlsPanelManager() => RuntimeResetHooks.Register(() => instance = null);

    public ControlPanel? activePanel;
    public Dictionary<ControlsType, ControlPanel> panels = new();
    private MenuPanelManager? panelManager;

    /// <summary>The registered manager, else the one on the game canvas's controls object; none when the scene has no such object.</summary>
    public static ControlsPanelManager? Instance
    {
        get
        {
            if (instance != null) return instance;
            return SceneObject.Find(ObjectPath)?.GetComponent<ControlsPanelManager>();
        }
    }

    public override void Awake()
    {
        instance = this;
        CollectPanels();
        panelManager = GetComponent<MenuPanelManager>();
        activePanel = FindFirstPanel(panelManager);
        activePanel.OnOpen();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void CollectPanels()
    {
        panels.Clear();
        foreach (var panel in GetComponentsInChildren<ControlPanel>(true))
        {
            if (panel is SubPanel) continue;
            // A second panel of one type is a scene error: the map refuses it.
            panels.Add(panel.ControlsType, panel);
        }
    }

    private static ControlPanel FindFirstPanel(MenuPanelManager? switcher)
    {
        SceneObject? last = switcher?.SceneObject;
        while (switcher is not null)
        {
            var first = switcher.FirstOpen?.SceneObject;
            if (first is null) break;
            last = first;
            if (first.GetComponent<ControlPanel>() is { } panel) return panel;
            switcher = first.GetComponent<MenuPanelManager>();
        }
        Debug.LogWarning($"Check {last?.Name ?? "the controls object"} for a ControlPanel or MenuPanelManager component");
        throw new ArgumentException("Can't find ControlPanel component or MenuPanelManager");
    }

    public void SwitchPanel(ControlsType controlsType)
    {
        if (!panels.TryGetValue(controlsType, out var panel))
        {
            // No panel of that kind in this scene: keep the one that shows.
            Debug.LogWarning($"No control panel of type {controlsType}; the panel stays as it is");
            return;
        }
        if (panel == null || ReferenceEquals(panel, activePanel)) return;
        if (activePanel != null) activePanel.OnClose();
        panelManager ??= GetComponent<MenuPanelManager>();
        panelManager?.OpenPanel(panel.GetPanelAnimator());
        panel.OnOpen();
        activePanel = panel;
    }

    public void SwitchSubPanel(ControlsType controlsType, int subPanelIndex)
    {
        SwitchPanel(controlsType);
        if (activePanel is SubPanelsController sub) sub.OnOpen(subPanelIndex);
    }

    public Transform? GetControlPanel(ControlsType controlsType)
    {
        CollectPanels();
        return panels.TryGetValue(controlsType, out var panel) ? panel.Transform : null;
    }
}
