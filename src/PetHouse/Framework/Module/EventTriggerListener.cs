/*
 * Turns the UI system's pointer and drag callbacks on one scene object into events that other code
 * can subscribe to. Callers obtain the component through Get, which adds it on first use, then
 * attach handlers or install a press and release pair with SetCommonClick. Each callback passes on
 * its own scene object and the event data, so one handler can serve several objects. Remove takes
 * the component away, and its subscriptions go with it.
 */
using Engine.Core;
using Engine.UI;

namespace Vorlix.MODULE;

/// <summary>
/// The framework core's pointer listener: the same hooks as plain actions, plus removal and a
/// common press/release pair that replaces earlier subscribers.
/// </summary>
public class EventTriggerListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler,
    IDragHandler, IBeginDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    public event Action<SceneObject, PointerEventData>? OnClick;
    public event Action<SceneObject, PointerEventData>? OnDown;
    public event Action<SceneObject, PointerEventData>? OnEnter;
    public event Action<SceneObject, PointerEventData>? OnExit;
    public event Action<SceneObject, PointerEventData>? OnUp;
    public event Action<SceneObject, PointerEventData>? OnDragging;
    public event Action<SceneObject, PointerEventData>? OnBeginDragging;
    public event Action<SceneObject, PointerEventData>? OnEndDragging;
    public event Action<SceneObject, PointerEventData>? OnInitializePotentialDragging;

    /// <summary>The click event scene data can also fill; runs after <see cref="OnClick"/>.</summary>
    public UiEvent? OnEngynClick;

    /// <summary>
    /// Repeated calls return the same component, so subscribers from different callers add up on
    /// one listener.
    /// </summary>
    public static EventTriggerListener Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        EventTriggerListener? listener = go.GetComponent<EventTriggerListener>();
        if (listener == null)
        {
            listener = go.AddComponent<EventTriggerListener>();
            // Only a listener added here gets a fresh event; one found on the object keeps
            // whatever its OnEngynClick already holds.
            listener.OnEngynClick = new UiEvent();
        }

        return listener;
    }

    /// <summary>Removes the listener of <paramref name="go"/> (at the end of the frame), if it has one.</summary>
    public static void Remove(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        EventTriggerListener? listener = go.GetComponent<EventTriggerListener>();
        if (listener != null)
        {
            Destroy(listener);
        }
    }

    public static void Remove(Graphic graphic)
    {
        // Checked here because the next line reads the graphic's scene object before the other
        // overload can test its argument.
        ArgumentNullException.ThrowIfNull(graphic);
        Remove(graphic.SceneObject);
    }

    /// <summary>Replaces every press and release subscriber by these two (null clears).</summary>
    public void SetCommonClick(Action<SceneObject, PointerEventData>? down, Action<SceneObject, PointerEventData>? up)
    {
        // Assigning an event, possible only inside this class, drops the whole subscriber list,
        // where += would add to it. The other events are left alone.
        OnDown = down;
        OnUp = up;
    }

    /// <summary>
    /// The handlers are virtual: an override that does not call the base method silences the
    /// matching events.
    /// </summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Code subscribers run before the scene-data event, so an exception thrown by one of them
        // keeps OnEngynClick from running.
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
