/*
 * Tracks pointer hover and left-button presses, derives one selection state from them and tints
 * the target graphic to match. Pointer handlers and property setters change a field and then call
 * ApplyTint, which reads the state afresh through CurrentSelectionState. Canvas groups on the
 * object or its ancestors also affect that state but are only read at that moment, so RefreshState
 * must be called after one changes.
 */
namespace Engine.UI;

/// <summary>A control that can be interactable, hovered and pressed, tinting its target graphic by state.</summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private ColorBlock colors = ColorBlock.DefaultColorBlock;
    private Graphic? targetGraphic;
    /// <summary>
    /// Tells an explicit null, which turns tinting off, from a target that was never assigned,
    /// which falls back to the object's own graphic.
    /// </summary>
    private bool targetSet;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyTint(); }
    }

    public ColorBlock Colors
    {
        get => colors;
        set { colors = value; ApplyTint(); }
    }

    /// <summary>The graphic tinted by state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetSet ? targetGraphic : GetComponent<Graphic>();
        set { targetGraphic = value; targetSet = true; ApplyTint(); }
    }

    public Image? Image => TargetGraphic as Image;

    /// <summary>Interactable itself and under no canvas group that says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        // Starts at the object itself and climbs. Disabled groups are skipped, and an interactable
        // group with IgnoreParentGroups ends the climb, so a blocking group above it has no
        // effect.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public SelectionState CurrentSelectionState
    {
        get
        {
            // The order sets priority: disabled beats pressed, and pressed beats highlighted, so a
            // held control stays pressed when the pointer slides off.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public override void OnEnable() => ApplyTint(instant: true);

    public override void OnDisable()
    {
        // Clears both flags before tinting, or a control disabled while held could come back
        // looking pressed.
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyTint(instant: true);
    }

    /// <summary>Tints the target graphic for the state, fading over the colour block's duration in unscaled time.</summary>
    protected void ApplyTint(bool instant = false)
    {
        var g = TargetGraphic;
        if (g is null) return;
        var c = CurrentSelectionState switch
        {
            SelectionState.Disabled => colors.DisabledColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Selected => colors.SelectedColor,
            _ => colors.NormalColor,
        };
        g.CrossFadeColor(c * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        IsPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Ignores other buttons, so releasing the right one does not end a left press.
        if (eventData.Button != InputButton.Left) return;
        IsPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Recorded even while not interactable, so a control enabled under the pointer highlights
        // at once.
        IsPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyTint();
    }

    /// <summary>Re-tints after an outside change (a canvas group switched).</summary>
    public void RefreshState() => ApplyTint();
}
