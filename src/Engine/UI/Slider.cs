/*
 * Keeps a number within a range and maps it to and from a position along the control's rectangle.
 * Pressing and dragging both go through UpdateFromPointer, which sets NormalizedValue; that scales
 * the fraction to the range and assigns Value, ending in Set. Set clamps, rounds, redraws and then
 * notifies. UpdateVisuals runs the mapping the other way, from value to fraction to the anchors of
 * the fill and the handle, either of which may be missing.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill and a handle, set by pressing or dragging along it.</summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float value;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MathX.InverseLerp(MinValue, MaxValue, value);
        // Here value is the incoming fraction, which hides the field the getter reads. For a range
        // of 10 to 20, 0.25 assigns 12.5, still subject to clamping and rounding in Set.
        set => Value = MathX.Lerp(MinValue, MaxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call comes first, so the press and selection are recorded before listeners hear
        // of a new value.
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            UpdateFromPointer(eventData);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            UpdateFromPointer(eventData);
        }
    }

    private void UpdateFromPointer(PointerEventData eventData)
    {
        if (Transform is not RectTransform rt)
        {
            return;
        }

        Canvas? canvas = GetComponentInParent<Canvas>();
        if (!rt.ScreenPointToLocalPoint(eventData.Position, canvas is null || canvas.DrawsAsOverlay ? null : canvas.EventCamera, out Vector2 local))
        {
            return;
        }

        Rect r = rt.Rect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical ? MathX.InverseLerp(r.YMin, r.YMax, local.Y) : MathX.InverseLerp(r.XMin, r.XMax, local.X);
        // The fraction was measured from the left or bottom edge, so the directions that start
        // opposite are mirrored: 0.25 becomes 0.75.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void Set(float v, bool notify)
    {
        // Ordering the bounds first lets MinValue exceed MaxValue for a reversed range; Math.Clamp
        // throws when its minimum is above its maximum.
        float clamped = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers)
        {
            // MathF.Round takes halves to the even number: 2.5 gives 2 and 3.5 gives 4.
            clamped = MathF.Round(clamped);
        }

        if (clamped == value)
        {
            // An unchanged value can still need redrawing, since the range may have changed: 5
            // sits at 0.5 of 0 to 10 but at 0.25 of 0 to 20. No event is raised.
            UpdateVisuals();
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
        float t = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;
        if (FillRect is not null)
        {
            // The fill starts as the full rectangle and one edge is pulled in. At 0.25 it spans 0
            // to 0.25 along the axis, or 0.75 to 1 when reversed.
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (reverse)
            {
                if (axis == 0) min.X = 1f - t; else min.Y = 1f - t;
            }
            else
            {
                if (axis == 0) max.X = t; else max.Y = t;
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect is not null)
        {
            float p = reverse ? 1f - t : t;
            // Both anchors get the same position along the axis, while the cross-axis anchors keep
            // what was set on the handle.
            Vector2 a = axis == 0 ? new Vector2(p, HandleRect.AnchorMin.Y) : new Vector2(HandleRect.AnchorMin.X, p);
            Vector2 b = axis == 0 ? new Vector2(p, HandleRect.AnchorMax.Y) : new Vector2(HandleRect.AnchorMax.X, p);
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = b;
        }
    }
}
