/*
 * Turns each control call into draw items on the list handed to Begin, and answers taps from the
 * current frame's touches, so no control object outlives its call. ImmediateGui.RunPass calls
 * Begin, lets each OnGUI issue its controls, then calls End. Scroll views nest by pushing the
 * outer clip and offset on a stack; each control between BeginScrollView and EndScrollView is
 * shifted and clipped by that shared state. Callers work with y pointing down, while draw items
 * and clips use screen coordinates with y pointing up.
 */
using System.Numerics;
using Engine.Device;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Immediate-mode controls for developer tools, callable from <see cref="GuiBehaviour.OnGUI"/>.
/// Rectangles are in screen pixels from the top-left. A button reports a tap that began and
/// ended inside it.
/// </summary>
public static class Gui
{
    /// <summary>
    /// One very high sorting order is shared by all these items, to put them over ordinary UI.
    /// </summary>
    private const int GuiOrder = 1_000_000;

    /// <summary>
    /// Each entry holds what EndScrollView must restore: the clip and offset in force before the
    /// matching BeginScrollView.
    /// </summary>
    private static readonly Stack<(Rect Clip, Vector2 Offset, Rect Position)> Scrolls = new();
    /// <summary>
    /// Null outside Begin and End, in which case AddQuad and AddText add nothing.
    /// </summary>
    private static DrawList? target;
    /// <summary>
    /// Added to control rectangles in y-down coordinates, whereas clip is kept in y-up screen
    /// coordinates; null there means unclipped.
    /// </summary>
    private static Vector2 offset;
    private static Rect? clip;

    /// <summary>
    /// The callback puts every static here back to its starting value, so a newly added static
    /// field needs a line in it too.
    /// </summary>
    static Gui() => Hosting.StaticState.Register(static () =>
    {
        Scrolls.Clear();
        target = null;
        offset = Vector2.Zero;
        clip = null;
        Skin = new GuiStyle();
    });

    public static GuiStyle Skin { get; set; } = new();

    internal static int ScrollDepth => Scrolls.Count;

    internal static void Begin(DrawList list)
    {
        target = list;
        offset = Vector2.Zero;
        clip = null;
        Scrolls.Clear();
    }

    /// <summary>
    /// Only the target is dropped; offset, clip and the scroll stack are reset by the next Begin.
    /// </summary>
    internal static void End() => target = null;

    public static void Label(Rect position, string text, GuiStyle? style = null)
    {
        GuiStyle s = style ?? Skin;
        // MiddleCenter is the GuiStyle default, which suits buttons, so a label takes it as
        // MiddleLeft; other alignments pass through unchanged.
        AddText(position, text, s, s.Alignment == TextAnchor.MiddleCenter ? TextAnchor.MiddleLeft : s.Alignment);
    }

    public static void Box(Rect position, string text = "", GuiStyle? style = null)
    {
        GuiStyle s = style ?? Skin;
        AddQuad(position, s.Background);
        if (text.Length > 0)
        {
            AddText(position, text, s, TextAnchor.UpperCenter);
        }
    }

    public static bool Button(Rect position, string text, GuiStyle? style = null)
    {
        GuiStyle s = style ?? Skin;
        AddQuad(position, s.Background);
        AddText(position, text, s, s.Alignment);
        return Tapped(position);
    }

    /// <summary>A grid of buttons; returns the index of the one tapped this frame, else <paramref name="selected"/>.</summary>
    public static int SelectionGrid(Rect position, int selected, IReadOnlyList<string> texts, int xCount, GuiStyle? style = null)
    {
        GuiStyle s = style ?? Skin;
        int columns = Math.Max(1, xCount);
        // Rounds up so that a part-filled last row gets its height: 7 texts in 3 columns give (7 +
        // 2) / 3 = 3 rows.
        int rows = Math.Max(1, (texts.Count + columns - 1) / columns);
        float w = position.Width / columns;
        float h = position.Height / rows;
        int result = selected;
        for (int i = 0; i < texts.Count; i++)
        {
            // Cells fill row by row, and the 2 pixels taken off each side length leave a gap
            // between neighbours.
            var cell = new Rect(position.X + (i % columns) * w, position.Y + (i / columns) * h, w - 2f, h - 2f);
            AddQuad(cell, i == selected ? s.SelectedBackground : s.Background);
            AddText(cell, texts[i], s, TextAnchor.MiddleCenter);
            if (Tapped(cell))
            {
                result = i;
            }
        }

        return result;
    }

