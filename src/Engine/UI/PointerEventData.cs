using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>One pointer's state as the UI events see it.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>A drag began and has not ended: a click raised now ends a drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>The press has not moved off or into a drag of another object, so releasing it may click.</summary>
    public bool EligibleForClick { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object first hit on press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    public SceneObject? PointerDrag { get; set; }

    public RaycastResult? PointerCurrentRaycast { get; set; }

    public RaycastResult? PointerPressRaycast { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position} (press {PressPosition}, dragging {Dragging})";
}
