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

    // Writes started ahead, by streaming-assets folder (a test process may start several hosts).
    private static readonly Dictionary<string, Task> Early = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts <see cref="Ship"/> for these folders on a worker, so a host can write a new
    /// install's pack while it starts the rest; the next <see cref="Ship"/> for the same folder
    /// waits for it (and throws what it threw) instead of writing again.
    /// </summary>
    public static void ShipEarly(EngineFolders folders)
    {
        lock (Early)
        {
            // One still running is kept, so two writers never share a folder.
            if (!Early.TryGetValue(folders.StreamingAssets, out Task? running) || running.IsCompleted)
            {
                Early[folders.StreamingAssets] = Task.Run(() => ShipNow(folders));
            }
        }
    }

    /// <summary>Writes the pack into the streaming-assets folder unless a pack is already there.</summary>
    public static void Ship(EngineFolders folders) => Shipping(folders).GetAwaiter().GetResult();

    /// <summary>
    /// The write <see cref="ShipEarly"/> started for these folders (which the caller waits for or
    /// hands on), or when none was started, the pack written now and a finished task.
    /// </summary>
    public static Task Shipping(EngineFolders folders)
    {
        Task? writing;
        lock (Early)
        {
            Early.Remove(folders.StreamingAssets, out writing);
        }

        if (writing is not null)
        {
            return writing;
        }

        ShipNow(folders);
        return Task.CompletedTask;
    }

    private static void ShipNow(EngineFolders folders)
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
