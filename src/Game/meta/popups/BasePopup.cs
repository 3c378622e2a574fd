using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>
/// Base of every popup: a scale-and-fade entrance and exit in unscaled time (so popups animate while
/// the game is paused), listener hooks and delay helpers.
/// </summary>
public class BasePopup : Behaviour
{
    /// <summary>The panel that scales in and out; without it the popup shows and hides at once.</summary>
    public Transform? bgScale;
    public Ease animShow = Ease.Linear;
    public Ease animHide = Ease.Linear;
    public float animDuration = 0.75f;
    public PopupType popupType = PopupType.POPUP;
    public Vector3 customScale = new(0.25f, 0.25f, 0.25f);
    public CanvasGroup? canvasGroup;

    /// <summary>The running (or last) scale animation; none until the first entrance.</summary>
    public Tween? tween;
    public float alphaValue;

    public float AlphaValue
    {
        get => alphaValue;
        set
        {
            alphaValue = value;
            if (canvasGroup != null) canvasGroup.Alpha = value;
        }
    }

    /// <summary>Plays the entrance; subclasses call it first, then set up their content.</summary>
    public virtual void Init() => PopupScaleShow();

    public override void Awake()
    {
        if (bgScale != null)
            canvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    public override void Start() => AddListener();

    public override void OnDestroy() => RemoveListener();

    public virtual void AddListener() { }

    public virtual void RemoveListener() { }

    /// <summary>Called on the new top popup each time the stack is updated after a hide.</summary>
    public virtual void OnActiveInHierarchy() { }

    public override void OnEnable()
    {
        if (popupType != PopupType.POPUP || PopupManager.Instance == null) return;
        PopupManager.Instance.ShowMask(Transform);
        PopupManager.Instance.ShowMaskClose(Transform);
    }

    public override void OnDisable() { }

    public virtual void Hide() => PopupScaleHide();

    public virtual void PopupScaleShow()
    {
        if (bgScale == null) return;
        bgScale.LocalScale = customScale;
        tween?.Kill();
        tween = bgScale.TweenScale(Vector3.One, animDuration).SetEase(animShow).SetUpdate(true);
        ShowAlpha();
    }

    public virtual void PopupScaleHide()
    {
        var manager = PopupManager.Instance;
        if (bgScale == null)
        {
            manager?.HidePopupComplete(Transform, popupType);
            SceneObject.SetActive(false);
            return;
        }
        if (tween is not null)
        {
            tween.Kill();
            manager?.HidePopupComplete(Transform, popupType);
        }
        manager?.OnHidePopup(popupType);
        tween = bgScale.TweenScale(Vector3.Zero, animDuration).SetEase(animHide).SetUpdate(true).OnComplete(() =>
        {
            PopupManager.Instance?.HidePopupComplete(Transform, popupType);
            SceneObject.SetActive(false);
        });
        HideAlpha();
    }

    public void ShowAlpha() => Fade(0f, 1f, animShow);

    public void HideAlpha() => Fade(1f, 0f, animHide);

    private void Fade(float from, float to, Ease ease)
    {
        if (canvasGroup == null) return;
        Tweens.Kill(canvasGroup);
        canvasGroup.Alpha = from;
        alphaValue = from;
        Tweens.To(() => AlphaValue, v => AlphaValue = v, to, animDuration, canvasGroup).SetEase(ease).SetUpdate(true);
    }

    /// <summary>Waits <paramref name="time"/> seconds of scaled time, then runs the callback; start it on the popup.</summary>
    public IEnumerator DelayCallback(float time, Action? callback)
    {
        yield return Helper.Wait(time);
        callback?.Invoke();
    }

    public IEnumerator DelayCallbackRealTime(float time, Action? callback)
    {
        yield return Helper.WaitRealTime(time);
        callback?.Invoke();
    }

    public IEnumerator DelayCallbackEndOfFrame(Action? callback)
    {
        yield return new WaitForEndOfFrame();
        callback?.Invoke();
    }
}
