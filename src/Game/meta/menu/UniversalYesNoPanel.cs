/*
 * Keeps one reusable dialog behind a static instance, which callers fill through DisplayOffer. An
 * offer stores its two callbacks and pauses play if needed; either click runs its callback and
 * then HidePanel, which undoes that pause and drops the callbacks. Offers are not queued: a new
 * one overwrites the text and callbacks of the one showing.
 */
using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>The yes/no dialog: a header, a message and two buttons; it pauses play while open unless play was already paused.</summary>
public class UniversalYesNoPanel : Behaviour
{
    public static UniversalYesNoPanel? Instance { get; private set; }

    static UniversalYesNoPanel() => RuntimeResetHooks.Register(() => Instance = null);

    public Color m_MasterColor = new(0.2f, 0.62f, 0.3f);
    public Color m_SlaveColor = new(0.7f, 0.22f, 0.2f);
    public Image? m_MasterBackground;
    public Image? m_SlaveBackground;
    public SceneObject? Content;
    public SceneObject? HeaderContent;
    public Text? HeaderText;
    public Text? MessageText;
    public Button? YesButton;
    public Action? currentYesAction;
    public Action? currentNoAction;
    /// <summary>
    /// True only while the pause is this dialog's own, so closing it over an already paused game
    /// leaves that pause in place.
    /// </summary>
    public bool timeWasFrozen;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void DisplayOffer(string message, Action? onYesAction) => DisplayOffer(null, message, onYesAction, false, null, false);

    public void DisplayOffer(string? header, string message, Action? onYesAction, bool revertButtonsColor, Action? onNoAction, bool disableYesBitton)
    {
        // Both colours are set on each offer, because the reused panel would otherwise keep the
        // swap of the previous one.
        if (m_MasterBackground != null) m_MasterBackground.Color = revertButtonsColor ? m_SlaveColor : m_MasterColor;
        if (m_SlaveBackground != null) m_SlaveBackground.Color = revertButtonsColor ? m_MasterColor : m_SlaveColor;
        Content?.SetActive(true);
        HeaderContent?.SetActive(header != null);
        if (header != null && HeaderText != null) HeaderText.Value = header.ToUpperInvariant();
        if (MessageText != null) MessageText.Value = message;
        currentYesAction = onYesAction;
        currentNoAction = onNoAction;
        if (YesButton != null) YesButton.Interactable = !disableYesBitton;
        if (!GameplayUtils.OnPause)
        {
            GameplayUtils.PauseGame();
            timeWasFrozen = true;
        }
    }

    public void YesClick()
    {
        var yes = currentYesAction;
        // Runs while the dialog is still open; the HidePanel that follows also closes any offer
        // the action itself displays.
        yes?.Invoke();
        HidePanel();
    }

    public void NoClick()
    {
        var no = currentNoAction;
        no?.Invoke();
        HidePanel();
    }

    public void HidePanel()
    {
        if (timeWasFrozen) GameplayUtils.ResumeGame();
        Content?.SetActive(false);
        currentYesAction = null;
        currentNoAction = null;
        // Cleared so that a repeated call does not resume a pause made by someone else.
        timeWasFrozen = false;
    }
}
