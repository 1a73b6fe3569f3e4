/*
 * Holds one scene's layout data, which either load replaces whole on success and leaves untouched,
 * returning false, when the reader gives null; Save writes whatever Data holds then.
 */
using PetHouse.Framework.Files;

namespace PetHouse.Content.Bundles;

/// <summary>Reads and writes a scene's layout record.</summary>
public sealed class SceneConfig
{
    public const string EXTENSION_NAME = ".txt";

    public SceneConfigData Data = new();

    /// <summary>
    /// The suffix follows the whole path, extension included: "Level.unity" gives
    /// "Level.unityConfig.txt".
    /// </summary>
    public static string GetSceneConfigPath(string scenePath) => scenePath + "Config.txt";

    public bool Load(string? path)
    {
        SceneConfigData? read = LeanJsonReader.ReadFromFile<SceneConfigData>(path);
        if (read is null)
        {
            return false;
        }

        Data = read;
        return true;
    }

    public bool LoadFromString(string? text)
    {
        SceneConfigData? read = LeanJsonReader.ReadFromString<SceneConfigData>(text);
        if (read is null)
        {
            return false;
        }

        Data = read;
        return true;
    }

    public bool Save(string path) => LeanJsonWriter.WriteToFile(Data, path);
}
