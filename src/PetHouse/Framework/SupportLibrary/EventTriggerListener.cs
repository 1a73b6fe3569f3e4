using Engine.Core;
using Engine.UI;

/// <summary>
/// Turns the UI pointer events on one object into callbacks attached at run time. It measures
/// nothing: whatever calls the handlers decides what a click or a drag is.
/// </summary>
#pragma warning disable CA1050 // the UI support library's listener lives in the global namespace
public class EventTriggerListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler,
    IDragHandler, IBeginDragHandler, IEndDragHandler, IInitializePotentialDragHandler
#pragma warning restore CA1050
{
    public event VoidDelegate1? OnClick;
    public event VoidDelegate1? OnDown;
    public event VoidDelegate1? OnEnter;
    public event VoidDelegate1? OnExit;
    public event VoidDelegate1? OnUp;
    public event VoidDelegate1? OnDragging;
    public event VoidDelegate1? OnBeginDragging;
    public event VoidDelegate1? OnEndDragging;
    public event VoidDelegate1? OnInitializePotentialDragging;

    /// <summary>The click event scene data can also fill; runs after <see cref="OnClick"/>.</summary>
    public UiEvent? OnEngynClick;

    /// <summary>The listener on <paramref name="go"/>; one already there is returned as it is.</summary>
    public static EventTriggerListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        EventTriggerListener? listener = go.GetComponent<EventTriggerListener>();
        if (listener == null)
        {
            listener = go.AddComponent<EventTriggerListener>();
            listener.OnEngynClick = new UiEvent();
        }

        return listener;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        OnClick?.Invoke(SceneObject, eventData);
        OnEngynClick?.Invoke();
    }

    public virtual void OnPointerDown(PointerEventData eventData) => OnDown?.Invoke(SceneObject, eventData);

    public virtual void OnPointerEnter(PointerEventData eventData) => OnEnter?.Invoke(SceneObject, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => OnExit?.Invoke(SceneObject, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => OnUp?.Invoke(SceneObject, eventData);

    public virtual void OnDrag(PointerEventData eventData) => OnDragging?.Invoke(SceneObject, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => OnBeginDragging?.Invoke(SceneObject, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => OnEndDragging?.Invoke(SceneObject, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => OnInitializePotentialDragging?.Invoke(SceneObject, eventData);
}
