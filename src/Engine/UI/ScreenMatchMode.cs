namespace Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend between matching width (0) and height (1), on a logarithmic scale.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the smaller ratio).</summary>
    Expand,

    /// <summary>The reference area fills the screen (the larger ratio).</summary>
    Shrink,
}
