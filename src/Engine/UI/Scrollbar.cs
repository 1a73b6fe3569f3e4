/*
 * Turns a drag along the control's rectangle into a value from 0 to 1 and shows that value by
 * moving a handle. OnDrag maps the pointer to a fraction and assigns Value, whose setter goes
 * through Set to clamp, snap, redraw and notify. The handle is placed by its anchors, as
 * fractions, so no pixel position is kept. Size counts in both mappings, because the handle can
 * travel only over the part of the track it leaves free.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A handle of relative <see cref="Size"/> at <see cref="Value"/> (0..1) along its track; dragging the handle moves it.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    private float size = 0.2f;
    private Vector2 dragOffset;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? HandleRect { get; set; }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.LeftToRight;

    /// <summary>0 for continuous, else the number of positions.</summary>
    public int NumberOfSteps { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData) => dragOffset = Vector2.Zero;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || Transform is not RectTransform rt)
        {
            return;
        }

        Canvas? canvas = GetComponentInParent<Canvas>();
        // An overlay canvas, or no canvas, is converted without a camera. If the conversion fails,
        // the value stays as it was.
        if (!rt.ScreenPointToLocalPoint(eventData.Position, canvas is null || canvas.DrawsAsOverlay ? null : canvas.EventCamera, out Vector2 local))
        {
            return;
        }

        local -= dragOffset;
        Rect r = rt.Rect;
        bool vertical = Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        // The pointer marks the handle's centre, so half a handle is taken off below. With width
        // 200 and size 0.2 the track is 160, and a pointer 100 from the left gives (100 - 20) /
        // 160 = 0.5. A full-size handle has no track, hence the guard against dividing by zero.
        float track = (vertical ? r.Height : r.Width) * (1f - size);
        float pos = vertical ? local.Y - r.YMin : local.X - r.XMin;
        float t = track <= 0f ? 0f : Math.Clamp((pos - (vertical ? r.Height : r.Width) * size / 2f) / track, 0f, 1f);
        if (Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom)
        {
            t = 1f - t;
        }

        Value = t;
    }

    private void Set(float v, bool notify)
    {
        float clamped = Math.Clamp(v, 0f, 1f);
        // Snaps to evenly spaced positions that include both ends: with 5 steps, 0.3 becomes
        // round(1.2) / 4 = 0.25. Needing more than 1 also avoids a zero divisor.
        if (NumberOfSteps > 1)
        {
            clamped = MathF.Round(clamped * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        }

        // Compared after snapping, so dragging within one step raises no event.
        if (clamped == value)
        {
            return;
        }

        value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        if (HandleRect is null)
        {
            return;
        }

        float t = Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom ? 1f - value : value;
        // Size 0.2 at value 0.5 starts at 0.4 and ends at 0.6; at value 1 it ends exactly at 1.
        float start = t * (1f - size);
        bool vertical = Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        HandleRect.AnchorMin = vertical ? new Vector2(0f, start) : new Vector2(start, 0f);
        HandleRect.AnchorMax = vertical ? new Vector2(1f, start + size) : new Vector2(start + size, 1f);
    }
}
