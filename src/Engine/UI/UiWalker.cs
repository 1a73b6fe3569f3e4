/*
 * Visits a canvas's graphics depth first, handing each to a visitor with the sorting, alpha, flags
 * and clip in force there. Walk and WalkWithCamera build the root context and differ in where the
 * camera comes from; the recursive Visit then adjusts it at each node. The context is passed by
 * value, so a change reaches a node's descendants but not its siblings. The depth counter is
 * passed by reference, so it keeps rising across the tree and across canvases when the caller
 * reuses it.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Walks a canvas tree in drawing order (parents before children, siblings in order), applying
/// nested canvases' sorting, canvas groups and masks. Drawing and raycasting share it, so what
/// is hit is exactly what is drawn on top.
/// </summary>
internal static class UiWalker
{
    /// <summary>
    /// A field initializer on a thread-static field runs on one thread only, so each thread creates
    /// its list on first use.
    /// </summary>
    [ThreadStatic]
    private static List<Graphic>? scratch;

    [ThreadStatic]
    private static Vector3[]? corners;

    public static void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor, ref int depth) where TVisitor : struct, IUiVisitor
    {
        // Without a camera the overlay projection is used and the distance is 0.
        Camera? camera = canvas.DrawsAsOverlay ? null : canvas.EventCamera;
        var context = new UiDrawContext
        {
            Canvas = canvas,
            Camera = camera,
            Projection = camera is null ? PixelProjection.Overlay : PixelProjection.For(camera),
            LayerRank = canvas.SortingLayerRank,
            Order = canvas.SortingOrder,
            Distance = camera is null ? 0f : camera.DistanceAlongView(canvas.Transform.Position),
            Alpha = 1f,
            BlocksRaycasts = true,
            Interactable = true,
        };
        Visit(canvas.Transform, context, ref visitor, ref depth, isRoot: true);
    }

    /// <summary>
    /// Uses the caller's camera instead of the canvas's own, since a world canvas with no camera
    /// set can be drawn by several.
    /// </summary>
    public static void WalkWithCamera<TVisitor>(Canvas canvas, Camera camera, ref TVisitor visitor, ref int depth) where TVisitor : struct, IUiVisitor
    {
        var context = new UiDrawContext
        {
            Canvas = canvas,
            Camera = camera,
            Projection = PixelProjection.For(camera),
            LayerRank = canvas.SortingLayerRank,
            Order = canvas.SortingOrder,
            Distance = camera.DistanceAlongView(canvas.Transform.Position),
            Alpha = 1f,
            BlocksRaycasts = true,
            Interactable = true,
        };
        Visit(canvas.Transform, context, ref visitor, ref depth, isRoot: true);
    }

    private static void Visit<TVisitor>(Transform t, UiDrawContext context, ref TVisitor visitor, ref int depth, bool isRoot) where TVisitor : struct, IUiVisitor
    {
        SceneObject o = t.SceneObject;
        // Returning here skips the whole subtree.
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        // What the walk reads of the object comes from the lists it keeps of its components until
        // they change: this runs for every node of every canvas every frame.
        List<Graphic> list = scratch ??= new List<Graphic>();
        // The list is shared, so this call owns only the entries from start on. That keeps a walk
        // begun inside a visitor from disturbing this one.
        int start = list.Count;
        foreach (Graphic g in o.ComponentsOf<Graphic>())
        {
            if (!g.IsDestroyed)
            {
                list.Add(g);
            }
        }

        Canvas? nested = o.KeptComponent<Canvas>();
        CanvasGroup? group = o.KeptComponent<CanvasGroup>();
        Mask? mask = o.KeptComponent<Mask>();
        RectMask? rectMask = o.KeptComponent<RectMask>();

        // Only the canvas and its sorting are replaced; camera, projection, distance, alpha and
        // clip carry on from above. The root is excluded because its values are already in the
        // context.
        if (!isRoot && nested is not null && nested.IsActiveAndEnabled && nested.OverrideSorting)
        {
            context.Canvas = nested;
            context.LayerRank = nested.SortingLayerRank;
            context.Order = nested.SortingOrder;
        }

        if (group is not null && group.IsActiveAndEnabled)
        {
            // Groups normally combine: alpha 0.5 inside 0.5 gives 0.25, and a flag cleared above
            // stays cleared. A group that ignores its parents starts afresh from its own values.
            if (group.IgnoreParentGroups)
            {
                context.Alpha = group.Alpha;
                context.BlocksRaycasts = group.BlocksRaycasts;
                context.Interactable = group.Interactable;
            }
            else
            {
                context.Alpha *= group.Alpha;
                context.BlocksRaycasts &= group.BlocksRaycasts;
                context.Interactable &= group.Interactable;
            }
        }

        for (int i = start; i < list.Count; i++)
        {
            Graphic g = list[i];
            // Checked just before the visit, as an earlier visitor call may have disabled the
            // graphic. Skipped graphics use up no depth number.
            if (g.IsActiveAndEnabled)
            {
                context.Depth = depth++;
                visitor.Visit(g, context);
            }
        }

        // Done before the children are walked, so the list does not grow with the depth of the
        // tree.
        list.RemoveRange(start, list.Count - start);

        bool masked = (mask is not null && mask.IsActiveAndEnabled) || (rectMask is not null && rectMask.IsActiveAndEnabled);
        if (t is RectTransform rt && masked)
        {
            // Set after this node's own graphics were visited, so a mask clips its children but
            // not itself. Nested masks can only narrow the clip.
            Rect screen = ScreenRect(rt, context.Projection);
            context.Clip = context.Clip is Rect c ? Rasterizer.Intersect(c, screen) : screen;
        }

        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], context, ref visitor, ref depth, isRoot: false);
        }
    }

    /// <summary>
    /// Gives the upright box around the four projected corners. For a rotated rectangle it is
    /// larger than the shape: a square of side 10 turned by 45 degrees gives a box about 14.1 wide.
    /// </summary>
    public static Rect ScreenRect(RectTransform rt, in PixelProjection projection)
    {
        Vector3[] c = corners ??= new Vector3[4];
        rt.GetWorldCorners(c);
        Vector2 a = projection.Project(c[0]);
        // Starting from the first corner, not from zero, keeps the origin out of the box.
        float minX = a.X, minY = a.Y, maxX = a.X, maxY = a.Y;
        for (int i = 1; i < 4; i++)
        {
            Vector2 p = projection.Project(c[i]);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        return Rect.FromMinMax(minX, minY, maxX, maxY);
    }
}
