/*
 * Relays each pointer event to listeners registered for its type. The handler methods are called
 * by ExecuteEvents and pass their event to Raise, which looks up the matching UiEvent in a table
 * that Listeners fills on demand. Because the class implements every handler interface used here,
 * an active trigger ends the upward search for a handler even when it has no listeners for that
 * event: on a child of a scrolling panel, it receives the scroll instead of the panel.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Receives every pointer event; derive and override the ones you need, or add listeners per
/// event type (scene data and run time alike).
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly Dictionary<EventTriggerType, UiEvent<PointerEventData>> triggers = new();

    public UiEvent<PointerEventData> Listeners(EventTriggerType type)
    {
        if (!triggers.TryGetValue(type, out UiEvent<PointerEventData>? e))
        {
            e = new UiEvent<PointerEventData>();
            triggers[type] = e;
        }

        return e;
    }

    /// <summary>
    /// An override that does not call the base method keeps this event from the registered
    /// listeners; the same holds for the other handlers.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);

    private void Raise(EventTriggerType type, PointerEventData data)
    {
        // Only looks up, so events nobody has asked to listen to create no entry.
        if (triggers.TryGetValue(type, out UiEvent<PointerEventData>? e))
        {
            e.Invoke(data);
        }
    }
}
