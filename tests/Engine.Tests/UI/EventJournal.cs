/*
 * Records pointer callbacks as short strings in arrival order, so that a test can compare a whole
 * gesture with one expected list. The list grows until a test clears it.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives, with the dragging flag of clicks.</summary>
internal sealed class EventJournal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Entries { get; } = new();

    public PointerEventData? LastClick { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Entries.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Entries.Add("up");

    public void OnPointerClick(PointerEventData eventData)
    {
        // The flag is read during the call, because the same event object is changed once the
        // release is handled.
        Entries.Add(eventData.Dragging ? "click(dragging)" : "click");
        // Keeps the reference, so a test that reads it later sees the state after the click.
        LastClick = eventData;
    }

    public void OnPointerEnter(PointerEventData eventData) => Entries.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Entries.Add("exit");

    public void OnInitializePotentialDrag(PointerEventData eventData) => Entries.Add("init");

    public void OnBeginDrag(PointerEventData eventData) => Entries.Add("begin");

    /// <summary>
    /// Writes the horizontal delta rounded to a whole number, so a purely vertical move gives
    /// "drag0".
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Entries.Add($"drag{eventData.Delta.X:0}");

    public void OnEndDrag(PointerEventData eventData) => Entries.Add("end");

    public void OnScroll(PointerEventData eventData) => Entries.Add("scroll");
}
