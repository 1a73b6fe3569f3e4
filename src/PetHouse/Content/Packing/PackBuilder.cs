/*
 * Collects bundles, scenes and packages in memory, then writes them to disk as one pack. AddBundle
 * runs its callback at once, and the callback fills the bundle's writer and its manifest lists
 * together through BundleContent. Write turns each writer into bytes, stores the plain and packed
 * forms, and derives the sizes and checksums from those same bytes. The manifests come after the
 * bundle loop because they need the figures of every bundle.
 */
using System.Security.Cryptography;
using AssetBundlePacker;
using Engine.Bundles;
using PetHouse.Content.Bundles;
using PetHouse.Framework.Files;

namespace PetHouse.Content.Packing;

/// <summary>
/// Writes a content pack folder: one file per bundle (and its ".7z" form), the manifest bundle
/// "AssetBundle", "ResourcesManifest.cfg" with sizes and checksums, and "ResourcesPackage.cfg".
/// </summary>
public sealed class PackBuilder
{
    /// <summary>
    /// Kept in the order added, which is also the order of writing and of the entries in the
    /// manifest bundle.
    /// </summary>
    private readonly List<(string Name, AssetBundleWriter Writer, List<string> Assets, List<string> Scenes, List<string> Dependencies, int LoadOrder, bool Embedded, bool Compressed)> bundles = new();
    /// <summary>
    /// Keyed by level name across all bundles, so a level added again replaces the earlier entry.
    /// </summary>
    private readonly Dictionary<string, ResourcesManifestRawData.Scene> scenes = new();
    private readonly ResourcesPackagesData packages = new();

    public uint Version { get; set; } = 1;

    /// <summary>
    /// Adds a bundle; <paramref name="fill"/> puts its assets and scenes into the writer (assets
    /// are listed in the manifest). A <paramref name="compressed"/> bundle is marked so that
    /// downloads fetch its ".7z" form.
    /// </summary>
    public PackBuilder AddBundle(string name, Action<BundleContent> fill, IEnumerable<string>? dependencies = null, int loadOrder = 255, bool embedded = false, bool compressed = false)
    {
        var writer = new AssetBundleWriter();
        var content = new BundleContent(writer);
        fill(content);
        // The lists are those of the BundleContent, not copies, so they stay in step with what
        // fill recorded.
        bundles.Add((name, writer, content.Assets, content.ScenePaths, dependencies?.ToList() ?? new List<string>(), loadOrder, embedded, compressed));
        foreach ((string level, string path) in content.Scenes)
        {
            scenes[level] = new ResourcesManifestRawData.Scene { SceneLevelName = level, ScenePath = path, SceneConfigPath = SceneConfig.GetSceneConfigPath(path) };
        }

        return this;
    }

    /// <summary>
    /// Adding a package under a name already used replaces its asset list.
    /// </summary>
    public PackBuilder AddPackage(string name, params string[] assets)
    {
        packages.Packages[name] = new ResourcesPackagesData.Package { Name = name, AssetList = assets.ToList() };
        return this;
    }

    /// <summary>Writes the pack into <paramref name="packFolder"/> and answers its resources manifest.</summary>
    public ResourcesManifest Write(string packFolder)
    {
        Directory.CreateDirectory(packFolder);
        // The scene dictionary is copied, so later AddBundle calls add nothing to this manifest.
        var raw = new ResourcesManifestRawData { Version = Version, Scenes = new Dictionary<string, ResourcesManifestRawData.Scene>(scenes) };
        var entries = new List<AssetBundleManifestEntry>();
        foreach (var bundle in bundles)
        {
            byte[] bytes = bundle.Writer.ToBytes();
            string file = Path.Combine(packFolder, bundle.Name);
            // A bundle name may hold folders: "ui/main" needs "ui" under the pack folder before
            // the file can be written.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            // Both forms are written for every bundle; the compressed flag changes only the
            // manifest entry.
            byte[] packed = Compress.Pack(bytes);
            File.WriteAllBytes(Compress.GetCompressFileName(file), packed);
            // Size and Crc describe the plain bytes, CompressSize the packed ones. The unchecked
            // cast keeps the bits of a negative checksum, so -1 is stored as 4294967295 instead of
            // risking an overflow error.
            raw.AssetBundles[bundle.Name] = new ResourcesManifestRawData.AssetBundle
            {
                AssetBundleName = bundle.Name,
                Assets = bundle.Assets,
                Scenes = bundle.Scenes,
                Size = bytes.LongLength,
                LoadOrder = bundle.LoadOrder,
                IsEmbeded = bundle.Embedded,
                CompressSize = packed.LongLength,
                IsCompress = bundle.Compressed,
                Crc = unchecked((uint)Framework.CryptUtils.CRC32(bytes)),
            };
            // The hash is taken from the plain bytes, so it follows the content and not the
            // packing. Dependencies are recorded here and not in the raw manifest.
            entries.Add(new AssetBundleManifestEntry(bundle.Name, Hash128.FromBytes(MD5.HashData(bytes)), bundle.Dependencies));
        }

        File.WriteAllBytes(Path.Combine(packFolder, Common.MAIN_MANIFEST_FILE_NAME), AssetBundleWriter.ManifestBundle(entries));
        raw.Save(Path.Combine(packFolder, Common.RESOURCES_MANIFEST_FILE_NAME));
        LeanJsonWriter.WriteToFile(packages, Path.Combine(packFolder, Common.RESOURCES_PACKAGE_FILE_NAME));
        // Parsed back from the file just saved, so the caller gets what a reader of the pack would
        // load; this must follow Save.
        return ResourcesManifest.LoadContent(File.ReadAllText(Path.Combine(packFolder, Common.RESOURCES_MANIFEST_FILE_NAME)))!;
    }

    /// <summary>What one bundle holds; asset paths are lower-cased as the manifest lists them.</summary>
    public sealed class BundleContent(AssetBundleWriter writer)
    {
        internal List<string> Assets { get; } = new();

        internal List<string> ScenePaths { get; } = new();

        internal List<(string Level, string Path)> Scenes { get; } = new();

        public BundleContent Text(string path, string text)
        {
            // The writer gets the path as given and only the manifest list is lower-cased:
            // "UI/Tip.txt" is listed as "ui/tip.txt".
            writer.AddText(path, text);
            Assets.Add(path.ToLowerInvariant());
            return this;
        }

        public BundleContent Texture(string path, byte[] png)
        {
            writer.AddTexture(path, png);
            Assets.Add(path.ToLowerInvariant());
            return this;
        }

        public BundleContent Template(string path, string builder)
        {
            writer.AddTemplate(path, builder);
            Assets.Add(path.ToLowerInvariant());
            return this;
        }

        public BundleContent Scene(string level, string path)
        {
            writer.AddScene(level, path);
            // Scene paths keep their case, unlike asset paths. The path goes to the bundle's own
            // entry, and the pair below lets AddBundle build the scene table.
            ScenePaths.Add(path);
            Scenes.Add((level, path));
            return this;
        }
    }
}
