/*
 * Names the end where a scrollbar's value is 0, then where it grows to.
 */
namespace Engine.UI;

public enum ScrollbarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
