/*
 * Turns touches and scroll into pointer events, keeping one record per finger from its first touch
 * until the update after it lifts. Update first retires lifted fingers, then sends each touch
 * through ProcessTouch, which finds the object under it and runs the hover, press, move and
 * release steps by phase. Those steps share the finger's PointerEventData, and their order matters
 * because each reads what an earlier one stored. Delivery goes through ExecuteEvents, and a hit
 * comes from the graphic raycasters first, then from the 2D physics ones.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns each frame's touches (finger id = pointer id) and scroll into UI pointer events on the
/// topmost graphic under the pointer: down, up, click, enter, exit, initialise potential drag,
/// begin drag, drag, end drag and scroll. Runs before the other components' per-frame calls.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Behaviour
{
    private const float DoubleClickSeconds = 0.3f;

    /// <summary>
    /// Keyed by finger id. An entry is added by the first touch seen with that id and removed in
    /// the update after it ended.
    /// </summary>
    private readonly Dictionary<int, PointerState> pointers = new();
    /// <summary>
    /// Reused by each single-point Raycast, which overwrites it, so its contents hold only until
    /// the next cast.
    /// </summary>
    private readonly List<RaycastResult> hits = new();
    /// <summary>
    /// Ids are gathered here first so that exit handlers and removals run outside the enumeration
    /// of the pointers dictionary.
    /// </summary>
    private readonly List<int> retired = new();

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        /// <summary>
        /// Set when the touch ends or is cancelled; the next Update then sends the exits and drops
        /// the record.
        /// </summary>
        public bool Ended;
    }

    /// <summary>The first active event system.</summary>
    public static EventSystem? Current
    {
        // Searched anew on each read, so disabling the first system hands the role to the next
        // active one without any registration.
        get
        {
            // Asked every frame: index loops over the tracked lists, as foreach would box an enumerator.
            IReadOnlyList<EventSystem> all = EngineRuntime.Current.Tracked<EventSystem>();
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].IsActiveAndEnabled)
                {
                    return all[i];
                }
            }

            return null;
        }
    }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>
    /// Only stores the object; no event is sent to the old or the new selection.
    /// </summary>
    public void SetSelected(SceneObject? selected) => CurrentSelected = selected;

    /// <summary>Whether the pointer (finger id; -1 for any pointer, as the mouse) is over a UI graphic.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        // Any negative id asks about all tracked pointers. A lifted finger still counts until the
        // next Update retires it.
        if (pointerId < 0)
        {
            foreach (PointerState p in pointers.Values)
            {
                if (p.Data.PointerEnter is not null)
                {
                    return true;
                }
            }

            return false;
        }

        return pointers.TryGetValue(pointerId, out PointerState? state) && state.Data.PointerEnter is not null;
    }

    public bool IsPointerOverGameObject(int pointerId = -1) => IsPointerOverUI(pointerId);

    /// <summary>The pointer record of a finger, while it is down (and in the frame it lifts).</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out PointerState? s) ? s.Data : null;

    /// <summary>Every UI graphic under a screen point, topmost first across all canvases.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPosition)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screenPosition, results);
        return results;
    }

    /// <summary>
    /// Clears the caller's list before filling it. Each active raycaster adds its hits, and the
    /// sort at the end puts them in one order across raycasters, which Raycast relies on when it
    /// takes element 0.
    /// </summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        UiLayout.UpdateCanvases();
        IReadOnlyList<GraphicRaycaster> raycasters = EngineRuntime.Current.Tracked<GraphicRaycaster>();
        for (int i = 0; i < raycasters.Count; i++)
        {
            if (raycasters[i].IsActiveAndEnabled)
            {
                raycasters[i].Raycast(screenPosition, results);
            }
        }

        results.Sort(GraphicRaycaster.Topmost.Instance);
    }

    protected internal override void Update()
    {
        // With several active systems only the current one handles input; otherwise each touch
        // would be delivered once per system.
        if (!ReferenceEquals(Current, this))
        {
            return;
        }

        retired.Clear();
        foreach (KeyValuePair<int, PointerState> p in pointers)
        {
            if (p.Value.Ended)
            {
                retired.Add(p.Key);
            }
        }

        foreach (int id in retired)
        {
            PointerState state = pointers[id];
            // A null target sends exit to the hovered object and all its ancestors. This runs
            // before the new touches are read, so a reused finger id starts with a fresh record.
            HandleEnterExit(state.Data, null);
            pointers.Remove(id);
        }

        IReadOnlyList<Touch> touches = Input.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            ProcessTouch(touches[i]);
        }

        Vector2 scroll = Input.Input.MouseScrollDelta;
        if (scroll != Vector2.Zero)
        {
            ProcessScroll(new Vector2(Input.Input.MousePosition.X, Input.Input.MousePosition.Y), scroll);
        }
    }

    private void ProcessTouch(Touch touch)
    {
        if (!pointers.TryGetValue(touch.FingerId, out PointerState? state))
        {
            state = new PointerState();
            pointers[touch.FingerId] = state;
            state.Data.PointerId = touch.FingerId;
            // Starting at the touch's own position makes the first delta zero instead of a jump
            // from the origin.
            state.Data.Position = touch.Position;
        }

        PointerEventData data = state.Data;
        data.EventSystem = this;
        // Clears the used mark left by the previous frame, since the same data object serves the
        // finger throughout.
        data.Reset();
        data.Delta = touch.Position - data.Position;
        data.Position = touch.Position;
        data.Button = PointerButton.Left;
        RaycastResult? top = Raycast(touch.Position);
        data.PointerCurrentRaycast = top;
        // Physics raycasters are asked only when no graphic supplied an object, so UI covers the
        // world behind it.
        SceneObject? hit = top?.SceneObject ?? WorldHit(touch.Position);

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                data.Delta = Vector2.Zero;
                HandleEnterExit(data, hit);
                Press(data, hit, top);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                HandleEnterExit(data, hit);
                Move(data);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                // Movement in the lifting frame is still delivered as a drag before the release
                // ends it.
                Move(data);
                if (touch.Phase == TouchPhase.Canceled)
                {
                    // The system took the finger back: the press ends, but it was no tap.
                    data.EligibleForClick = false;
                }

                Release(data, hit);
                state.Ended = true;
                break;
        }
    }

    private void Press(PointerEventData data, SceneObject? hit, RaycastResult? top)
    {
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = top;

        // The nearest pointer-down handler becomes the pressed object; if none ran, the nearest
        // click handler does, so a control that only handles clicks can still be pressed.
        SceneObject? pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Timing.Time.UnscaledElapsed;
        if (pressed is not null && ReferenceEquals(pressed, data.PointerPress) && now - data.ClickTime < DoubleClickSeconds)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null)
        {
            // Sent before any movement is judged, so if UseDragThreshold is cleared during this
            // call, the next Move begins the drag at once.
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
    }

    private void Move(PointerEventData data)
    {
        if (data.PointerDrag is null)
        {
            return;
        }

        // Distance is measured from the press point, not from the last frame. With the default
        // threshold of 10, a press at (100, 100) that reaches (106, 108) has moved exactly 10 and
        // begins dragging.
        if (!data.Dragging && (!data.UseDragThreshold || (data.Position - data.PressPosition).Length() >= PixelDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }

        // A finger held still in mid-drag sends no Drag events.
        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                // Another object took the drag: the press is over and can no longer click.
                data.EligibleForClick = false;
                // The pressed object gets its pointer-up here; clearing PointerPress afterwards
                // keeps Release from sending a second one.
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
                data.PointerPress = null;
                data.RawPointerPress = null;
            }

            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
        }
    }

    private void Release(PointerEventData data, SceneObject? hit)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        // A click needs the nearest click handler under the release point to be the pressed object
        // itself, so sliding off a button before lifting cancels its click.
        SceneObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
        {
            // Dragging is still set here when this click ends a drag, so handlers can tell.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        }

        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        }

        // Cleared only after the up, click and end-drag handlers have run, because they receive
        // this same data and may read it.
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessScroll(Vector2 position, Vector2 delta)
    {
        RaycastResult? top = Raycast(position);
        // Scroll belongs to no finger, so it gets a throwaway record with id -1 that never enters
        // the pointers dictionary.
        var data = new PointerEventData { EventSystem = this, PointerId = -1, Position = position, ScrollDelta = delta, PointerCurrentRaycast = top };
        ExecuteEvents.ExecuteHierarchy(top?.SceneObject ?? WorldHit(position), data, ExecuteEvents.Scroll);
    }

    // World objects under the point take the events no UI graphic took.
    private static SceneObject? WorldHit(Vector2 position)
    {
        // The first active raycaster that reports a hit wins, in tracked order; hits of different
        // raycasters are not compared.
        IReadOnlyList<Physics2DRaycaster> raycasters = EngineRuntime.Current.Tracked<Physics2DRaycaster>();
        for (int i = 0; i < raycasters.Count; i++)
        {
            if (raycasters[i].IsActiveAndEnabled && raycasters[i].Raycast(position) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    private RaycastResult? Raycast(Vector2 position)
    {
        RaycastAll(position, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>
    /// Moves the hover from the old object to the target, leaving out the ancestors they share. If
    /// the pointer goes from button A to button B in one panel, A gets exit and B gets enter, while
    /// the panel and everything above it get neither.
    /// </summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        SceneObject? old = data.PointerEnter;
        if (ReferenceEquals(old, target))
        {
            return;
        }

        for (SceneObject? o = old; o is not null; o = o.Parent)
        {
            if (target is not null && target.Transform.IsChildOf(o.Transform))
            {
                break;
            }

            ExecuteEvents.Execute(o, data, ExecuteEvents.PointerExit);
        }

        // Switched between the two loops, so exit handlers still see the old object in
        // PointerEnter and enter handlers see the new one.
        data.PointerEnter = target;
        for (SceneObject? o = target; o is not null; o = o.Parent)
        {
            if (old is not null && old.Transform.IsChildOf(o.Transform))
            {
                break;
            }

            ExecuteEvents.Execute(o, data, ExecuteEvents.PointerEnter);
        }
    }
}
