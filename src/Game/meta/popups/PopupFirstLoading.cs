using System.Collections;
using System.Numerics;
using Engine;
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
        var raised = home + new Vector2(0f, Screen.Height);
        title.AnchoredPosition = raised;
        StartCoroutine(TweenRoutine.Run(0.5f, Ease.OutBack, false, t => title.AnchoredPosition = new Vector2(home.X, raised.Y + (home.Y - raised.Y) * t), onComplete, delay: 1f));
    }

    /// <summary>The progress routine: the bar fills over <see cref="duration"/>, and duration + 3.5 s after it starts the transition runs.</summary>
    public IEnumerator Excute()
    {
        var bar = sldLoading;
        if (bar != null) bar.Value = 0f;
        StartCoroutine(TweenRoutine.Run(duration, Ease.Linear, false, t => { if (bar != null) bar.Value = t; }, LoadingHighlight));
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
    public void LoadingHighlight() => StartCoroutine(HighlightPulse());

    private IEnumerator HighlightPulse()
    {
        var img = imgLoadingHighlight;
        if (img == null) yield break;
        while (true)
        {
            float from = img.Color.A;
            yield return TweenRoutine.Run(0.6f, Ease.Linear, false, t => SetAlpha(img, from + (0f - from) * t));
            yield return TweenRoutine.Run(0.6f, Ease.Linear, false, t => SetAlpha(img, t));
        }
    }

    /// <summary>
    /// The closing transition: the second background fades out, then the first zooms while the full-screen
    /// image fades in; <paramref name="onComplete"/> runs when that fade ends. Each call runs its own.
    /// </summary>
    public void ExcuteSceneTransition(Action? onComplete) => StartCoroutine(Transition(onComplete));

    private IEnumerator Transition(Action? onComplete)
    {
        var bg2 = sprBG2;
        float fromAlpha = bg2 != null ? bg2.Color.A : 0f;
        yield return TweenRoutine.Run(durationFade, Ease.Linear, false, t => { if (bg2 != null) SetAlpha(bg2, fromAlpha * (1f - t)); });
        var bg1 = sprBG1?.Transform;
        var fromScale = bg1?.LocalScale ?? Vector3.One;
        var toScale = new Vector3(bgScaleValue, bgScaleValue, bgScaleValue);
        StartCoroutine(TweenRoutine.Run(durationScale, Ease.Linear, false, t => { if (bg1 != null) bg1.LocalScale = Vector3.Lerp(fromScale, toScale, t); }, delay: timeDelay));
        var full = imgBG;
        float fromFull = full != null ? full.Color.A : 1f;
        yield return TweenRoutine.Run(durationScale, Ease.Linear, false, t => { if (full != null) SetAlpha(full, fromFull + (1f - fromFull) * t); }, delay: timeDelay);
        onComplete?.Invoke();
    }

    private static void SetAlpha(Graphic g, float a) => g.Color = g.Color with { A = a };
}
