namespace Engine.Hosting;

/// <summary>
/// The app's folders, each a real directory: persistent data, read-only streaming assets and
/// the temporary cache, plus the data root that holds the preferences file.
/// </summary>
public sealed class EngineFolders
{
    public EngineFolders(string dataRoot, string? streamingAssets = null)
    {
        DataRoot = Path.GetFullPath(dataRoot);
        PersistentData = Path.Combine(DataRoot, "persistent");
        TemporaryCache = Path.Combine(DataRoot, "cache");
        StreamingAssets = Path.GetFullPath(streamingAssets ?? Path.Combine(DataRoot, "streaming"));
    }

    public string DataRoot { get; }

    public string PersistentData { get; }

    public string StreamingAssets { get; }

    public string TemporaryCache { get; }

    public string PreferencesFile => Path.Combine(DataRoot, "preferences.json");

    public void EnsureExist()
    {
        Directory.CreateDirectory(PersistentData);
        Directory.CreateDirectory(TemporaryCache);
        Directory.CreateDirectory(StreamingAssets);
    }
}
