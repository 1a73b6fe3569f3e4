using AssetBundlePacker;
using Engine.Hosting;
using PetHouse.Content.Packing;

namespace SceneData.Content;

/// <summary>
/// The main app's content pack as the game ships it: the two manifests and no bundle yet, so the
/// main bundle manager launches and every load falls through to the packed resources.
/// </summary>
public static class ShippedPack
{
    public const uint Version = 1;

    /// <summary>Writes the pack into the streaming-assets folder unless a pack is already there.</summary>
    public static void Ship(EngineFolders folders)
    {
        string pack = Path.Combine(folders.StreamingAssets, Common.ROOT_FOLDER_NAME, Common.MAINAPP);
        if (!File.Exists(Path.Combine(pack, Common.RESOURCES_MANIFEST_FILE_NAME)))
        {
            new PackBuilder { Version = Version }.Write(pack);
        }

        // The summary a load falls back to last: no sub-games, nothing hidden in review.
        string summary = Path.Combine(folders.StreamingAssets, "summary.json");
        if (!File.Exists(summary))
        {
            File.WriteAllText(summary, "{}");
        }
    }
}
