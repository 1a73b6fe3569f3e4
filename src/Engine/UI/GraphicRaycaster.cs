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
        public float Finger;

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

            if (graphic.IsRaycastLocationValid(Point, Camera) || WithinFinger(graphic, context.Canvas))
            {
                Results.Add(new RaycastResult(graphic, context.Canvas, context.LayerRank, context.Order, context.Depth, context.Distance, Point));
            }
        }

        // The finger-sized area of a small graphic that takes taps, in its own units.
        private readonly bool WithinFinger(Graphic graphic, Canvas canvas)
        {
            if (Finger <= 0f || graphic.RectTransform is not RectTransform rt
                || !(ExecuteEvents.CanHandle<IPointerDownHandler>(graphic.SceneObject) || ExecuteEvents.CanHandle<IPointerClickHandler>(graphic.SceneObject)))
            {
                return false;
            }

            Vector3 own = graphic.Transform.LossyScale, root = canvas.Transform.LossyScale;
            if (own.X == 0f || own.Y == 0f || root.X == 0f || root.Y == 0f)
            {
                return false;
            }

            float fingerX = Finger * root.X / own.X, fingerY = Finger * root.Y / own.Y;
            Mathematics.Rect r = rt.Rect;
            Vector4 pad = graphic.RaycastPadding;
            float x = r.X + pad.X, y = r.Y + pad.Y, w = r.Width - pad.X - pad.Z, h = r.Height - pad.Y - pad.W;
            if (MathF.Abs(w) >= MathF.Abs(fingerX) && MathF.Abs(h) >= MathF.Abs(fingerY))
            {
                return false;
            }

            float fw = MathF.Max(w, MathF.Abs(fingerX)), fh = MathF.Max(h, MathF.Abs(fingerY));
            var area = new Mathematics.Rect(x + ((w - fw) / 2f), y + ((h - fh) / 2f), fw, fh);
            return rt.ScreenPointToLocalPoint(Point, Camera, out Vector2 local) && area.Contains(local);
        }
    }

    /// <summary>
    /// A finger's width and height in canvas units: a graphic that takes taps (a pointer-down or
    /// click handler on its object) but is drawn smaller is hit anywhere in an area this size centred
    /// on it, above what lies under it, as though drawn that big; 0 hits only what is drawn.
    /// </summary>
    public float FingerSize { get; set; }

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
        var visitor = new HitVisitor { Point = screenPosition, Camera = canvas.DrawsAsOverlay ? null : canvas.EventCamera, Results = results, Finger = FingerSize };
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
