using System.Collections;
using System.Numerics;
using Corvel.Framework;
using Engine;
using Engine.UI;

/// <summary>
/// Points the player at one control: the screen dims behind the popup, the control is lifted above
/// the dimming on a canvas of its own so it stays visible and touchable, and a hand points at it.
/// Optional parts (a text box, a tap-to-continue label) show only when a step asks for them.
/// </summary>
public class PopupTutorial : BasePopup
{
    public const string PopupName = nameof(PopupTutorial);
    public const string LiftSortingLayer = "Top";
    public const int LiftSortingOrder = 15;
    private const float LiftDepth = 0.1f;

    public static PopupTutorial? Instance { get; private set; }

    static PopupTutorial() => RuntimeResetHooks.Register(() => Instance = null);

    /// <summary>The hand's root; it moves under the control it points at.</summary>
    public SceneObject? handTut;
    /// <summary>What of the hand shows; hidden when a step has no hand.</summary>
    public SceneObject? handBg;
    /// <summary>One hand per kind, indexed by the kind's value.</summary>
    public SceneObject?[] objHandTutAllTypes = Array.Empty<SceneObject?>();
    public SceneObject? contentBg;
    public Text? txtContent;
    public SceneObject? tapBg;
    public float timeDelayDefault = 1f;

    /// <summary>The lifted control and where its hand sits; none while nothing is lifted.</summary>
    public Transform? parent;
    public Transform? handParent;
    private TapContinueData? tapContinueData;

    public static void Show(Transform? parent, HandTutData? handTutData, TutorialContentData? tutorialContentData,
        HoleMaskData? holeMaskData, TapContinueData? tapContinueData, DelayData? delayData)
    {
        if (Instance == null)
        {
            var manager = PopupManager.Instance ?? throw new InvalidOperationException("No popup manager in the scene");
            Instance = manager.CreatePopup(PopupName).GetComponent<PopupTutorial>()
                ?? throw new InvalidOperationException($"The \"{PopupName}\" template has no {nameof(PopupTutorial)}");
        }
        var popup = Instance!;
        popup.HideSections();
        popup.SceneObject.SetActive(true);
        popup.Init();
        popup.RemoveCanvas();
        popup.StopAllCoroutines();
        // Without a delay of its own the step shows at once: the caller has already waited for its frame.
        if (delayData is null) popup.Apply(parent, handTutData, tutorialContentData, tapContinueData, null);
        else popup.StartCoroutine(popup.DelayCallbackRealTime(delayData.timeDelay,
            () => popup.Apply(parent, handTutData, tutorialContentData, tapContinueData, delayData)));
    }

    public static void Dismiss()
    {
        var popup = Instance;
        if (popup == null) return;
        popup.StopAllCoroutines();
        popup.RemoveCanvas();
        popup.handTut?.SetActive(false);
        popup.Hide();
        Instance = null;
    }

    /// <summary>Bound to a close button.</summary>
    public void ButtonClose() => Dismiss();

    /// <summary>Bound to the tap area: runs the step's tap action.</summary>
    public void ButtonTapToStart() => tapContinueData?.callback?.Invoke();

    private void Apply(Transform? target, HandTutData? hand, TutorialContentData? content, TapContinueData? tap, DelayData? delay)
    {
        SetTap(tap);
        SetContent(content);
        if (target is not null) AddCanvas(target.SceneObject, target, hand);
        handTut?.SetActive(true);
        SetHand(target, hand);
        delay?.OnComplete?.Invoke();
    }

    private void HideSections()
    {
        SetTap(null);
        SetContent(null);
        SetHand(null, null);
    }

    /// <summary>Lifts the control above the dimming; it takes touches only when a hand points at it.</summary>
    public void AddCanvas(SceneObject obj, Transform handParent, HandTutData? handTutData)
    {
        GraphicRaycaster? raycaster;
        if (!ReferenceEquals(parent, obj.Transform))
        {
            RemoveCanvas();
            parent = obj.Transform;
            this.handParent = handParent;
            raycaster = obj.GetComponent<GraphicRaycaster>() ?? obj.AddComponent<GraphicRaycaster>();
            if (obj.GetComponent<Canvas>() is { } canvas)
            {
                canvas.OverrideSorting = true;
                canvas.SortingLayerName = LiftSortingLayer;
                canvas.SortingOrder = LiftSortingOrder;
                var p = obj.Transform.Position;
                obj.Transform.Position = new Vector3(p.X, p.Y, p.Z - LiftDepth);
            }
        }
        else raycaster = obj.GetComponent<GraphicRaycaster>();
        if (raycaster is not null) raycaster.Enabled = handTutData is { showHand: true };
    }

    /// <summary>Puts the lifted control back under the dimming and hides the hand.</summary>
    public void RemoveCanvas()
    {
        if (parent is null) return;
        var obj = parent.SceneObject;
        if (obj.GetComponent<GraphicRaycaster>() is { } raycaster) EngineObject.DestroyImmediate(raycaster);
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            EngineObject.DestroyImmediate(canvas);
            var p = parent.Position;
            parent.Position = new Vector3(p.X, p.Y, p.Z + LiftDepth);
        }
        SetHand(parent, null);
        parent = null;
        handParent = null;
    }

    private void SetHand(Transform? target, HandTutData? data)
    {
        if (handTut is null) return;
        var root = handBg ?? handTut;
        if (data is null || !data.showHand)
        {
            root.SetActive(false);
            return;
        }
        root.SetActive(true);
        if ((data.newParent ?? target) is { } under) handTut.Transform.SetParent(under, false);
        handTut.Transform.LocalPosition = Vector3.Zero;
        handTut.Transform.LocalScale = Vector3.One;
        for (int i = 0; i < objHandTutAllTypes.Length; i++)
            objHandTutAllTypes[i]?.SetActive(i == (int)data.handTutorialType);
    }

    private void SetContent(TutorialContentData? data)
    {
        if (contentBg is null) return;
        if (data is null)
        {
            contentBg.SetActive(false);
            return;
        }
        contentBg.SetActive(true);
        if (txtContent is not null) txtContent.Value = data.content;
        contentBg.Transform.Position = new Vector3(data.position, 0f);
    }

    private void SetTap(TapContinueData? data)
    {
        tapContinueData = data;
        if (tapBg is null) return;
        if (data is null)
        {
            tapBg.SetActive(false);
            return;
        }
        tapBg.SetActive(true);
        tapBg.Transform.Position = new Vector3(data.position, 0f);
    }
}
