using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;
using PetHouse.Content.Bundles;
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.Content.Dynamic;

/// <summary>
/// Pictures kept as image files in the resources, decoded into textures only while something
/// shows them: one texture per file and writable flag, counted by user, and freed by a sweep
/// about every two seconds once nobody uses it.
/// </summary>
public sealed partial class DynamicAssetManager : NodoSingleton<DynamicAssetManager>
{
    private static Sprite? transparent;

    private readonly Dictionary<string, TextureInfo> mCached = new(StringComparer.Ordinal);

    // A path that does not load is reported once, not on every frame that asks again.
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);

    static DynamicAssetManager() => Engine.Hosting.StaticState.Register(static () => transparent = null);

    public bool logDetails { get; set; }

    public bool isAutoCallEngynReleaseEnabled { get; set; } = true;

    /// <summary>A 2 x 2 fully transparent white picture that stands in while nothing is loaded.</summary>
    public static Sprite transparentSprite
    {
        get
        {
            if (transparent is null || transparent.Texture is null || transparent.Texture.IsDestroyed)
            {
                var texture = new Texture2D(2, 2, "transparentSprite");
                texture.Fill(new Color32(255, 255, 255, 0));
                transparent = Sprite.Create(texture, new Rect(0f, 0f, 2f, 2f), System.Numerics.Vector2.Zero, 100f, name: "transparentSprite");
            }

            return transparent;
        }
    }

    /// <summary>The cache entries by key, for status checks.</summary>
    public IReadOnlyDictionary<string, TextureInfo> Cached => mCached;

    public static string KeyOf(string path, bool textureWritable) => path + "_" + (textureWritable ? "True" : "False");

    /// <summary>Counts one more user of the file and gives its texture; null (logged once per file) when it does not load.</summary>
    public Texture2D? GetTexture(string path, bool textureWritable, string name)
    {
        string key = KeyOf(path, textureWritable);
        if (mCached.TryGetValue(key, out TextureInfo? entry) && entry.texture is { Width: > 2 } ready)
        {
            entry.count++;
            return ready;
        }

        entry ??= new TextureInfo { path = path, gameObjectName = name, writeable = textureWritable };
        try
        {
            // Paths come from scene and item data: one that could leave the resources root is refused.
            if (!ContentPaths.IsSafeRelative(path))
            {
                throw new ArgumentException("refused path");
            }

            TextAsset raw = ResourcesManager.Load<TextAsset>(path, false) ?? throw new FileNotFoundException("no resource at this path");
            Texture2D texture = entry.texture ?? new Texture2D(2, 2);
            texture.Name = path[(path.LastIndexOf('/') + 1)..];
            texture.WrapMode = TextureWrapMode.Clamp;
            if (!texture.LoadImage(raw.Bytes, markNonReadable: !textureWritable))
            {
                if (entry.texture is null)
                {
                    Destroy(texture);
                }

                throw new InvalidDataException("not a picture");
            }

            entry.texture = texture;
            entry.count++;
            mCached[key] = entry;
            reportedFailures.Remove(key);
            return texture;
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException)
        {
            if (reportedFailures.Add(key))
            {
                Log.Error("Load Faild:" + path + "\n" + e.Message + "\n" + e.StackTrace);
            }

            return null;
        }
    }

    /// <summary>Counts one user less; the texture goes with the next sweep once nobody uses it.</summary>
    public void RemoveTexture(string? path, bool textureWritable)
    {
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        string key = KeyOf(path, textureWritable);
        if (!mCached.TryGetValue(key, out TextureInfo? entry))
        {
            Log.Warning("not find: " + key);
            return;
        }

        entry.count--;
    }

    public string LogStatusInfo()
    {
        var lines = new StringBuilder();
        int total = 0;
        double megabytes = 0;
        foreach (TextureInfo entry in mCached.Values)
        {
            if (entry.texture is null)
            {
                continue;
            }

            double size = entry.texture.RuntimeMemorySize / (double)(1 << 20);
            total++;
            megabytes += size;
            lines.Append(string.Format(CultureInfo.InvariantCulture,
                "References: {0} <-- <color=green>{4:F1}MB {1}</color> writable: {2}   GO: <color=green>{3}</color>\n",
                entry.count, entry.path.PadRight(60), (entry.writeable ? "True" : "False").PadRight(10), entry.gameObjectName, size));
        }

        string head = string.Format(CultureInfo.InvariantCulture, "Total Textures: {0}  <color=red>Memories: {1:F1}MB/{2:F1}MB</color>\n",
            total, megabytes, GC.GetTotalMemory(false) / (double)(1 << 20));
        return (head + lines).Replace('\\', '/');
    }

    public void DisposeDynamicAsset()
    {
        PackedResources.UnloadUnused();
        FullCollection.Start();
    }

    protected override void Init() => StartRoutine(CheckReference());

    private IEnumerator CheckReference()
    {
        while (IsActiveAndEnabled)
        {
            if (logDetails)
            {
                Log.Info(LogStatusInfo());
            }

            yield return G.OneSecond;
            foreach (string key in mCached.Keys.ToArray())
            {
                yield return mCached[key].Dispose();
            }

            yield return G.OneSecond;
            if (isAutoCallEngynReleaseEnabled)
            {
                DisposeDynamicAsset();
            }
        }
    }
}
