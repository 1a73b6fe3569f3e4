using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>An item of the frame picture as a test reads it: what, where on its target, from whom.</summary>
public readonly record struct VisibleItem(DrawItem Item, Camera? Camera, Rect ScreenRect, EngineObject? Source)
{
    /// <summary>A label's text without its markup.</summary>
    public string PlainText => RichText.StripTags(Item.Text);
}
