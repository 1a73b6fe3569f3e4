/*
 * Portrait is the zero value, but a new ScreenInfo starts at LandscapeLeft.
 */
namespace Engine.Device;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}
