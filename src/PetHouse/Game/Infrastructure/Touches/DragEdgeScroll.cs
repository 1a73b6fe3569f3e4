namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>
/// How far the house camera moves while something carried is held near a side of the screen: within
/// the edge zone towards that side, faster the nearer the side, up to <see cref="Speed"/> units a
/// second at the very edge. The zone is 128 pixels of a screen 1280 wide and as large a share of
/// every other (a tenth of the width on each side), so a finger on a sharp phone screen reaches it
/// as a mouse on a desktop does.
/// </summary>
public static class DragEdgeScroll
{
    /// <summary>The zone's width on a screen <see cref="ReferenceWidth"/> pixels wide.</summary>
    public const float ReferencePixels = 128f;

    public const float ReferenceWidth = 1280f;

    /// <summary>World units a second at the very edge.</summary>
    public const float Speed = 16f;

    /// <summary>The edge zone's width in pixels on a screen <paramref name="screenWidth"/> wide.</summary>
    public static float Zone(float screenWidth) => ReferencePixels * Math.Max(1f, screenWidth) / ReferenceWidth;

    /// <summary>How deep into an edge zone screen x is: 0 outside both, up to 1 at the right edge and -1 at the left.</summary>
    public static float Depth(float x, float screenWidth)
    {
        float zone = Zone(screenWidth);
        if (x > screenWidth - zone)
        {
            return Math.Min(1f, (x - (screenWidth - zone)) / zone);
        }

        return x < zone ? -Math.Min(1f, (zone - x) / zone) : 0f;
    }

    /// <summary>The camera's move this frame for a finger at screen x.</summary>
    public static float Step(float x, float screenWidth, float deltaTime) => Depth(x, screenWidth) * deltaTime * Speed;
}
