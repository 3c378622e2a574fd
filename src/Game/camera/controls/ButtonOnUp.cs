using Engine;
using Engine.UI;

/// <summary>Runs its event list when a pointer goes up on its object.</summary>
public class ButtonOnUp : Behaviour, IPointerUpHandler
{
    public UiEvent OnUpEvents = new();

    public void OnPointerUp(PointerEventData eventData) => OnUpEvents.Invoke();
}
