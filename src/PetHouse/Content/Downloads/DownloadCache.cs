/*
 * Loads, queries and saves the table that lets GameDownloader skip bundles an earlier failed run
 * already fetched.
 */
using PetHouse.Framework.Files;

namespace PetHouse.Content.Downloads;

/// <summary>A pack's download cache: names and hashes of bundles already fetched by an interrupted update.</summary>
public sealed class DownloadCache
{
    public DownloadCacheData Data = new();

    public bool Load(string? path)
    {
        DownloadCacheData? read = LeanJsonReader.ReadFromFile<DownloadCacheData>(path);
        // A failed read leaves the present Data in place.
        if (read is null)
        {
            return false;
        }

        // A file whose table is null gets an empty one, so HasData and the lookups need no null
        // test.
        read.AssetBundles ??= new Dictionary<string, DownloadCacheData.AssetBundle>();
        Data = read;
        return true;
    }

    public bool Save(string path) => LeanJsonWriter.WriteToFile(Data, path);

    public bool HasData() => Data.AssetBundles.Count > 0;

    public bool IsExist(string name) => name is not null && Data.AssetBundles.ContainsKey(name);

    public string? GetHash(string name) => name is not null && Data.AssetBundles.TryGetValue(name, out DownloadCacheData.AssetBundle? entry) ? entry.Hash : null;
}
