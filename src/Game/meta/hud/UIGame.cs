using Corvel.Framework;
using Engine;

/// <summary>
/// The gameplay scene's interface: pausing and resuming play, with notifications for whoever must act
/// when the pause panel opens (the wallet saves then) or when play is left for the menu.
/// </summary>
public class UIGame : Behaviour
{
    static UIGame() => RuntimeResetHooks.Register(() => Instance = null);

    public static UIGame? Instance { get; private set; }

    /// <summary>Raised as the pause panel opens, before time stops.</summary>
    public event Action? OnPausePanelOpen;

    /// <summary>Raised when play is left for the menu.</summary>
    public event Action? OnExitInMenu;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Pause()
    {
        OnPausePanelOpen?.Invoke();
        GameplayUtils.PauseGame();
    }

    /// <summary>Resumes play; the return to play is also a paced interstitial placement ("resume").</summary>
    public void Resume()
    {
        GameplayUtils.ResumeGame();
        Manager.Instance.ShowInterstitialAdDefault(MaxKeys.interstitialID, "resume", null);
    }

    public void ExitInMenu() => OnExitInMenu?.Invoke();
}
