namespace Engine.UI;

/// <summary>The press that landed here was released.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
