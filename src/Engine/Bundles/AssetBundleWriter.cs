using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine.Json;

namespace Engine.Bundles;

/// <summary>
/// Writes bundle files in the layout <see cref="AssetBundle"/> reads. Entries carry a fixed
/// date, so the same content always gives the same bytes (and the same checksum and hash).
/// </summary>
public sealed class AssetBundleWriter
{
    private static readonly DateTimeOffset FixedDate = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly BundleIndex index = new();
    private readonly List<(string Entry, byte[] Data)> payloads = new();

    public AssetBundleWriter AddText(string path, string text) => AddData(path, BundleAssetKind.Text, Encoding.UTF8.GetBytes(text ?? string.Empty));

    public AssetBundleWriter AddBytes(string path, byte[] bytes) => AddData(path, BundleAssetKind.Text, bytes ?? Array.Empty<byte>());

    /// <summary>A texture from PNG or JPEG bytes.</summary>
    public AssetBundleWriter AddTexture(string path, byte[] image) => AddData(path, BundleAssetKind.Texture, image ?? Array.Empty<byte>());

    /// <summary>A template built at load time by the template builder <paramref name="builder"/>.</summary>
    public AssetBundleWriter AddTemplate(string path, string builder)
    {
        index.assets.Add(new BundleIndexAsset { path = Normalize(path), type = BundleAssetKind.Template, builder = builder ?? string.Empty });
        return this;
    }

    /// <summary>A scene that loads by <paramref name="name"/> through the scene builder of that name.</summary>
    public AssetBundleWriter AddScene(string name, string path)
    {
        index.scenes.Add(new BundleIndexScene { name = name ?? string.Empty, path = path ?? string.Empty });
        return this;
    }

    /// <summary>The bundle "AssetBundle" of a pack: one manifest asset listing every bundle.</summary>
    public static byte[] ManifestBundle(IEnumerable<AssetBundleManifestEntry> bundles)
    {
        var writer = new AssetBundleWriter();
        writer.AddData(AssetBundleManifest.AssetName.ToLowerInvariant(), BundleAssetKind.Manifest, Encoding.UTF8.GetBytes(AssetBundleManifest.ToJson(bundles)));
        return writer.ToBytes();
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleIndex.EntryName, Encoding.UTF8.GetBytes(JsonUtility.ToJson(index)));
            foreach ((string entry, byte[] data) in payloads)
            {
                Put(zip, entry, data);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>Writes the bundle file, creating its folder.</summary>
    public void WriteTo(string file)
    {
        string? folder = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(file, ToBytes());
    }

    private static string Normalize(string path) => (path ?? string.Empty).Replace('\\', '/').ToLowerInvariant();

    private static void Put(ZipArchive zip, string name, byte[] data)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedDate;
        using Stream stream = entry.Open();
        stream.Write(data);
    }

    private AssetBundleWriter AddData(string path, string kind, byte[] data)
    {
        string entry = "data/" + payloads.Count.ToString(CultureInfo.InvariantCulture);
        index.assets.Add(new BundleIndexAsset { path = Normalize(path), type = kind, entry = entry });
        payloads.Add((entry, data));
        return this;
    }
}
