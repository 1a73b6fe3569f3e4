/*
 * Lets the user drag an image and snaps it to an edge of its parent on release. OnDrag moves it by
 * the pointer's change since the previous event, kept in lastMousePos. OnEndDrag clears that
 * value, asks Adhere for the nearest edge and starts MoveNextFrame, which places the image a frame
 * later and raises the event for that edge.
 */
using System.Collections;
using System.Numerics;
using Engine.UI;

namespace Vorlix.MODULE;

/// <summary>A draggable badge that sticks to the nearest edge of its parent when let go.</summary>
public class FloatingImage : Image, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Zero means that no earlier position is known, so the first drag event only records one and
    /// moves nothing.
    /// </summary>
    public Vector2 lastMousePos;

    public event Action<RectTransform>? OnAdhereLeft;
    public event Action<RectTransform>? OnAdhereRight;
    public event Action<RectTransform>? OnAdhereUp;
    public event Action<RectTransform>? OnAdhereDown;

    private enum Edge
    {
        Left,
        Right,
        Up,
        Down,
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (lastMousePos != Vector2.Zero && RectTransform is RectTransform rt)
        {
            // A pointer going from (100, 200) to (110, 195) shifts the image by (10, -5).
            rt.AnchoredPosition += eventData.Position - lastMousePos;
        }

        lastMousePos = eventData.Position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        lastMousePos = Vector2.Zero;
        // Without a rectangular parent there is no edge to measure, and the image stays where it
        // was dropped.
        if (RectTransform is RectTransform rt && rt.Parent is RectTransform parent)
        {
            (Vector2 target, Edge edge) = Adhere(rt.AnchoredPosition, parent.Rect.Size);
            StartRoutine(MoveNextFrame(rt, target, edge));
        }
    }

    /// <summary>The nearest edge point of a parent of <paramref name="parentSize"/>; the side edge wins a tie.</summary>
    private static (Vector2 Target, Edge Edge) Adhere(Vector2 p, Vector2 parentSize)
    {
        // Positions count from the parent's centre, so edges lie at half its size. In a 1000 x 600
        // parent, (300, -100) is 200 from both the right and the lower edge; the tie gives (500,
        // -100) and Right.
        float w2 = parentSize.X / 2f;
        float h2 = parentSize.Y / 2f;
        (Vector2 side, Edge sideEdge) = p.X <= 0f ? (new Vector2(-w2, p.Y), Edge.Left) : (new Vector2(w2, p.Y), Edge.Right);
        (Vector2 vertical, Edge verticalEdge) = p.Y <= 0f ? (new Vector2(p.X, -h2), Edge.Down) : (new Vector2(p.X, h2), Edge.Up);
        return Vector2.Distance(side, p) <= Vector2.Distance(vertical, p) ? (side, sideEdge) : (vertical, verticalEdge);
    }

    private IEnumerator MoveNextFrame(RectTransform rt, Vector2 target, Edge edge)
    {
        yield return null;
        rt.AnchoredPosition = target;
        Action<RectTransform>? callback = edge switch
        {
            Edge.Left => OnAdhereLeft,
            Edge.Right => OnAdhereRight,
            Edge.Up => OnAdhereUp,
            _ => OnAdhereDown,
        };
        // Raised after the move, so handlers see the final position.
        callback?.Invoke(rt);
    }
}
