using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>An item of the frame picture as a test reads it: what, where on its target, from whom.</summary>
public readonly record struct VisibleItem(DrawItem Item, Camera? Camera, Rect ScreenRect, EngineObject? Source)
{
    /// <summary>A label's text without its markup.</summary>
    public string PlainText => RichText.StripTags(Item.Text);

    /// <summary>
    /// The screen box a label's lines take, laid out as the rasterizer lays them out and placed by the
    /// label's alignment in its rect; it reaches past the rect when the text does not fit (the drawing
    /// cuts it off there). Empty for items that are not labels.
    /// </summary>
    public Rect TextBox()
    {
        Rect local = Item.LocalRect;
        if (Item.Kind != DrawItemKind.Text || string.IsNullOrEmpty(Item.Text) || local.Width <= 0f || ScreenRect.Width <= 0f)
        {
            return default;
        }

        float pxPerUnit = ScreenRect.Width / local.Width;
        float width = ScreenRect.Width, height = ScreenRect.Height;
        var layout = new TextLayout();
        layout.Build(Item.Text, Item.RichText, Item.FontName, Item.FontSize * pxPerUnit, Item.Color, MathF.Ceiling(width), Item.WrapText);
        int column = (int)Item.Alignment % 3;
        int row = (int)Item.Alignment / 3;
        float left = column switch
        {
            0 => 0f,
            1 => (width - layout.Width) / 2f,
            _ => width - layout.Width,
        };
        float top = row switch
        {
            0 => 0f,
            1 => (height - layout.Height) / 2f,
            _ => height - layout.Height,
        };
        return new Rect(ScreenRect.X + left, ScreenRect.YMax - top - layout.Height, layout.Width, layout.Height);
    }
}
