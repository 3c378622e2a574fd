using Engine;

namespace Corvel.Framework;

/// <summary>
/// The offer of a full stamina bar for a rewarded video. "Watch" plays the video and answers true once it
/// has been watched to the end; closing answers false. Each opening answers once.
/// </summary>
public class PopupAddStamina : BasePopup
{
    public const string Placement = "add_stamina";

    public static PopupAddStamina? Instance { get; private set; }

    static PopupAddStamina() => RuntimeResetHooks.Register(() => Instance = null);

    private Action<bool>? callback;

    /// <summary>Opens the offer. With no popup layer in the scene the offer cannot be made, and it answers false at once.</summary>
    public static void Show(Action<bool> onAnswer)
    {
        if (Instance == null)
        {
            if (PopupManager.Instance == null)
            {
                onAnswer(false);
                return;
            }
            Instance = PopupManager.Instance.CreatePopup(nameof(PopupAddStamina)).GetComponent<PopupAddStamina>();
        }
        var popup = Instance!;
        popup.callback = onAnswer;
        popup.SceneObject.SetActive(true);
        popup.Init();
    }

    /// <summary>The watch button: a rewarded video, the reward a full bar.</summary>
    public void Watch() => Manager.Instance.ShowRewardedAd(MaxKeys.rewardedID, OnRewarded);

    /// <summary>The close button.</summary>
    public void Close() => Answer(false);

    private void OnRewarded()
    {
        FirebaseManager.Instance.LogEventRewarded(Placement);
        Answer(true);
    }

    private void Answer(bool accepted)
    {
        var answer = callback;
        callback = null;
        SceneObject.SetActive(false);
        PopupManager.Instance?.HidePopupComplete(Transform, popupType);
        answer?.Invoke(accepted);
    }
}
