/*
 * Holds a label's string and settings and, when the UI is drawn, copies them into one text draw
 * item. Nothing is laid out here: Populate passes on the rectangle, wrapping and alignment for the
 * renderer to use. The string is never null, which Populate, PlainText and the hit test rely on
 * when they read it.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A text label in its rectangle: font, size in canvas units, colour, alignment, optional rich-text tags.</summary>
public class Text : Graphic
{
    private string text = string.Empty;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    public string Value
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public Font? Font { get; set; }

    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool SupportRichText { get; set; } = true;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>What a reader sees: the text without markup.</summary>
    public string PlainText => SupportRichText ? RichText.StripTags(text) : text;

    internal override void Populate(DrawList list, in UiDrawContext context)
    {
        if (RectTransform is not RectTransform rt || text.Length == 0)
        {
            return;
        }

        DrawItem item = AddItem(list, context);
        item.Kind = DrawItemKind.Text;
        item.LocalRect = rt.Rect;
        item.Text = text;
        // The font's file path is preferred and its family name is the fallback; without a font
        // the name is null.
        item.FontName = Font?.FilePath ?? Font?.FamilyName;
        item.FontSize = FontSize;
        item.Alignment = Alignment;
        item.RichText = SupportRichText;
        item.WrapText = HorizontalOverflow == HorizontalWrapMode.Wrap;
    }

    /// <summary>
    /// An empty label draws nothing, so it takes no hits either.
    /// </summary>
    public override bool IsRaycastLocationValid(System.Numerics.Vector2 screen, Cameras.Camera? eventCamera) =>
        text.Length > 0 && base.IsRaycastLocationValid(screen, eventCamera);
}
