/*
 * Chooses what SpriteDrag does on release when releaseAutoBack is set.
 */
namespace KRLibraryEngynUGUI;

public enum DragBackEffect
{
    None = 0,
    Immediately = 1,
    TweenPosition = 2,
    TweenScale = 3,
    ScaleDestroy = 4,
    FadeOutDestroy = 5,
    Destroy = 6,
}
