/*
 * Turns each pointer callback into one string on a list shared by its instances, so a test can
 * compare the order of events across several objects.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared log as "name:event".</summary>
public sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Static, so entries from different recorders interleave in the order they arrive and outlast
    /// the objects that wrote them; a check on the whole list needs it cleared first.
    /// </summary>
    public static readonly List<string> Log = new();

    private void Note(string what) => Log.Add($"{Name}:{what}");

    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnScroll(PointerEventData e) => Note("scroll");
}
