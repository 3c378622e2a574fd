namespace Engine.UI;

/// <summary>The back key (Escape) was pressed; sent to every live handler.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
