/*
 * Replaces the attachment in a slot directly on the skeleton, giving the new one a region and a
 * material built from a single texture. ChangeTexture finds the slot and hands it to the creator
 * for its attachment kind; both creators use CreateRegion and MaterialFor, then record the
 * material under the slot's name. That record also tells which slots are swapped, which decides
 * what a null texture does. Preload, run by Start, has to come before a null texture can blank an
 * unswapped slot.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using PetHouse.Content.Bundles;

namespace PetHouse.Content.Dynamic;

/// <summary>
/// The simpler swap: the slot's current attachment is replaced by one of the same kind that
/// draws a whole texture with a material of its own; no skins are touched.
/// </summary>
public sealed class SkeloAttachmentChange : Behaviour
{
    private readonly Dictionary<string, Material> m_slotDict = new(StringComparer.Ordinal);
    private SkeletonAnimation? skeleton;
    private Renderer? render;

    public Texture2D? TextureNone { get; private set; }

    public IReadOnlyDictionary<string, Material> SlotMaterials => m_slotDict;

    public void Preload() => TextureNone = ResourcesManager.LoadResources<Texture2D>(SkeloAttachmentChange2.ClothNoneResource);

    /// <summary>Shows the texture in the slot; without one, a swapped slot returns to its setup attachment and any other shows the empty picture.</summary>
    public void ChangeTexture(SkeletonAnimation skeletonAnimation, Renderer? renderer, string slotName, Texture2D? texture)
    {
        // The first skeleton and the first non-null renderer are kept for all later calls, so one
        // component serves one character.
        skeleton ??= skeletonAnimation;
        render ??= renderer;
        Skeleton? sk = skeleton.Skeleton;
        Slot? slot = sk?.FindSlot(slotName);
        if (sk is null || slot is null)
        {
            return;
        }

        if (texture is null)
        {
            texture = TextureNone;
            // A recorded material means the slot is swapped: it is destroyed and the setup
            // attachment, or none if the setup has none, comes back. Otherwise the empty picture
            // goes through the normal swap below.
            if (m_slotDict.Remove(slotName, out Material? made))
            {
                Destroy(made);
                slot.Attachment = slot.Data.AttachmentName is null ? null : sk.GetAttachment(slot.Index, slot.Data.AttachmentName);
                return;
            }
        }

        m_slotDict.Remove(slotName);
        // An empty slot or another kind of attachment is left as it is.
        switch (slot.Attachment)
        {
            case RegionAttachment:
                CreateRegionAttachmentByTexture(slot, texture);
                break;
            case MeshAttachment:
                CreateMeshAttachmentByTexture(slot, texture);
                break;
        }
    }

    public void ChangeTexture(SkeletonAnimation skeletonAnimation, Renderer? renderer, IReadOnlyList<string> slotNames, IReadOnlyList<Sprite?> sprites)
    {
        for (int i = 0; i < slotNames.Count; i++)
        {
            // A slot without a sprite still gets a call with null: with three names and two
            // sprites, the third slot is restored or blanked.
            ChangeTexture(skeletonAnimation, renderer, slotNames[i], i < sprites.Count ? sprites[i]?.Texture : null);
        }
    }

    public Material? CreateRegionAttachmentByTexture(Slot slot, Texture2D? texture)
    {
        if (slot.Attachment is not RegionAttachment old || texture is null)
        {
            return null;
        }

        AtlasRegion region = CreateRegion(texture);
        // A new attachment is built and the old one is left unmodified. It takes over the old size
        // and placement, so the picture stretches to the old rectangle whatever its own pixel
        // size.
        var swapped = new RegionAttachment(old.Name)
        {
            Width = old.Width,
            Height = old.Height,
            Path = old.Path,
            X = old.X,
            Y = old.Y,
            Rotation = old.Rotation,
            ScaleX = old.ScaleX,
            ScaleY = old.ScaleY,
            Color = old.Color,
        };
        Material material = MaterialFor(texture, region);
        swapped.SetRegion(region);
        slot.Attachment = swapped;
        m_slotDict[slot.Name] = material;
        return material;
    }

    public Material? CreateMeshAttachmentByTexture(Slot slot, Texture2D? texture)
    {
        if (slot.Attachment is not MeshAttachment old || texture is null)
        {
            return null;
        }

        AtlasRegion region = CreateRegion(texture);
        var swapped = (MeshAttachment)old.Copy();
        Material material = MaterialFor(texture, region);
        // The copied mesh keeps its shape, but its texture coordinates still belong to the old
        // region and must be recomputed for the new one.
        swapped.SetRegion(region, updateUVs: true);
        slot.Attachment = swapped;
        m_slotDict[slot.Name] = material;
        return material;
    }

    /// <summary>A region over the whole texture on a page of its own.</summary>
    public AtlasRegion CreateRegion(Texture2D texture)
    {
        // This changes the texture itself, and so affects its other users too. Clamping stops the
        // edges from sampling the opposite side.
        texture.WrapMode = TextureWrapMode.Clamp;
        var page = new AtlasPage(texture.Name, texture.Width, texture.Height);
        return new AtlasRegion(texture.Name, page)
        {
            Width = texture.Width,
            Height = texture.Height,
            OriginalWidth = texture.Width,
            OriginalHeight = texture.Height,
            Rotate = false,
            U = 0f,
            V = 1f,
            U2 = 1f,
            V2 = 0f,
        };
    }

    /// <summary>
    /// Covers this object's own shared material and the swaps made so far. Later swaps take their
    /// queue from the renderer given to ChangeTexture.
    /// </summary>
    public void UpdateRenderQuene(int renderQueue)
    {
        Renderer? own = GetComponent<Renderer>();
        if (own?.SharedMaterial is { } material)
        {
            material.RenderQueue = renderQueue;
        }

        foreach (Material m in m_slotDict.Values)
        {
            m.RenderQueue = renderQueue;
        }
    }

    protected override void Start() => Preload();

    private Material MaterialFor(Texture2D texture, AtlasRegion region)
    {
        var material = new Material("Sprites/Default") { MainTexture = texture };
        if (render?.SharedMaterial is { } source)
        {
            material.RenderQueue = source.RenderQueue;
        }

        // CreateRegion leaves the page without a material, so this has to happen before the region
        // is used for drawing.
        region.Page.Material = material;
        return material;
    }
}
