/*
 * Holds a minimum version and version number, starting empty and zero.
 */
namespace PetHouse.Content.Remote;

public sealed class MainAppStateInfo
{
    public string minVersion = string.Empty;
    public long version;
}
