/*
 * Puts both menu buttons behind the shared yes/no dialog: the wipe or the quit sits in the
 * callback that runs on yes, and without a dialog instance a click does nothing.
 */
using Engine;
using Engine.Animation;

namespace Game.UI;

/// <summary>The main menu's new-game and quit buttons, each behind a confirmation.</summary>
public class UIMenu : Behaviour
{
    public MenuPanelManager? PanelManager;
    public LoadSceneController? SceneController;
    public Animator? LoadingPanel;

    public void StartNewGame() => UniversalYesNoPanel.Instance?.DisplayOffer("START A NEW GAME?", "All progress will be lost.", () =>
    {
        // Wiped before the load starts, so whatever the load reads finds the store already
        // cleared.
        PanelManager?.ResetSaves();
        if (LoadingPanel != null) PanelManager?.OpenPanel(LoadingPanel);
        SceneController?.Load();
    }, false, null, false);

    public void CloseApplication() => UniversalYesNoPanel.Instance?.DisplayOffer("EXIT GAME", "Are you sure?", () => PanelManager?.ExitApplication(), false, null, false);
}
