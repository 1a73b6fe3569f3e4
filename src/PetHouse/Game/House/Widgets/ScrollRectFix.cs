using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>Dragging on this element scrolls the pet-hat designer's main scroll view.</summary>
public class ScrollRectFix : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The designer's main scroll view, set in its scene data.</summary>
    public ScrollRect? mainScroll;

    public void OnBeginDrag(PointerEventData eventData) => mainScroll?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => mainScroll?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => mainScroll?.OnEndDrag(eventData);

    public void OnScroll(PointerEventData eventData) => mainScroll?.OnScroll(eventData);
}
