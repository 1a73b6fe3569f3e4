/*
 * Keeps pages and regions in the order they were added and finds them by exact name in a linear
 * scan, so the first of two equal names wins and a miss gives null.
 */
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>Pages and the named regions packed into them.</summary>
public sealed class Atlas
{
    private readonly List<AtlasPage> pages = new();
    private readonly List<AtlasRegion> regions = new();

    public IReadOnlyList<AtlasPage> Pages => pages;

    public IReadOnlyList<AtlasRegion> Regions => regions;

    /// <summary>The pages' materials in page order.</summary>
    public IEnumerable<Material> Materials => pages.Where(p => p.Material is not null).Select(p => p.Material!);

    public AtlasPage AddPage(AtlasPage page)
    {
        pages.Add(page);
        return page;
    }

    public AtlasRegion AddRegion(AtlasRegion region)
    {
        // The count before the add is the position the region is about to take, so the first gets
        // 0; this must stay ahead of the add.
        region.Index = regions.Count;
        regions.Add(region);
        return region;
    }

    public AtlasPage? FindPage(string name) => pages.FirstOrDefault(p => p.Name == name);

    public AtlasRegion? FindRegion(string name) => regions.FirstOrDefault(r => r.Name == name);
}
