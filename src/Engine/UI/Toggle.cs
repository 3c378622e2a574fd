/*
 * Holds an on/off state that clicks, submits and code change through Set. Set consults the group
 * before switching off and notifies it after switching on, then updates the mark and may raise the
 * event.
 */
namespace Engine.UI;

/// <summary>An on/off control; <see cref="Graphic"/> (the check mark) shows while on. In a group only one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            // A toggle that joins while already on turns the group's other toggles off.
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The group's last on toggle stays on unless AllowSwitchOff is set, and no event is
        // raised.
        if (!value && group is not null && !group.AllowSwitchOff && group.IsOnlyOn(this)) return;
        isOn = value;
        // The others go off through IsOn, so their listeners run before this toggle's own, even
        // when this change is made without notifying.
        if (value) group?.NotifyOn(this);
        ShowMark();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowMark()
    {
        Graphic?.CrossFadeAlpha(isOn ? 1f : 0f, 0f, true);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    public override void OnDestroy() => group?.Unregister(this);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        OnSubmit();
    }

    public virtual void OnSubmit(BaseEventData? eventData = null)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
