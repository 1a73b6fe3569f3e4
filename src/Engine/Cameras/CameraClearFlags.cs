/*
 * Selects what a camera clears from its target; Camera starts with SolidColor, not the zero value
 * Skybox.
 */
namespace Engine.Cameras;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
