/*
 * Lists the texture filtering choices, with Point as the zero default.
 */
namespace Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
