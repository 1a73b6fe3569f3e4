/*
 * Supplies colours, font size and alignment to Gui's controls; Button uses Alignment unchanged,
 * while Box and SelectionGrid use fixed alignments of their own.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How immediate-mode controls look.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 24;

    public Color TextColor { get; set; } = Color.White;

    public Color Background { get; set; } = new(0.25f, 0.25f, 0.25f, 0.9f);

    public Color SelectedBackground { get; set; } = new(0.2f, 0.45f, 0.8f, 0.95f);

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
}
