using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.Framework;

/// <summary>
/// The scene's popup stack: each popup is loaded from its "Popups/{name}" template the first time it is
/// asked for and kept for reuse; the last child is the top popup, and one shared dimming mask and one
/// shared close mask move behind it.
/// </summary>
public class PopupManager : BaseManager
{
    public const string PathFormat = "Popups/{0}";
    public const string MaskPath = "Popups/Mask";
    public const string MaskClosePath = "Popups/MaskClose";

    public static PopupManager? Instance { get; private set; }

    static PopupManager() => RuntimeResetHooks.Register(() => Instance = null);

    public readonly Dictionary<string, SceneObject> popupsDict = new();
    public SceneObject? maskRef;
    public SceneObject? maskCloseRef;

    public override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Registers the popups already placed under the manager and hides them.</summary>
    public override void GetAllChilds()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.GetComponent<BasePopup>() == null) continue;
            popupsDict[child.Name] = child;
            child.SetActive(false);
        }
    }

    /// <summary>The popup of that name moved to the top, made from its template on first use.</summary>
    public SceneObject CreatePopup(string popupName)
    {
        if (popupsDict.TryGetValue(popupName, out var cached) && cached != null)
        {
            cached.Transform.SetAsLastSibling();
            return cached;
        }
        string path = string.Format(PathFormat, popupName);
        var prefab = Resources.LoadPrefab(path) ?? throw new InvalidOperationException($"No popup template at \"{path}\"");
        var popup = Instantiate(prefab, Group ?? Transform);
        // A template is built before it has a parent, where the screen was its reference; under the
        // manager it sits where its own anchors put it.
        if (popup.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = Vector2.Zero;
        popup.Name = popupName;
        popup.Transform.SetAsLastSibling();
        popupsDict[popupName] = popup;
        return popup;
    }

    public void ShowMask(Transform popup)
    {
        if (maskRef == null)
            maskRef = Instantiate(LoadTemplate(MaskPath), popup);
        Place(maskRef, popup);
    }

    public void ShowMaskClose(Transform basePopup)
    {
        var mask = CreateMaskClose(basePopup);
        mask.Transform.SetParent(basePopup, false);
        mask.Transform.SetAsFirstSibling();
    }

    public SceneObject CreateMaskClose(Transform basePopup)
    {
        if (maskCloseRef == null)
            maskCloseRef = Instantiate(LoadTemplate(MaskClosePath), basePopup);
        maskCloseRef.Transform.LocalScale = Vector3.One;
        maskCloseRef.Transform.LocalPosition = Vector3.Zero;
        return maskCloseRef;
    }

    private static void Place(SceneObject mask, Transform popup)
    {
        mask.Transform.SetParent(popup, false);
        mask.Transform.LocalScale = Vector3.One;
        mask.Transform.LocalPosition = Vector3.Zero;
        mask.Transform.SetAsFirstSibling();
    }

    private static Prefab LoadTemplate(string path) =>
        Resources.LoadPrefab(path) ?? throw new InvalidOperationException($"No popup template at \"{path}\"");

    public void OnHidePopup(PopupType popupType)
    {
        if (popupType == PopupType.POPUP && maskCloseRef != null)
            maskCloseRef.Transform.SetAsLastSibling();
    }

    /// <summary>Moves a hidden popup to the bottom and hands the masks and the top place to the next one.</summary>
    public void HidePopupComplete(Transform popup, PopupType popupType)
    {
        if (popupType == PopupType.POPUP && maskCloseRef != null)
            maskCloseRef.Transform.SetAsFirstSibling();
        popup.SetAsFirstSibling();

        BasePopup? top = null;
        BasePopup? receiver = null;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var candidate = Transform.GetChild(i).SceneObject.GetComponent<BasePopup>();
            if (candidate == null) continue;
            if (candidate.popupType != PopupType.PANEL_SUPPORT && top == null) top = candidate;
            if (candidate.popupType == PopupType.POPUP)
            {
                receiver = candidate;
                break;
            }
        }
        if (receiver == null && Transform.ChildCount > 0)
            receiver = Transform.GetChild(0).SceneObject.GetComponent<BasePopup>();

        if (popupType == PopupType.POPUP && receiver != null)
        {
            if (maskRef != null) Place(maskRef, receiver.Transform);
            if (maskCloseRef != null)
            {
                maskCloseRef.Transform.SetParent(receiver.Transform, false);
                maskCloseRef.Transform.SetAsFirstSibling();
            }
        }
        top?.OnActiveInHierarchy();
    }
}
