using Engine;

/// <summary>
/// The gameplay scene's pause button and menu: pausing goes through the in-game interface, which tells
/// its listeners (the wallet saves) before it stops time and mutes game sound; "Main menu" leaves play
/// for the menu scene.
/// </summary>
public class GameModePauseMenu : Behaviour
{
    public SceneObject? PausePanel;
    public SceneObject? PauseButton;
    public LoadSceneController? ExitToMenu;

    public bool IsOpen => PausePanel != null && PausePanel.ActiveSelf;

    public void Pause()
    {
        if (IsOpen) return;
        if (UIGame.Instance != null) UIGame.Instance.Pause();
        else GameplayUtils.PauseGame();
        PausePanel?.SetActive(true);
        PauseButton?.SetActive(false);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        PausePanel?.SetActive(false);
        PauseButton?.SetActive(true);
        if (UIGame.Instance != null) UIGame.Instance.Resume();
        else GameplayUtils.ResumeGame();
    }

    public void LeaveToMenu()
    {
        Resume();
        UIGame.Instance?.ExitInMenu();
        ExitToMenu?.Load();
    }

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (IsOpen) Resume();
        else Pause();
    }
}
