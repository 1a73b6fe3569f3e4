using System.Numerics;
using Engine.Cameras;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point: raycast targets only, not in groups
/// that block no raycasts, inside their masks. Results come topmost first.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    private struct HitVisitor : IUiVisitor
    {
        public Vector2 Point;
        public Camera? Camera;
        public List<RaycastResult> Results;

        public void Visit(Graphic graphic, in UiDrawContext context)
        {
            if (!graphic.RaycastTarget || !context.BlocksRaycasts)
            {
                return;
            }

            if (context.Clip is Mathematics.Rect clip && !clip.Contains(Point))
            {
                return;
            }

            if (graphic.IsRaycastLocationValid(Point, Camera))
            {
                Results.Add(new RaycastResult(graphic, context.Canvas, context.LayerRank, context.Order, context.Depth, context.Distance, Point));
            }
        }
    }

    /// <summary>Graphics whose alpha is below this are still hit (colour is not tested): kept for callers.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>Appends the hits at <paramref name="screenPosition"/>, topmost first among this canvas's.</summary>
    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        Canvas? canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled || canvas.RectTransform is null)
        {
            return;
        }

        int start = results.Count;
        var visitor = new HitVisitor { Point = screenPosition, Camera = canvas.DrawsAsOverlay ? null : canvas.EventCamera, Results = results };
        int depth = 0;
        UiWalker.Walk(canvas, ref visitor, ref depth);
        results.Sort(start, results.Count - start, Topmost.Instance);
    }

    internal sealed class Topmost : IComparer<RaycastResult>
    {
        public static readonly Topmost Instance = new();

        public int Compare(RaycastResult a, RaycastResult b)
        {
            // Overlay canvases are above camera canvases; then sorting layer, order, nearness, depth.
            bool ao = a.Canvas.DrawsAsOverlay;
            bool bo = b.Canvas.DrawsAsOverlay;
            if (ao != bo)
            {
                return ao ? -1 : 1;
            }

            int c = b.SortingLayerRank.CompareTo(a.SortingLayerRank);
            if (c != 0) return c;
            c = b.SortingOrder.CompareTo(a.SortingOrder);
            if (c != 0) return c;
            if (!ao)
            {
                c = a.Distance.CompareTo(b.Distance);
                if (c != 0) return c;
            }

            return b.Depth.CompareTo(a.Depth);
        }
    }
}
