/*
 * Carries the manifest between its JSON file and memory, and derives the lookup tables from it.
 * The loads give back the reader's result unchecked; ResourcesManifest.From does the checking and
 * then calls Build, which makes new tables on each call and leaves the records as they are.
 */
using System.Globalization;
using PetHouse.Framework.Files;

namespace PetHouse.Content.Bundles;

/// <summary>The stored form of "ResourcesManifest.cfg": the pack's version, bundle records and scene records.</summary>
public sealed class ResourcesManifestRawData
{
    public uint Version;
    /// <summary>
    /// ResourcesManifest.Find searches by this key, while Build puts AssetBundleName in the tables,
    /// so the two must agree for a name from the tables to be found here.
    /// </summary>
    public Dictionary<string, AssetBundle> AssetBundles = new();
    public Dictionary<string, Scene> Scenes = new();

    public static ResourcesManifestRawData? Load(string? path) => LeanJsonReader.ReadFromFile<ResourcesManifestRawData>(path);

    public static ResourcesManifestRawData? LoadContent(string? text) =>
        string.IsNullOrEmpty(text) ? null : LeanJsonReader.ReadFromString<ResourcesManifestRawData>(text.Trim());

    public bool Save(string path) => LeanJsonWriter.WriteToFile(this, path);

    /// <summary>The lookup tables: asset → bundles in record order, scene path → the first bundle that lists it.</summary>
    public ResourcesManifestData Build()
    {
        var data = new ResourcesManifestData();
        if (AssetBundles is null)
        {
            return data;
        }

        foreach (AssetBundle bundle in AssetBundles.Values)
        {
            if (bundle is null)
            {
                continue;
            }

            foreach (string asset in bundle.Assets ?? new List<string>())
            {
                // If bundles "a" and "b" both list asset "x", the first pass creates the list and
                // the second extends it, giving "a", "b".
                if (!data.AssetTable.TryGetValue(asset, out List<string>? names))
                {
                    names = new List<string>();
                    data.AssetTable[asset] = names;
                }

                names.Add(bundle.AssetBundleName);
            }

            foreach (string scene in bundle.Scenes ?? new List<string>())
            {
                // TryAdd keeps the first bundle and ignores later ones without throwing.
                data.SceneTable.TryAdd(scene, bundle.AssetBundleName);
            }
        }

        return data;
    }

    /// <summary>One bundle of the pack.</summary>
    public sealed class AssetBundle
    {
        public string AssetBundleName = string.Empty;
        public List<string> Assets = new();
        public List<string> Scenes = new();
        public long Size;
        public int LoadOrder = 255;
        public bool IsEmbeded;
        public long CompressSize;
        public bool IsCompress;
        public uint Crc;

        /// <summary>
        /// The size prints in decimal and the checksum in unpadded hexadecimal, so a Crc of 255
        /// shows as FF.
        /// </summary>
        public override string ToString() =>
            "\n" + AssetBundleName + "\nSize:" + Size.ToString(CultureInfo.InvariantCulture) + "\nCrc:" + Crc.ToString("X", CultureInfo.InvariantCulture);
    }

    /// <summary>One scene of the pack.</summary>
    public sealed class Scene
    {
        public string SceneLevelName = string.Empty;
        public string ScenePath = string.Empty;
        public string SceneConfigPath = string.Empty;
    }
}
