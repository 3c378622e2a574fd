using Engine;
using Engine.UI;

/// <summary>Runs its event list when a pointer goes down on its object.</summary>
public class ButtonOnDown : Behaviour, IPointerDownHandler
{
    public UiEvent OnDownEvents = new();

    public void OnPointerDown(PointerEventData eventData) => OnDownEvents.Invoke();
}
