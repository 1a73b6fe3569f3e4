using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// Lets an item inside a scroll view handle its own pointer events and still scroll the list:
/// drags go on to the scroll view and to the item's listener, clicks to the listener.
/// </summary>
public class DragScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public ScrollRect? scrollRect;
    public EventTriggerListener? mInETL;
    public bool m_DragEnabled = true;

    private bool HasScrollRect => IsAlive(scrollRect);

    protected override void Awake()
    {
        if (!HasScrollRect)
        {
            scrollRect = SceneObject.Parent?.GetComponentInParent<ScrollRect>();
        }
    }

    public void setScrollRect(ScrollRect? scrollRect) => this.scrollRect = scrollRect;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!HasScrollRect)
        {
            return;
        }

        m_DragEnabled = true;
        scrollRect!.OnBeginDrag(eventData);
        Listener?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_DragEnabled || !HasScrollRect)
        {
            return;
        }

        // A list that was hidden or switched off mid-drag gets nothing more until the next drag.
        if (scrollRect!.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            scrollRect.OnDrag(eventData);
            Listener?.OnDrag(eventData);
        }
        else
        {
            m_DragEnabled = false;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!HasScrollRect)
        {
            return;
        }

        scrollRect!.OnEndDrag(eventData);
        Listener?.OnEndDrag(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (HasScrollRect)
        {
            Listener?.OnPointerClick(eventData);
        }
    }

    private EventTriggerListener? Listener => IsAlive(mInETL) ? mInETL : null;
}
