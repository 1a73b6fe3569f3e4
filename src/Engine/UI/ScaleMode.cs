/*
 * Lists three scaling choices; ConstantPixelSize is zero, hence the enum's default.
 */
namespace Engine.UI;

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
    ConstantPhysicalSize,
}
