using Engine.Device;

namespace PetHouse.Framework.Files;

/// <summary>The two base folders of file work.</summary>
public static class Platform
{
    public static string STREAMING_ASSETS_PATH => Application.StreamingAssetsPath;

    public static string PERSISTENT_DATA_PATH => Application.PersistentDataPath;
}
