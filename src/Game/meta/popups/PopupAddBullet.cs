using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>
/// The offer of ammunition for a rewarded video, shown when the hero's gun and its reserve run dry.
/// "Watch" answers true once the video has been watched; the close button answers false. The popup does
/// not close itself after the video: the weapon that asked dismisses it.
/// </summary>
public class PopupAddBullet : BasePopup
{
    public const string Placement = "free_ammo";
    public const string TitleText = "Watch 1 video to reload ammo";

    /// <summary>Seconds per character of the typed title, in unscaled time (the game is paused).</summary>
    public const float TypeSecondsPerCharacter = 0.02f;

    public static PopupAddBullet? Instance { get; private set; }

    static PopupAddBullet() => RuntimeResetHooks.Register(() => Instance = null);

    public Text? txtTitles;
    private Action<bool>? onAddSuccess;

    /// <summary>Opens the offer. With no popup layer in the scene the offer cannot be made, and it answers false at once.</summary>
    public static void Show(Action<bool> onAddSuccess)
    {
        if (Instance == null)
        {
            if (PopupManager.Instance == null)
            {
                onAddSuccess(false);
                return;
            }
            Instance = PopupManager.Instance.CreatePopup(nameof(PopupAddBullet)).GetComponent<PopupAddBullet>();
        }
        var popup = Instance!;
        popup.onAddSuccess = onAddSuccess;
        popup.SceneObject.SetActive(true);
        popup.Init();
    }

    /// <summary>Closes the open offer, if any.</summary>
    public static void Dismiss()
    {
        var popup = Instance;
        if (popup == null || !popup.SceneObject.ActiveSelf) return;
        popup.SceneObject.SetActive(false);
        PopupManager.Instance?.HidePopupComplete(popup.Transform, popup.popupType);
    }

    public override void Init()
    {
        base.Init();
        if (txtTitles == null) return;
        txtTitles.Value = "";
        OnEvent("");
    }

    /// <summary>Types the title one character at a time.</summary>
    public void OnEvent(string eventName)
    {
        if (txtTitles == null) return;
        txtTitles.Value = TitleText;
        txtTitles.TweenTypewriter(TitleText.Length * TypeSecondsPerCharacter).SetUpdate(true);
    }

    public void ButtonClose()
    {
        var answer = onAddSuccess;
        onAddSuccess = null;
        Dismiss();
        answer?.Invoke(false);
    }

    /// <summary>The watch button: a rewarded video, the reward a stack of the empty gun's ammunition.</summary>
    public void ButtonAddBullet()
    {
        Manager.Instance.ShowRewardedAd(MaxKeys.rewardedID, OnRewarded);
        FirebaseManager.Instance.LogEvent_ClickButton(Placement);
    }

    private void OnRewarded()
    {
        var answer = onAddSuccess;
        onAddSuccess = null;
        answer?.Invoke(true);
        FirebaseManager.Instance.LogEventRewarded(Placement);
    }
}
