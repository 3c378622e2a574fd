using Engine;
using Engine.Animation;

/// <summary>The menu scene's first set-up: normal time, and the level panel first when the last level asked for it.</summary>
public class MenuPreSetter : Behaviour
{
    public MenuPanelManager? MenuPanelManager;
    public Animator? LevelsPanel;

    public override void Awake()
    {
        Time.TimeScale = 1f;
        if (MApplication.MenuState != Constants.MenuState.Levels) return;
        if (MenuPanelManager != null) MenuPanelManager.FirstOpen = LevelsPanel;
        MApplication.MenuState = Constants.MenuState.None;
    }
}
