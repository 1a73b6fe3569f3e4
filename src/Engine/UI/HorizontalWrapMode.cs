/*
 * Names the two ways of treating text wider than its rectangle.
 */
namespace Engine.UI;

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
