using Corvel.Framework;
using Engine;

/// <summary>
/// Shows one panel of a canvas at a time. Panels are given by their objects; the "Open" flag of a
/// panel's animation is set once panels carry animators.
/// </summary>
public class MenuPanelManager : Behaviour
{
    public const string AnimKey = "Open";

    /// <summary>The panel opened when the switcher starts (when none is open then), and fallen back to.</summary>
    public SceneObject? FirstOpen;
    public SceneObject? _currentPanelAnimator;

    public override void Start()
    {
        if (FirstOpen != null && _currentPanelAnimator == null) OpenPanel(FirstOpen);
        else if (_currentPanelAnimator != null) OpenPanel(_currentPanelAnimator);
    }

    public void OpenPanel(SceneObject panel)
    {
        if (ReferenceEquals(panel, _currentPanelAnimator)) return;
        _currentPanelAnimator?.SetActive(false);
        panel.SetActive(true);
        _currentPanelAnimator = panel;
    }

    public void SwitchPanel(SceneObject panel)
    {
        if (ReferenceEquals(panel, _currentPanelAnimator))
        {
            panel.SetActive(false);
            FirstOpen?.SetActive(true);
            _currentPanelAnimator = FirstOpen;
            return;
        }
        _currentPanelAnimator?.SetActive(false);
        panel.SetActive(true);
        _currentPanelAnimator = panel;
    }

    /// <summary>Hides the current panel; it stays the current one.</summary>
    public void CloseCurrentPanel() => _currentPanelAnimator?.SetActive(false);

    public SceneObject? GetCurrentPanel() => _currentPanelAnimator;

    /// <summary>The new-game wipe of the profile store.</summary>
    public void ResetSaves() => BaseProfile.ClearBaseProfileWithoutSystemSettings();

    public void ExitApplication() => Application.Quit();
}
