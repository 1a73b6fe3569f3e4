using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;
using Engine.Skeletal;

namespace PetHouse.Content.Dynamic;

/// <summary>
/// Changes what a skeletal character wears by painting over private copies of its atlas pages:
/// a swap draws the new picture into the rectangle the slot's region holds on its page, and the
/// skins, attachments and meshes stay as they are.
/// </summary>
public sealed class SkeloClothRender : Behaviour
{
    public const string PageShader = "Skelo/SkeloClothRender";

    private readonly List<Material> m_Materials = new();
    private readonly List<RenderTexture> m_RenderTextures = new();
    private readonly List<Texture> m_Textures = new();

    // Each copy with its own page copy, so a copy without a main texture never shifts the pairing.
    private readonly Dictionary<Material, RenderTexture> pageOf = new();
    private Skeleton? skeleton;
    private SkeletonAnimation? skeletonRender;

    public bool isAwake { get; private set; }

    public IReadOnlyList<Material> Materials => m_Materials;

    public IReadOnlyList<RenderTexture> RenderTextures => m_RenderTextures;

    public void Prepare()
    {
        skeletonRender ??= GetComponent<SkeletonAnimation>();
        skeleton ??= skeletonRender?.Skeleton ?? GetComponent<Engine.UI.SkeletonGraphic>()?.Skeleton;
    }

    public IEnumerator CoAwake()
    {
        Prepare();
        if (skeleton is null)
        {
            // The skeleton may be built by a component that wakes after this one.
            yield return null;
            Prepare();
        }

        m_Materials.Clear();
        pageOf.Clear();
        if (skeleton is not null)
        {
            foreach (Atlas atlas in skeleton.Data.Atlases)
            {
                foreach (Material original in atlas.Materials)
                {
                    var copy = new Material(original);
                    if (skeletonRender is not null)
                    {
                        skeletonRender.CustomMaterialOverride[original] = copy;
                    }

                    m_Materials.Add(copy);
                }
            }
        }

        m_RenderTextures.Clear();
        m_Textures.Clear();
        foreach (Material copy in m_Materials.ToArray())
        {
            Texture? page = copy.MainTexture;
            Log.Info("SkeloClothRender page: " + (page?.Name ?? "none"), this);
            if (page is not null)
            {
                var target = new RenderTexture(page.Width, page.Height, 0, page.Name + " (cloth)");
                copy.MainTexture = target;
                RenderToRenderTexture(target, page, 0f, 1f, 1f, 0f, false, false);
                m_RenderTextures.Add(target);
                m_Textures.Add(page);
                pageOf[copy] = target;
                FullCollection.Start();
            }

            yield return WaitForEndOfFrame.Instance;
        }

        PackedResources.UnloadUnused();
        isAwake = true;
        yield return null;
    }

    public AtlasRegion? GetAtlasRegion(string regionName)
    {
        Prepare();
        if (skeleton is null)
        {
            return null;
        }

        foreach (Atlas atlas in skeleton.Data.Atlases)
        {
            if (atlas.FindRegion(regionName) is { } region)
            {
                return region;
            }
        }

        return null;
    }

    public int GetRenderTextureIndex(string regionName)
    {
        string? pageMaterial = GetAtlasRegion(regionName)?.Page.Material?.Name;
        return pageMaterial is null ? -1 : m_Materials.FindIndex(m => m.Name == pageMaterial);
    }

    /// <summary>Draws <paramref name="newTexture"/> over the region's rectangle of its page copy (nothing before the copies exist).</summary>
    public void Cover(string regionName, Texture? newTexture)
    {
        AtlasRegion? region = GetAtlasRegion(regionName);
        int index = GetRenderTextureIndex(regionName);
        if (region is null || index < 0 || !pageOf.TryGetValue(m_Materials[index], out RenderTexture? page))
        {
            return;
        }

        RenderToRenderTexture(page, newTexture, region, false);
    }

    public IEnumerator CoCover(string regionName, Texture? newTexture)
    {
        while (!isAwake)
        {
            yield return null;
        }

        Cover(regionName, newTexture);
        yield return null;
    }

    public void ChangeTexture(SkeletonAnimation? skeletonAnimation, Renderer? renderer, string slotName, Texture? texture)
    {
        _ = renderer;
        skeleton ??= skeletonAnimation?.Skeleton;
        Prepare();
        if (skeleton?.FindSlot(slotName) is { Attachment: { } attachment })
        {
            StartRoutine(CoCover(RegionNameOf(attachment), texture));
        }
    }

    /// <summary>As the other form: a swap asked for before the page copies exist is drawn once they do.</summary>
    public void ChangeTexture(string slotName, Texture? texture) => ChangeTexture(null, null, slotName, texture);

    public void RenderToRenderTexture(RenderTexture renderTexture, Texture? texture, AtlasRegion region, bool applyPMA)
    {
        // Regions count v from the page's top; the drawing space counts it from the bottom.
        RenderToRenderTexture(renderTexture, texture, region.U, 1f - region.V, region.U2, 1f - region.V2, region.Rotate, applyPMA);
    }

    /// <summary>Draws the texture onto the quad (u, v)-(u2, v2) of the target, v growing upwards, turned when <paramref name="rotate"/>.</summary>
    public void RenderToRenderTexture(RenderTexture renderTexture, Texture? texture, float u, float v, float u2, float v2, bool rotate, bool applyPMA)
    {
        RenderTexture? previous = RenderTexture.Active;
        RenderTexture.Active = renderTexture;
        var material = new Material(PageShader);
        material.SetTexture("_MainTex", texture);
        material.SetFloat("_ApplyPMA", applyPMA ? 1f : 0f);
        var at00 = new Vector2(rotate ? u2 : u, v2);
        var at10 = new Vector2(u2, rotate ? v : v2);
        var at01 = new Vector2(u, rotate ? v2 : v);
        TextureDrawing.DrawQuad(renderTexture, texture, material, at00, at10, at01, Color.White);
        RenderTexture.Active = previous;
    }

    public void UnloadAssetWithCloth()
    {
        foreach (Texture page in m_Textures)
        {
            PackedResources.Unload(page);
        }

        m_Textures.Clear();
    }

    protected override void Awake() => StartRoutine(CoAwake());

    private static string RegionNameOf(Attachment attachment) => attachment switch
    {
        RegionAttachment { Region: { } r } => r.Name,
        MeshAttachment { Region: { } r } => r.Name,
        _ => attachment.Name,
    };
}
