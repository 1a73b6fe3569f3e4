/*
 * Turns drags, scroll deltas, leftover velocity and scrollbar values into an anchored position for
 * the content. Beginning a drag records where pointer and content stood, and each drag event
 * places the content from that pair. LateUpdate then takes over bars moved from outside, springs
 * or glides the content when no drag is on, measures its speed when one is, and finally writes the
 * bars and raises the change event. The limits come from comparing ViewBounds with ContentBounds,
 * both in the view's own space.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging and scrolling, with
/// elastic edges and inertia. Its drag and scroll handlers are public and virtual so other
/// components can forward events to it or derive paged views from it.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Where the pointer was when the drag began, in the view's local space; contentStart is the
    /// content's anchored position at that moment.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// The content's anchored position at the end of the last LateUpdate, from which the speed of a
    /// drag is measured.
    /// </summary>
    private Vector2 previousPosition;
    private bool dragging;
    /// <summary>
    /// NaN equals nothing, so the first comparison counts as a change; it is stored without raising
    /// OnValueChanged.
    /// </summary>
    private Vector2 lastNormalized = new(float.NaN, float.NaN);
    /// <summary>
    /// Reused by ContentBounds, which runs several times a frame, to avoid allocating an array each
    /// time.
    /// </summary>
    private readonly Vector3[] corners = new Vector3[4];

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// When off, drags, scrolling and gliding leave X alone and no horizontal overshoot is
    /// reported; setting the normalized position still moves it.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds-ish the content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>A bar whose value is moved (dragged or tweened) moves the content at the next late update.</summary>
    public Scrollbar? HorizontalScrollbar { get; set; }

    /// <summary>A bar whose value is moved (dragged or tweened) moves the content at the next late update.</summary>
    public Scrollbar? VerticalScrollbar { get; set; }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>The bars' values as this view last set them; a bar that differs was moved from outside.</summary>
    private Vector2 shownOnBars = new(float.NaN, float.NaN);

    public bool IsDragging => dragging;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Null when Viewport is unset and this object has no RectTransform; the bounds are then empty
    /// and no drag can begin.
    /// </summary>
    public RectTransform? ViewRect => Viewport ?? Transform as RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // The axes are set one after the other, so a change of both can raise OnValueChanged
            // twice, the first time with only X moved.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>0 shows the left edge of the content, 1 the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>
    /// Drops what is left of a glide, so that the speed blended during the next drag does not start
    /// from the old one.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // ToViewLocal also fills pointerStart here. If any test fails, dragging stays as it was,
        // and OnDrag ignores events while it is false.
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is null || !ToViewLocal(eventData.Position, out pointerStart))
        {
            return;
        }

        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null || !ToViewLocal(eventData.Position, out Vector2 local))
        {
            return;
        }

        // Placed from the start of the drag rather than from the last event, so rubber resistance
        // does not pile up from one event to the next.
        Vector2 position = contentStart + (local - pointerStart);
        // CalculateOffset measures from where the content is now, so it gets the step from there,
        // not the whole position.
        Vector2 offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The offset has just put the content back on the edge; this lets a damped part of the
            // overshoot out again. Other movement types stay at the edge or have no offset.
            Vector2 view = ViewBounds().Size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is kept, so LateUpdate can carry the content on from the speed of the drag.
        if (eventData.Button == PointerButton.Left)
        {
            dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        Vector2 delta = eventData.ScrollDelta;
        // In a view that scrolls one way only, the stronger delta of the other axis is used: with
        // Horizontal alone, (0, -3) becomes (-3, -3), and SetContentPosition drops the Y part.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta.Y = delta.X;
        }

        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
        }

        Vector2 position = Content.AnchoredPosition + new Vector2(-delta.X, -delta.Y) * ScrollSensitivity;
        // Only Clamped is held at the edge at once; Elastic may overshoot here and is sprung back
        // by LateUpdate.
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        // Read rather than listened to: a copied bar's listeners would still point at the original view.
        // Until a bar has shown the content's place once, the content's place wins.
        if (HorizontalScrollbar is { } horizontal && !float.IsNaN(shownOnBars.X) && horizontal.Value != shownOnBars.X)
        {
            SetNormalized(horizontal.Value, 0);
        }

        if (VerticalScrollbar is { } vertical && !float.IsNaN(shownOnBars.Y) && vertical.Value != shownOnBars.Y)
        {
            SetNormalized(vertical.Value, 1);
        }

        float dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far the content is out of bounds right now.
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = Content.AnchoredPosition;
            Vector2 velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    // The spring aims at the edge, p + o, and carries the current velocity in, so
                    // a fast release first runs on before it turns back.
                    p = MathX.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 is 135 after one second, however many frames that took.
                    // Below 1 unit per second it stops.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        if (dragging && Inertia && dt > 0f)
        {
            // Blends towards the measured speed instead of taking it outright, which evens out
            // jerky events: a dt of 0.02 weighs the new speed by 0.2, and from 0.1 on it replaces
            // the old one.
            Vector2 fresh = (Content.AnchoredPosition - previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, Math.Min(1f, dt * 10f));
        }

        // Stored after all movement, and without a drag too, so the first frame of a drag measures
        // only its own step.
        previousPosition = Content.AnchoredPosition;
        UpdateScrollbarsAndNotify();
    }

    private void UpdateScrollbarsAndNotify()
    {
        Vector2 normalized = NormalizedPosition;
        Rect view = ViewBounds();
        Rect content = ContentBounds();
        if (HorizontalScrollbar is not null)
        {
            // The handle shows the visible share: a view of 200 over content of 800 gives 0.25,
            // and empty content fills the bar.
            HorizontalScrollbar.Size = content.Width > 0f ? Math.Clamp(view.Width / content.Width, 0f, 1f) : 1f;
            HorizontalScrollbar.SetValueWithoutNotify(normalized.X);
            // Read back from the bar, so that a value the bar holds differently is not taken for
            // an outside move in the next LateUpdate.
            shownOnBars.X = HorizontalScrollbar.Value;
        }

        if (VerticalScrollbar is not null)
        {
            VerticalScrollbar.Size = content.Height > 0f ? Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
            VerticalScrollbar.SetValueWithoutNotify(normalized.Y);
            shownOnBars.Y = VerticalScrollbar.Value;
        }

        if (normalized != lastNormalized)
        {
            bool first = float.IsNaN(lastNormalized.X);
            // Stored before the event is raised, so a listener that moves the content again is
            // compared with the new value.
            lastNormalized = normalized;
            if (!first)
            {
                OnValueChanged.Invoke(normalized);
            }
        }
    }

    /// <summary>
    /// Drags, scrolling and gliding all move the content through here, which restores the
    /// coordinate of a locked axis.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        Vector2 current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        Content.AnchoredPosition = position;
    }

    /// <summary>
    /// The share of the hidden length lying before the view's lower edge: view from -100, 200 wide,
    /// content from -250, 800 wide, gives 150 / 600 = 0.25. Overshoot gives values below 0 or above
    /// 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        Rect view = ViewBounds();
        Rect content = ContentBounds();
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float contentMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // Nothing is hidden, so there is no share to compute and dividing by zero is avoided; the
        // result only tells whether the content sits below or left of its place.
        if (hidden <= 0f)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        return (viewMin - contentMin) / hidden;
    }

    /// <summary>
    /// The inverse of GetNormalized: 0.25 with 600 hidden and the view from -100 wants the content
    /// from -250. The value is not clamped, so one outside 0 to 1 places the content past the edge.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        Rect view = ViewBounds();
        Rect content = ContentBounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float wantedMin = (axis == 0 ? view.XMin : view.YMin) - value * Math.Max(0f, hidden);
        float shift = wantedMin - (axis == 0 ? content.XMin : content.YMin);
        // A negligible shift leaves Velocity alone and raises nothing; a real one ends the glide,
        // which would otherwise carry the content off the place just set.
        if (MathF.Abs(shift) < 1e-4f)
        {
            return;
        }

        Vector2 p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
        Velocity = Vector2.Zero;
        UpdateScrollbarsAndNotify();
    }

    /// <summary>How far content moved by <paramref name="delta"/> would have to move back to cover the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        Rect view = ViewBounds();
        Rect content = ContentBounds();
        // With the view from 0 to 200 and content from 0 to 800, a delta of 30 puts min.X at 30,
        // and the offset is -30.
        Vector2 min = content.Position + delta;
        Vector2 max = min + content.Size;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }

        if (Vertical)
        {
            // ContentBounds is at least as large as the view, so, rounding aside, only one side of
            // an axis can show a gap.
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }

        return offset;
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view's size: 100 too far in a view of 200 gives
    /// 200 * (1 - 1 / 1.275), about 43. The sign follows the overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private Rect ViewBounds() => ViewRect?.Rect ?? default;

    /// <summary>The content's rectangle in the view's space, grown to the view's size (around its pivot) when smaller.</summary>
    private Rect ContentBounds()
    {
        RectTransform? view = ViewRect;
        if (Content is null || view is null)
        {
            return default;
        }

        Content.GetWorldCorners(corners);
        Vector3 a = view.InverseTransformPoint(corners[0]);
        Vector3 c = view.InverseTransformPoint(corners[2]);
        // Two opposite corners suffice while the content is not rotated against the view; Min and
        // Max keep the order right if an axis is mirrored.
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(c.X, c.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(c.X, c.Y));
        Vector2 size = max - min;
        Vector2 viewSize = view.Rect.Size;
        Vector2 pivot = Content.Pivot;
        for (int axis = 0; axis < 2; axis++)
        {
            float s = axis == 0 ? size.X : size.Y;
            float vs = axis == 0 ? viewSize.X : viewSize.Y;
            if (s < vs)
            {
                // The pivot decides where small content rests: 120 high in a view of 200 with
                // pivot Y 1 grows by 80 downwards only, so it settles at the top.
                float grow = vs - s;
                float pv = axis == 0 ? pivot.X : pivot.Y;
                if (axis == 0)
                {
                    min.X -= grow * pv;
                    max.X += grow * (1f - pv);
                }
                else
                {
                    min.Y -= grow * pv;
                    max.Y += grow * (1f - pv);
                }
            }
        }

        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    private bool ToViewLocal(Vector2 screen, out Vector2 local)
    {
        RectTransform? view = ViewRect;
        if (view is null)
        {
            local = default;
            return false;
        }

        Canvas? canvas = GetComponentInParent<Canvas>();
        // Without a camera the screen point is taken as a world position, which suits an overlay
        // canvas; otherwise a ray from the event camera is used, and the result is false when it
        // runs parallel to the view.
        return view.ScreenPointToLocalPoint(screen, canvas is null || canvas.DrawsAsOverlay ? null : canvas.EventCamera, out local);
    }
}
