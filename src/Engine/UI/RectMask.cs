using Engine.Core;

namespace Engine.UI;

/// <summary>Clips its children to its rectangle without a graphic of its own (scroll view viewports).</summary>
public sealed class RectMask : Behaviour
{
}
