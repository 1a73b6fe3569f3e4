using Engine.Core;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Shared skeleton data of a character kind: read once (from JSON or built in code) and used by
/// every skeleton component that points at it. Copies of a template share the asset.
/// </summary>
public sealed class SkeletonDataAsset : EngineObject
{
    private readonly string? json;
    private SkeletonData? data;
    private AnimationStateData? stateData;
    private bool failed;

    private SkeletonDataAsset(string name, SkeletonData? data, string? json, float scale, IReadOnlyDictionary<string, Material>? materials)
        : base(name)
    {
        this.data = data;
        this.json = json;
        Scale = scale;
        PageMaterials = materials;
    }

    public float Scale { get; }

    public IReadOnlyDictionary<string, Material>? PageMaterials { get; }

    public static SkeletonDataAsset FromData(SkeletonData data) => new(data.Name, data, null, 1f, null);

    /// <summary>An asset read from JSON on first use; <paramref name="pageMaterials"/> gives each atlas page its material by page name.</summary>
    public static SkeletonDataAsset FromJson(string name, string json, float scale = 1f, IReadOnlyDictionary<string, Material>? pageMaterials = null) =>
        new(name, null, json, scale, pageMaterials);

    /// <summary>Reads the data and its mix table if that has not been done; true when it had not.</summary>
    internal bool ReadAhead()
    {
        bool unread = !IsRead;
        _ = GetAnimationStateData();
        return unread;
    }

    /// <summary>True once the data and its mix table are read, or found unusable.</summary>
    internal bool IsRead => stateData is not null || failed || (json is null && data is null);

    /// <summary>The data, read once; null (logged once) when it cannot be read.</summary>
    public SkeletonData? GetSkeletonData()
    {
        if (data is null && !failed && json is not null)
        {
            data = SkeletonJson.Read(json, Scale, PageMaterials);
            failed = data is null;
            if (failed)
            {
                Log.Error($"Skeleton data '{Name}' is unusable; its skeletons stay empty");
            }
        }

        return data;
    }

    /// <summary>The mix table shared by every animation state made from this asset.</summary>
    public AnimationStateData? GetAnimationStateData()
    {
        SkeletonData? d = GetSkeletonData();
        if (d is null)
        {
            return null;
        }

        return stateData ??= new AnimationStateData(d);
    }

    internal override void DestroyNow() => MarkDestroyed();
}
