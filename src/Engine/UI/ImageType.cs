/*
 * Selects how Image.Populate maps its sprite onto the rectangle.
 */
namespace Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}
