using Corvel.Framework;
using Engine;
using Engine.Animation;
using Engine.Audio;

/// <summary>
/// Shows one animated panel of a canvas at a time, given by its animator; a panel whose animator has a
/// controller has its "Open" flag set as it opens and cleared as it closes.
/// </summary>
public class MenuPanelManager : Behaviour
{
    public const string AnimKey = "Open";

    /// <summary>The panel opened when the switcher starts (when none is open then), and fallen back to.</summary>
    public Animator? FirstOpen;
    public Animator? _currentPanelAnimator;

    public override void Start()
    {
        if (FirstOpen != null && _currentPanelAnimator == null) OpenPanel(FirstOpen);
        else if (_currentPanelAnimator != null) OpenPanel(_currentPanelAnimator);
    }

    public void OpenPanel(Animator panel)
    {
        if (ReferenceEquals(panel, _currentPanelAnimator)) return;
        if (_currentPanelAnimator != null) Close(_currentPanelAnimator);
        panel.SceneObject.SetActive(true);
        SetOpen(panel, true);
        _currentPanelAnimator = panel;
        PlayClick();
    }

    public void SwitchPanel(Animator panel)
    {
        if (ReferenceEquals(panel, _currentPanelAnimator))
        {
            Close(panel);
            if (FirstOpen != null)
            {
                FirstOpen.SceneObject.SetActive(true);
                SetOpen(FirstOpen, false);
            }
            _currentPanelAnimator = FirstOpen;
        }
        else
        {
            if (_currentPanelAnimator != null) Close(_currentPanelAnimator);
            SetOpen(panel, false);
            panel.SceneObject.SetActive(true);
            _currentPanelAnimator = panel;
        }
        PlayClick();
    }

    /// <summary>Hides the current panel; it stays the current one.</summary>
    public void CloseCurrentPanel() => _currentPanelAnimator?.SceneObject.SetActive(false);

    public Animator? GetCurrentPanel() => _currentPanelAnimator;

    /// <summary>The new-game wipe of the profile store.</summary>
    public void ResetSaves() => BaseProfile.ClearBaseProfileWithoutSystemSettings();

    public void ExitApplication() => Application.Quit();

    private static void Close(Animator panel)
    {
        SetOpen(panel, false);
        panel.SceneObject.SetActive(false);
    }

    private static void SetOpen(Animator panel, bool open)
    {
        if (panel.IsInitialized) panel.SetBool(AnimKey, open);
    }

    private void PlayClick()
    {
        var click = SceneObject.GetComponent<AudioSource>();
        if (click != null && click.IsActiveAndEnabled) click.Play();
    }
}
