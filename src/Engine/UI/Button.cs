namespace Engine.UI;

/// <summary>A clickable control: its listeners run when a press is released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        Press();
    }

    /// <summary>Clicks from code (a key or a repeat), as a pointer would.</summary>
    public virtual void OnSubmit(BaseEventData? eventData = null) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
