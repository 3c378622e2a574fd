using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>
/// The boot scene's splash: the title drops in, the bar fills while "Loading" cycles its dots, then the
/// background transition plays and the close action runs once. Its animations run in scaled time.
/// </summary>
public class PopupFirstLoading : BasePopup
{
    public static PopupFirstLoading? Instance { get; private set; }

    static PopupFirstLoading() => RuntimeResetHooks.Register(() => Instance = null);

    public float duration = 4f;
    public RectTransform? txtName;
    public SceneObject? objLoading;
    public Image? imgLoadingHighlight;
    public Text? txtLoading;
    public Slider? sldLoading;
    public CanvasGroup? group;
    public Image? sprBG1;
    public Image? sprBG2;
    public Image? imgBG;
    public float durationFade = 2f;
    public float bgScaleValue = 2.5f;
    public float durationScale = 1f;
    public float timeDelay = 1f;
    public Action? OnClose;

    public static readonly string[] LoadingTexts = { LocalizeKeys.loading_0, LocalizeKeys.loading_1, LocalizeKeys.loading_2, LocalizeKeys.loading_3 };

    public static void Show(Action? onClose)
    {
        if (Instance == null)
            Instance = PopupManager.Instance!.CreatePopup(nameof(PopupFirstLoading)).GetComponent<PopupFirstLoading>();
        var popup = Instance!;
        popup.OnClose = onClose;
        popup.SceneObject.SetActive(true);
        popup.Init();
    }

    public static void Dismiss()
    {
        if (Instance == null) return;
        Instance.Hide();
        Instance = null;
    }

    public override void Init()
    {
        base.Init();
        objLoading?.SetActive(false);
        EffectName(() =>
        {
            objLoading?.SetActive(true);
            StartCoroutine(Excute());
            StartCoroutine(Loading());
        });
    }

    /// <summary>The title drop: from a screen's height above, back down after 1 s over 0.5 s with an overshoot.</summary>
    public void EffectName(Action? onComplete)
    {
        if (txtName == null)
        {
            StartCoroutine(DelayCallback(1.5f, onComplete));
            return;
        }
        var title = txtName;
        var home = title.AnchoredPosition;
        title.AnchoredPosition = home + new Vector2(0f, Screen.Height);
        title.TweenAnchorPos(home, 0.5f).SetEase(Ease.OutBack).SetDelay(1f).OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>The progress routine: the bar fills over <see cref="duration"/>, and duration + 3.5 s after it starts the transition runs.</summary>
    public IEnumerator Excute()
    {
        if (sldLoading != null)
        {
            sldLoading.Value = 0f;
            sldLoading.TweenValue(1f, duration).SetEase(Ease.Linear).OnComplete(LoadingHighlight);
        }
        yield return Helper.Wait(duration + 3.5f);
        ExcuteSceneTransition(() =>
        {
            var close = OnClose;
            OnClose = null;
            close?.Invoke();
        });
    }

    /// <summary>The label routine, one step every 0.3 s for as long as the popup lives.</summary>
    public IEnumerator Loading()
    {
        while (true)
        {
            foreach (var text in LoadingTexts)
            {
                if (txtLoading != null) txtLoading.Value = text;
                yield return Helper.Wait(0.3f);
            }
        }
    }

    /// <summary>The highlight over the bar fades out and in, 0.6 s each way, endlessly.</summary>
    public void LoadingHighlight()
    {
        var img = imgLoadingHighlight;
        if (img == null) return;
        img.TweenFade(0f, 0.6f).OnComplete(() => img.TweenFade(1f, 0.6f).OnComplete(LoadingHighlight));
    }

    /// <summary>
    /// The closing transition: the second background fades out, then the first zooms while the full-screen
    /// image fades in; <paramref name="onComplete"/> runs when that fade ends. Each call runs its own.
    /// </summary>
    public void ExcuteSceneTransition(Action? onComplete)
    {
        void ZoomAndCover()
        {
            sprBG1?.Transform.TweenScale(bgScaleValue, durationScale).SetDelay(timeDelay);
            if (imgBG != null) imgBG.TweenFade(1f, durationScale).SetDelay(timeDelay).OnComplete(() => onComplete?.Invoke());
            else Tweens.DelayedCall(timeDelay + durationScale, () => onComplete?.Invoke());
        }
        if (sprBG2 != null) sprBG2.TweenFade(0f, durationFade).OnComplete(ZoomAndCover);
        else Tweens.DelayedCall(durationFade, ZoomAndCover);
    }
}
