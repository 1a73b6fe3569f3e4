using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A component that draws into cameras' pictures: sprites, meshes, lines, skeletons, particles.
/// The frame picture asks every active, enabled renderer whose layer the camera sees to
/// <see cref="Collect"/> its items.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerName = "Default";

    protected Renderer() => FramePicture.EnsureRunning();

    // Renderers shown or hidden anywhere, so the kept lists of shown renderers know to look again.
    private static long shownChanges;

    internal static long ShownChanges => Interlocked.Read(ref shownChanges);

    private protected override void OnShownChanged() => Interlocked.Increment(ref shownChanges);

    // The rank is looked up by name in the layer table: kept until the name or the table changes.
    private int sortingLayerRank;
    private int rankVersion = -1;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
            rankVersion = -1;
        }
    }

    public int SortingLayerRank
    {
        get
        {
            int version = SortingLayers.Version;
            if (rankVersion != version)
            {
                sortingLayerRank = SortingLayers.RankOf(sortingLayerName);
                rankVersion = version;
            }

            return sortingLayerRank;
        }
    }

    public int SortingOrder { get; set; }

    // Materials beyond the first, for a mesh drawn in parts.
    private Material?[] moreMaterials = [];

    /// <summary>The material shared by every object that uses it (the first of <see cref="SharedMaterials"/>).</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>Every material of the renderer, in order; setting it replaces them all (the first becomes <see cref="SharedMaterial"/>).</summary>
    public Material?[] SharedMaterials
    {
        get
        {
            if (SharedMaterial is null && moreMaterials.Length == 0)
            {
                return [];
            }

            return [SharedMaterial, .. moreMaterials];
        }

        set
        {
            SharedMaterial = value.Length > 0 ? value[0] : null;
            moreMaterials = value.Length > 1 ? value[1..] : [];
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use.</summary>
    public Material? Material
    {
        get
        {
            if (SharedMaterial is not null && !ownsMaterial)
            {
                SharedMaterial = new Material(SharedMaterial);
                ownsMaterial = true;
            }

            return SharedMaterial;
        }

        set
        {
            SharedMaterial = value;
            ownsMaterial = value is not null;
        }
    }

    private bool ownsMaterial;

    /// <summary>World-space bounds of what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Adds this renderer's items for <paramref name="camera"/> to <paramref name="list"/>.</summary>
    protected internal abstract void Collect(DrawList list, Camera camera);

    /// <summary>Fills the ordering fields of an item from this renderer.</summary>
    protected void StampOrder(DrawItem item, Camera camera)
    {
        item.Source = this;
        item.SortingLayerRank = SortingLayerRank;
        item.SortingOrder = SortingOrder;
        item.Distance = camera.DistanceAlongView(Transform.Position);
    }

    /// <summary>Fills the ordering fields of the items from <paramref name="first"/> on, all alike: the fields are worked out once.</summary>
    protected void StampOrder(DrawList list, int first, Camera camera)
    {
        IReadOnlyList<DrawItem> items = list.Items;
        if (first >= items.Count)
        {
            return;
        }

        int rank = SortingLayerRank;
        int order = SortingOrder;
        float distance = camera.DistanceAlongView(Transform.Position);
        for (int i = first; i < items.Count; i++)
        {
            DrawItem item = items[i];
            item.Source = this;
            item.SortingLayerRank = rank;
            item.SortingOrder = order;
            item.Distance = distance;
        }
    }
}
