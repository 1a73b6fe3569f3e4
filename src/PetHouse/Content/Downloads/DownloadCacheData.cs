namespace PetHouse.Content.Downloads;

/// <summary>The stored form of "DownloadCache.cfg": the bundles an interrupted update already fetched.</summary>
public sealed class DownloadCacheData
{
    public Dictionary<string, AssetBundle> AssetBundles = new();

    public sealed class AssetBundle
    {
        public string AssetBundleName = string.Empty;
        public string Hash = string.Empty;
    }
}
