/*
 * Android is the zero value, and also DeviceProfile's starting platform.
 */
namespace Engine.Device;

public enum RuntimePlatform
{
    Android,
    IPhone,
    LinuxPlayer,
    Editor,
}
