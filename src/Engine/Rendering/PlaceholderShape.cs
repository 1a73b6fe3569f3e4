/*
 * Selects the outline PlaceholderArt draws and the room its label gets.
 */
namespace Engine.Rendering;

public enum PlaceholderShape
{
    RoundedRectangle,
    Circle,
}