    /// <summary>Starts a clipped area showing <paramref name="view"/> scrolled by <paramref name="scroll"/>; dragging inside scrolls it.</summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scroll, Rect view)
    {
        foreach (Touch t in Input.Input.Touches)
        {
            if (t.Phase == TouchPhase.Moved && ToGui(t.RawPosition) is Vector2 start && Contains(position, start))
            {
                // Screen y grows upwards but scroll y grows downwards, hence the negated y: a
                // finger moving up 10 pixels raises scroll.Y by 10 and the content follows it.
                scroll -= new Vector2(t.DeltaPosition.X, -t.DeltaPosition.Y);
            }
        }

        // Scroll runs from zero to the part of the view that does not fit: a 500-high view in a
        // 200-high area allows 0 to 300, and a view smaller than its area stays at 0. The caller
        // must keep the returned value and pass it in next frame.
        scroll = Vector2.Clamp(scroll, Vector2.Zero, Vector2.Max(Vector2.Zero, new Vector2(view.Width - position.Width, view.Height - position.Height)));
        Rect screenClip = ToScreen(position);
        Scrolls.Push((clip ?? screenClip, offset, position));
        // Intersecting with the outer clip keeps a nested area from drawing outside its parent.
        clip = clip is Rect c ? Rasterizer.Intersect(c, screenClip) : screenClip;
        // Maps the view's scrolled origin onto the area's corner: with position.Y 100, scroll.Y 30
        // and view.Y 0, a control at y 50 lands at 120.
        offset += new Vector2(position.X - scroll.X - view.X, position.Y - scroll.Y - view.Y);
        return scroll;
    }

    public static void EndScrollView()
    {
        // An unmatched call is ignored.
        if (Scrolls.Count == 0)
        {
            return;
        }

        (Rect outerClip, Vector2 outerOffset, _) = Scrolls.Pop();
        offset = outerOffset;
        clip = Scrolls.Count == 0 ? null : outerClip;
    }

    private static bool Tapped(Rect position)
    {
        Rect r = Shift(position);
        foreach (Touch t in Input.Input.Touches)
        {
            // Both the start and the end of the touch must lie in the shifted rectangle, and the
            // end must also be inside the clip, so a control scrolled out of sight cannot be
            // tapped there.
            if (t.Phase == TouchPhase.Ended && Contains(r, ToGui(t.Position)) && Contains(r, ToGui(t.RawPosition)) && InsideClip(t.Position))
            {
                return true;
            }
        }

        return false;
    }

    private static bool InsideClip(Vector2 screen) => clip is not Rect c || c.Contains(screen);

    private static Vector2 ToGui(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    /// <summary>
    /// The far edges are excluded, so of two rectangles sharing an edge only one takes a point on
    /// it.
    /// </summary>
    private static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X < r.XMax && p.Y >= r.YMin && p.Y < r.YMax;

    private static Rect Shift(Rect r) => new(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);

    private static Rect ToScreen(Rect guiRect)
    {
        Rect r = Shift(guiRect);
        // A screen rectangle starts at its bottom edge: on a 1080-high screen, y 20 with height 50
        // becomes 1080 - 20 - 50 = 1010.
        return new Rect(r.X, Screen.Height - r.Y - r.Height, r.Width, r.Height);
    }

    private static void AddQuad(Rect position, Color color)
    {
        if (target is null)
        {
            return;
        }

        Rect r = ToScreen(position);
        DrawItem item = target.Add();
        item.Kind = DrawItemKind.Quad;
        item.LocalRect = r;
        item.Texture = Texture2D.WhiteTexture;
        item.Color = color;
        item.SortingOrder = GuiOrder;
        item.Clip = clip;
    }

    private static void AddText(Rect position, string text, GuiStyle style, TextAnchor alignment)
    {
        if (target is null || string.IsNullOrEmpty(text))
        {
            return;
        }

        Rect r = ToScreen(position);
        DrawItem item = target.Add();
        item.Kind = DrawItemKind.Text;
        item.LocalRect = r;
        item.Text = text;
        item.FontSize = style.FontSize;
        item.Color = style.TextColor;
        item.Alignment = alignment;
        item.SortingOrder = GuiOrder;
        item.Clip = clip;
    }
}
