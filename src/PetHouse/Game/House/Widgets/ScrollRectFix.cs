using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>Dragging on this element scrolls the pet-hat designer's main scroll view.</summary>
public class ScrollRectFix : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The designer's main scroll view; the designer registers it while its scene runs.</summary>
    public static Func<ScrollRect?>? mainScrollSource;

    public ScrollRect? mainScroll;

    static ScrollRectFix() => Engine.Hosting.StaticState.Register(static () => mainScrollSource = null);

    protected override void Start() => mainScroll = mainScrollSource?.Invoke() ?? mainScroll;

    public void OnBeginDrag(PointerEventData eventData) => mainScroll?.OnBeginDrag(eventData);

    public void OnDrag(PointerEventData eventData) => mainScroll?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData) => mainScroll?.OnEndDrag(eventData);

    public void OnScroll(PointerEventData eventData) => mainScroll?.OnScroll(eventData);
}
