using System.IO.Compression;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Json;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;

namespace Engine.Bundles;

/// <summary>
/// A loaded bundle file. The file is a zip archive with an index entry "bundle.json":
/// <c>{"format":1,"assets":[{"path","type","entry","builder"}],"scenes":[{"name","path"}]}</c>.
/// Asset paths are lower-case project paths with extension; "type" is "text" (the entry's bytes
/// as a <see cref="TextAsset"/>), "texture" (PNG or JPEG bytes as a <see cref="Texture2D"/>),
/// "template" (an object tree made by the template builder named "builder", see
/// <see cref="BundleBuilders"/>) or "manifest" (the entry is the JSON of an
/// <see cref="AssetBundleManifest"/>). Each scene loads by its name through the scene builder of
/// that name while the bundle is loaded. Loaded assets are kept by the bundle, so a second load
/// gives the same object; unloading lets go of the bundle and, if asked, destroys them.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private readonly byte[] data;
    private readonly BundleIndex index;
    private readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);

    private AssetBundle(string name, byte[] data, BundleIndex index)
        : base(name)
    {
        this.data = data;
        this.index = index;
    }

    public bool IsStreamedSceneAssetBundle => index.scenes.Count > 0;

    /// <summary>
    /// Loads the bundle file at <paramref name="path"/>. With a <paramref name="crc"/> other than
    /// 0 the CRC-32 of the whole file must match. Null (with an error line) when the file is
    /// missing, not a bundle or fails the check.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Unable to open archive file: {path} ({e.Message})");
            return null;
        }

        AssetBundle? bundle = FromBytes(bytes, path, crc, out string? error);
        if (bundle is null)
        {
            Log.Error(error!);
        }

        return bundle;
    }

    /// <summary>Every bundle loaded and not yet unloaded.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => BundleRuntime.Current.Loaded.ToArray();

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (AssetBundle bundle in BundleRuntime.Current.Loaded.ToArray())
        {
            bundle.Unload(unloadAllObjects);
        }
    }

    /// <summary>The lower-case paths of the bundle's assets.</summary>
    public string[] GetAllAssetNames() => index.assets.Select(a => a.path).ToArray();

    public string[] GetAllScenePaths() => index.scenes.Select(s => s.path).ToArray();

    public bool Contains(string name) => Find(name) is not null;

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset called <paramref name="name"/> (its path in any case, or its file name with or
    /// without extension) when it is of <paramref name="type"/>; null otherwise.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        if (IsDestroyed)
        {
            Log.Error($"The bundle {Name} was unloaded; it cannot load {name}");
            return null;
        }

        BundleIndexAsset? entry = Find(name);
        if (entry is null)
        {
            return null;
        }

        EngineObject? asset = Materialize(entry);
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>The same load, finished on the next frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest();
        EngineObject? asset = LoadAsset(name, type);
        MainThread.Post(() => request.Complete(asset));
        return request;
    }

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>Lets go of the bundle; with <paramref name="unloadAllLoadedObjects"/> its loaded assets are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (unloadAllLoadedObjects)
        {
            foreach (EngineObject asset in loaded.Values)
            {
                DestroyImmediate(asset);
            }
        }

        loaded.Clear();
        MarkDestroyed();
        if (EngineRuntime.CurrentOrNull is { } runtime)
        {
            BundleRuntime state = BundleRuntime.Current;
            state.Loaded.Remove(this);
            foreach (BundleIndexScene scene in index.scenes)
            {
                // Another loaded bundle may still hold a scene of that name.
                if (!state.Loaded.Any(b => b.index.scenes.Any(s => s.name == scene.name)))
                {
                    runtime.Scenes.RemoveBundleScene(scene.name);
                }
            }
        }
    }

    public override string ToString() => $"AssetBundle {Name}";

    /// <summary>
    /// A bundle from the bytes of a bundle file; null with <paramref name="error"/> set when the
    /// checksum fails or the bytes are not a bundle.
    /// </summary>
    internal static AssetBundle? FromBytes(byte[] bytes, string label, uint crc, out string? error)
    {
        if (crc != 0)
        {
            uint actual = BundleCrc.Compute(bytes);
            if (actual != crc)
            {
                error = $"CRC Mismatch. Provided {crc}, calculated {actual} from data. Will not load AssetBundle '{label}'";
                return null;
            }
        }

        BundleIndex? index = ReadIndex(bytes);
        if (index is null)
        {
            error = NotABundlePrefix + label;
            return null;
        }

        var bundle = new AssetBundle(Path.GetFileName(label.Replace('\\', '/')), bytes, index);
        // The index was checked whole above, so nothing below can fail half-way and leave a
        // registered bundle that later unloads trip over.
        foreach (BundleIndexScene scene in index.scenes)
        {
            string name = scene.name;
            EngineRuntime.Current.Scenes.AddBundleScene(new SceneDefinition(name, -1, s => BuildScene(name, s)));
        }

        BundleRuntime.Current.Loaded.Add(bundle);

        error = null;
        return bundle;
    }

    internal const string NotABundlePrefix = "The file is not a valid AssetBundle: ";

    internal override void DestroyNow() => Unload(false);

    private static void BuildScene(string name, Scene scene)
    {
        if (BundleRuntime.Current.SceneBuilders.TryGetValue(name, out Action<Scene>? build))
        {
            build(scene);
        }
        else
        {
            Log.Error($"No builder is registered for the bundle scene {name}");
        }
    }

    /// <summary>Largest data a bundle entry may expand to: a small file must not unpack to gigabytes.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    private const long MaxIndexBytes = 4L * 1024 * 1024;

    private static BundleIndex? ReadIndex(byte[] bytes)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            ZipArchiveEntry? entry = zip.GetEntry(BundleIndex.EntryName);
            if (entry is null || ReadChecked(entry, MaxIndexBytes, out _) is not { } json)
            {
                return null;
            }

            if (!JsonUtility.TryFromJson(Encoding.UTF8.GetString(json), out BundleIndex? index) || index.format != BundleIndex.CurrentFormat)
            {
                return null;
            }

            // Nulls anywhere in the index make the file no bundle rather than a later crash.
            if (index.assets is null || index.scenes is null
                || index.assets.Any(a => a?.path is null || a.type is null || a.entry is null || a.builder is null)
                || index.scenes.Any(sc => sc?.name is null || sc.path is null))
            {
                return null;
            }

            return index;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>
    /// The data of <paramref name="item"/>, at most <paramref name="cap"/> bytes, with its CRC-32
    /// matched against the one the archive records; null with <paramref name="fault"/> otherwise.
    /// </summary>
    private static byte[]? ReadChecked(ZipArchiveEntry item, long cap, out string? fault)
    {
        if (item.Length > cap)
        {
            fault = $"{item.Length} bytes is more than the {cap} allowed";
            return null;
        }

        using Stream stream = item.Open();
        using var copy = new MemoryStream();
        byte[] buffer = new byte[81920];
        int read;
        // The recorded length may lie, so the cap also holds while reading.
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + read > cap)
            {
                fault = $"the data expands past the {cap} bytes allowed";
                return null;
            }

            copy.Write(buffer, 0, read);
        }

        byte[] data = copy.ToArray();
        uint crc = BundleCrc.Compute(data);
        if (crc != item.Crc32 || data.Length != item.Length)
        {
            fault = $"CRC {crc:x8} of {data.Length} bytes does not match the recorded {item.Crc32:x8} of {item.Length}";
            return null;
        }

        fault = null;
        return data;
    }

    private BundleIndexAsset? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        string wanted = name.Replace('\\', '/').ToLowerInvariant();
        return index.assets.FirstOrDefault(a => a.path == wanted)
               ?? index.assets.FirstOrDefault(a => Path.GetFileName(a.path) == wanted)
               ?? index.assets.FirstOrDefault(a => Path.GetFileNameWithoutExtension(a.path) == wanted);
    }

    private EngineObject? Materialize(BundleIndexAsset entry)
    {
        if (loaded.TryGetValue(entry.path, out EngineObject? existing) && existing)
        {
            return existing;
        }

        EngineObject? asset = Build(entry);
        if (asset is not null)
        {
            loaded[entry.path] = asset;
        }

        return asset;
    }

    private EngineObject? Build(BundleIndexAsset entry)
    {
        string shortName = Path.GetFileNameWithoutExtension(entry.path);
        switch (entry.type)
        {
            case BundleAssetKind.Template:
                if (!BundleRuntime.Current.TemplateBuilders.TryGetValue(entry.builder, out Func<SceneObject>? build))
                {
                    Log.Error($"No builder is registered for the template {entry.builder} of bundle {Name}");
                    return null;
                }

                return build();
            case BundleAssetKind.Text:
                return ReadEntry(entry) is { } text ? new TextAsset(text, shortName) : null;
            case BundleAssetKind.Texture:
                if (ReadEntry(entry) is not { } png)
                {
                    return null;
                }

                var texture = new Texture2D(2, 2, shortName);
                return texture.LoadImage(png) ? texture : null;
            case BundleAssetKind.Manifest:
                return ReadEntry(entry) is { } json ? AssetBundleManifest.FromJson(Encoding.UTF8.GetString(json)) : null;
            default:
                Log.Error($"Bundle {Name} holds {entry.path} of an unknown kind '{entry.type}'");
                return null;
        }
    }

    private byte[]? ReadEntry(BundleIndexAsset entry)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            ZipArchiveEntry? item = zip.GetEntry(entry.entry);
            if (item is null)
            {
                Log.Error($"Bundle {Name} lacks the data of {entry.path}");
                return null;
            }

            if (ReadChecked(item, MaxEntryBytes, out string? fault) is not { } content)
            {
                Log.Error($"Bundle {Name} could not read {entry.path}: {fault}");
                return null;
            }

            return content;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Bundle {Name} could not read {entry.path}: {e.Message}");
            return null;
        }
    }
}
