using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace SceneData.Tests.Play;

/// <summary>A label as the child sees it: its letters' box on screen and the shape drawn behind them.</summary>
internal sealed record DrawnLabel(string Owner, string Text, Rect Ink, Rect Shape, PlaceholderShape? Outline)
{
    /// <summary>Whether every letter lies inside the shape (its curve too, for round and rounded shapes).</summary>
    public bool Fits => Play.Inside(Ink, Shape, Outline);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"\"{Text}\" of {Owner} at {Play.Describe(Ink)} in {Outline?.ToString() ?? "rect"} {Play.Describe(Shape)}");
}

internal sealed partial class Play
{
    /// <summary>The labels drawn for <paramref name="target"/> or its children: texts and the lettering on placeholder pictures.</summary>
    public static List<DrawnLabel> LabelsOf(SceneObject target)
    {
        List<VisibleItem> items = FramePicture.Current.VisibleItems();
        var sprites = new Dictionary<DrawItem, Sprite>(ReferenceEqualityComparer.Instance);
        foreach ((Sprite sprite, VisibleItem where) in FramePicture.Current.VisibleSprites())
        {
            sprites[where.Item] = sprite;
        }

        var labels = new List<DrawnLabel>();
        for (int i = 0; i < items.Count; i++)
        {
            VisibleItem v = items[i];
            if (v.Item.Color.A <= 0f || !BelongsTo(v.Source, target))
            {
                continue;
            }

            if (v.Item.Kind == DrawItemKind.Text)
            {
                if (!string.IsNullOrWhiteSpace(v.PlainText))
                {
                    labels.Add(TextLabel(items, sprites, i));
                }
            }
            else if (sprites.TryGetValue(v.Item, out Sprite? sprite) && PlaceholderArt.TryGetLabel(sprite, out PlaceholderShape shape, out Rect box, out Rect ink))
            {
                labels.Add(new DrawnLabel(NameOf(v.Source), sprite.Name, ToScreen(ink, sprite, v.ScreenRect), ToScreen(box, sprite, v.ScreenRect), shape));
            }
        }

        return labels;
    }

    /// <summary>The texts drawn for <paramref name="target"/> or its children, in drawing order.</summary>
    public static List<VisibleItem> TextsOf(SceneObject target) =>
        FramePicture.Current.VisibleTexts().FindAll(v => BelongsTo(v.Source, target));

    /// <summary>Whether <paramref name="ink"/> lies inside a shape drawn in <paramref name="box"/> (half a pixel of slack).</summary>
    internal static bool Inside(Rect ink, Rect box, PlaceholderShape? outline)
    {
        const float Slack = 0.5f;
        if (ink.X < box.X - Slack || ink.Y < box.Y - Slack || ink.XMax > box.XMax + Slack || ink.YMax > box.YMax + Slack)
        {
            return false;
        }

        Vector2[] corners = [new(ink.X, ink.Y), new(ink.XMax, ink.Y), new(ink.X, ink.YMax), new(ink.XMax, ink.YMax)];
        Vector2 centre = box.Center;
        float ax = box.Width / 2f + Slack, ay = box.Height / 2f + Slack;
        switch (outline)
        {
            case PlaceholderShape.Circle:
                return corners.All(c => Square((c.X - centre.X) / ax) + Square((c.Y - centre.Y) / ay) <= 1f);
            case PlaceholderShape.RoundedRectangle:
                // The corners are quarter circles of a fifth of the shorter side.
                float r = MathF.Min(box.Width, box.Height) / 5f;
                return corners.All(c =>
                {
                    float dx = MathF.Max(0f, MathF.Abs(c.X - centre.X) - (box.Width / 2f - r));
                    float dy = MathF.Max(0f, MathF.Abs(c.Y - centre.Y) - (box.Height / 2f - r));
                    return dx * dx + dy * dy <= Square(r + Slack);
                });
            default:
                return true;
        }
    }

    internal static string Describe(Rect r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#}]");

    // A text's shape is what is drawn right behind its middle: the picture it is written on.
    private static DrawnLabel TextLabel(List<VisibleItem> items, Dictionary<DrawItem, Sprite> sprites, int index)
    {
        VisibleItem text = items[index];
        Rect ink = text.TextBox();
        for (int j = index - 1; j >= 0; j--)
        {
            VisibleItem behind = items[j];
            if (behind.Item.Kind == DrawItemKind.Text || behind.Item.Color.A <= 0f || !behind.ScreenRect.Contains(text.ScreenRect.Center))
            {
                continue;
            }

            if (sprites.TryGetValue(behind.Item, out Sprite? sprite) && PlaceholderArt.TryGetLabel(sprite, out PlaceholderShape shape, out Rect box, out _))
            {
                return new DrawnLabel(NameOf(text.Source), text.PlainText, ink, ToScreen(box, sprite, behind.ScreenRect), shape);
            }

            return new DrawnLabel(NameOf(text.Source), text.PlainText, ink, behind.ScreenRect, null);
        }

        // Nothing behind it: the text's own rect is all the room it has.
        return new DrawnLabel(NameOf(text.Source), text.PlainText, ink, text.ScreenRect, null);
    }

    // Sprite pixels (from the bottom left) to the screen rect the whole sprite is drawn in.
    private static Rect ToScreen(Rect pixels, Sprite sprite, Rect drawn)
    {
        float sx = drawn.Width / sprite.Rect.Width, sy = drawn.Height / sprite.Rect.Height;
        return new Rect(drawn.X + (pixels.X - sprite.Rect.X) * sx, drawn.Y + (pixels.Y - sprite.Rect.Y) * sy, pixels.Width * sx, pixels.Height * sy);
    }

    private static float Square(float v) => v * v;
}
