/*
 * Delivers an event by finding components that implement its handler interface and calling a
 * delegate on each. Execute serves one object, GetEventHandler climbs the parents to the nearest
 * object that can handle the event, and ExecuteHierarchy joins the two. The delegate fields at the
 * end fix the interface, so passing one also selects the type argument.
 */
using Engine.Core;
using Engine.Logging;

namespace Engine.UI;

/// <summary>Delivers a UI event to the handlers of one object, or of the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// One buffer per thread, created on first use because a static initialiser would run for only
    /// one thread.
    /// </summary>
    [ThreadStatic]
    private static List<IEventSystemHandler>? scratch;

    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on <paramref name="target"/>; true if any ran.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }

        List<IEventSystemHandler> list = scratch ??= new List<IEventSystemHandler>();
        // A handler may raise another event while this loop runs, so each call works on its own
        // tail of the shared buffer. If the outer call holds entries 0 to 2, the nested one starts
        // at 3 and removes only from 3 on, leaving the outer entries in place.
        int start = list.Count;
        target.GetComponents(list);
        bool any = false;
        for (int i = start; i < list.Count; i++)
        {
            // Checked right before each call, so a handler disabled by an earlier one in the same
            // delivery is skipped.
            if (list[i] is T handler && (list[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    // A throwing handler is logged and the rest still run; it also counts as
                    // having run.
                    Log.Exception(e, list[i]);
                }
            }
        }

        list.RemoveRange(start, list.Count - start);
        return any;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (SceneObject? o = start; o is not null; o = o.Parent)
        {
            if (CanHandle<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Delivers to the first object up from <paramref name="start"/> that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        SceneObject? target = GetEventHandler<T>(start);
        // Only the nearest handling object is tried. If nothing runs on it, the result is null and
        // the search does not go on to its ancestors.
        return target is not null && Execute(target, data, call) ? target : null;
    }

    public static bool CanHandle<T>(SceneObject o) where T : class, IEventSystemHandler
    {
        foreach (Component c in o.Components)
        {
            if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
            {
                return true;
            }
        }

        return false;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
}
