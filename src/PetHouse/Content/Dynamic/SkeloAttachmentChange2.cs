/*
 * Swaps pictures on a skeletal character by adding remapped attachments to a skin that belongs to
 * this character alone. ChangeTexture and ChangeTexture2 differ only in the two functions they
 * pass to Swap: one builds a region with its material, the other fits a clone of the old
 * attachment to it. Swap prepares the custom skin, finds the entry to replace, stores the clone
 * and shows it in the slot. It also records the replaced entry, which ChangeSkin consults when it
 * carries changes over. ChangeSkin installs a different skin object, so the next Swap builds a new
 * custom skin from that one.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Skeletal;
using PetHouse.Content.Bundles;

namespace PetHouse.Content.Dynamic;

/// <summary>
/// Dresses a skeletal character: a slot's picture is swapped for another texture in a skin of
/// the character's own, keeping the slot's geometry, and skins are switched keeping the swaps.
/// </summary>
public sealed class SkeloAttachmentChange2 : Behaviour
{
    public const string ClothNoneResource = "UI/Cloth/none";
    public const string SwapShader = "Skelo/Sprite/Unlit";
    public const int StencilAlways = 8;

    /// <summary>World units per texture pixel of a swapped picture.</summary>
    public const float PixelScale = 0.01f;

    /// <summary>
    /// A region wider than this keeps the attachment's size; at 16 pixels or less the new picture
    /// sets the size.
    /// </summary>
    private const int KeepSizeAbovePixels = 16;

    private readonly Dictionary<string, Material> m_slotDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by Swap and kept across skin changes, since ChangeSkin uses its keys to decide which
    /// entries to carry.
    /// </summary>
    private readonly Dictionary<SkinEntry, string> m_AttachmentDict = new();
    private SkeletonAnimation? skeleton;
    private Skin? customSkin;
    private Material? sourceMaterial;

    public Texture2D? TextureNone { get; private set; }

    /// <summary>The character's own skin that holds the swapped attachments (null before the first swap).</summary>
    public Skin? CustomSkin => customSkin;

    /// <summary>The material of the latest swap per slot.</summary>
    public IReadOnlyDictionary<string, Material> SlotMaterials => m_slotDict;

    /// <summary>The replaced skin entries, by the slot they were in.</summary>
    public IReadOnlyDictionary<SkinEntry, string> ReplacedEntries => m_AttachmentDict;

    public void Preload() => TextureNone = ResourcesManager.LoadResources<Texture2D>(ClothNoneResource);

    /// <summary>Shows <paramref name="texture"/> in the slot in place of its attachment at <paramref name="slotIndex"/>; nothing without a texture.</summary>
    public void ChangeTexture(SkeletonAnimation skeletonAnimation, string slotName, Texture2D? texture, int maskFunction = StencilAlways, int slotIndex = 0, bool isUsePMA = false)
    {
        // Without a usable texture the slot keeps what it shows; nothing is restored or blanked
        // here.
        if (texture is null || texture.IsDestroyed)
        {
            return;
        }

        Swap(skeletonAnimation, slotName, maskFunction, slotIndex, texture.Name, material => CreateRegion(texture, material, maskFunction, isUsePMA),
            (attachment, region) => Remap(attachment, region, useTrimmedSize: false));
    }

    /// <summary>One swap per slot name with the texture of the sprite at the same position.</summary>
    public void ChangeTexture(SkeletonAnimation skeletonAnimation, IReadOnlyList<string> slotNames, IReadOnlyList<Sprite?> sprites)
    {
        for (int i = 0; i < slotNames.Count; i++)
        {
            // Slots beyond the end of the sprite list, or with a null sprite, get a null texture
            // and stay unchanged.
            ChangeTexture(skeletonAnimation, slotNames[i], i < sprites.Count ? sprites[i]?.Texture : null, StencilAlways, 0, false);
        }
    }

    /// <summary>The swap with the picture of a dynamic asset, sized by its untrimmed picture when it was trimmed.</summary>
    public void ChangeTexture2(SkeletonAnimation skeletonAnimation, string slotName, DynamicAssetData? dynamicAssetData, int maskFunction = StencilAlways, int slotIndex = 0)
    {
        if (dynamicAssetData is null)
        {
            return;
        }

        // The region function can return null when the asset's texture is not available, in which
        // case Swap stops before touching the slot.
        Swap(skeletonAnimation, slotName, maskFunction, slotIndex, dynamicAssetData.Name, material => CreateRegion(dynamicAssetData, material, maskFunction),
            (attachment, region) => Remap(attachment, region, dynamicAssetData.IsTrimValid));
    }

    /// <summary>
    /// Switches the character to the named skin, returning every slot to its setup attachment;
    /// with <paramref name="keepChanged"/> the entries earlier swaps replaced come along.
    /// </summary>
    public void ChangeSkin(SkeletonAnimation skeletonAnimation, string skinName, bool keepChanged, bool cloneMeshesAsLinked)
    {
        skeleton ??= skeletonAnimation;
        Skeleton? sk = skeleton.Skeleton;
        if (sk is null)
        {
            return;
        }

        // An unknown name is not refused: the skeleton is then given a null skin and its slots
        // still return to setup.
        Skin? shared = sk.Data.FindSkin(skinName);

        // The skin data is shared by every character of its kind: this one gets a copy of its own.
        Skin? next = shared is null ? null : CopyOf(shared);
        if (next is not null && sk.Skin is { } current && keepChanged)
        {
            foreach (SkinEntry entry in current.Entries)
            {
                if (m_AttachmentDict.ContainsKey(entry))
                {
                    // Carried attachments are cloned, so the old and new skins do not hold the
                    // same object. A linked mesh shares its parent's geometry, while a copy has
                    // its own.
                    Attachment carried = cloneMeshesAsLinked && entry.Attachment is MeshAttachment mesh ? mesh.NewLinkedMesh() : entry.Attachment.Copy();
                    next.SetAttachment(entry.SlotIndex, entry.Name, carried);
                }
            }
        }

        // The skin goes in first, so that the slots find their setup attachments in the new one.
        sk.SetSkin(next);
        sk.SetSlotsToSetupPose();
    }

    /// <summary>
    /// Uses SwapShader whatever shader the source has, and takes only the source's properties. The
    /// overload for dynamic assets keeps the source's shader instead.
    /// </summary>
    public AtlasRegion CreateRegion(Texture2D texture, Material? source, int maskFunction, bool isUsePma)
    {
        var material = new Material(SwapShader);
        if (source is not null)
        {
            material.CopyPropertiesFromMaterial(source);
        }

        // The blend settings are changed only when there is no source or the source already uses
        // SwapShader; under another shader the copied properties stand.
        if (isUsePma && (source is null || source.ShaderName == SwapShader))
        {
            material.DisableKeyword("_ALPHABLEND_ON");
            material.EnableKeyword("_ALPHAPREMULTIPLY_ON");
            material.SetFloat("_SrcBlend", 1f);
            material.SetFloat("_DstBlend", 10f);
        }

        // Mask and texture are set after the copy, which would otherwise overwrite them with the
        // source's values.
        material.SetFloat("_StencilComp", maskFunction);
        material.Name = texture.Name + (source?.ShaderName ?? string.Empty);
        material.MainTexture = texture;
        return WholeRegion(texture, material, texture.Width, texture.Height, 0f, 0f);
    }

    public AtlasRegion? CreateRegion(DynamicAssetData data, Material? source, int maskFunction)
    {
        // An empty path, a missing manager and a texture that is not found all end in null, which
        // the caller must handle.
        Texture2D? texture = string.IsNullOrEmpty(data.path) ? null : DynamicAssetManager.Instance?.GetTexture(data.path, false, string.Empty);
        if (texture is null)
        {
            return null;
        }

        Material material;
        if (source is not null)
        {
            material = new Material(source.ShaderName);
            material.CopyPropertiesFromMaterial(source);
        }
        else
        {
            material = new Material(SwapShader);
        }

        material.SetFloat("_StencilComp", maskFunction);
        // A texture named "hat.png.bytes" gives "hat" followed by the source's shader name.
        material.Name = texture.Name.Replace(".png.bytes", string.Empty, StringComparison.Ordinal) + (source?.ShaderName ?? string.Empty);
        material.SetTexture("_MainTex", texture);
        // A trimmed picture keeps its full size and the trim position next to its real size: 150 x
        // 60 pixels cut from 200 x 100 at (10, 20) gives width 150, original width 200 and offset
        // (10, 20). trimInfo is read only when IsTrimValid holds.
        bool trimmed = data.IsTrimValid;
        return WholeRegion(texture, material,
            trimmed ? data.trimInfo!.originWidth : texture.Width,
            trimmed ? data.trimInfo!.originHeight : texture.Height,
            trimmed ? data.trimInfo!.trimRect.X : 0f,
            trimmed ? data.trimInfo!.trimRect.Y : 0f);
    }

    /// <summary>A copy of <paramref name="attachment"/> that draws <paramref name="region"/>.</summary>
    public static Attachment GetRemappedClone(Attachment attachment, AtlasRegion region, bool cloneMeshAsLinked, bool useOriginalRegionSize, float scale, bool useTrimedTextureOriginalSize)
    {
        switch (attachment)
        {
            case RegionAttachment r:
            {
                var copy = (RegionAttachment)r.Copy();
                // The offset update is held back until the size below is final, then done once by
                // UpdateOffset.
                copy.SetRegion(region, updateOffset: false);
                // For a region of 150 x 60 with original size 200 x 100 and scale 0.01, the first
                // branch gives 2 x 1 and the second 1.5 x 0.6. With useOriginalRegionSize alone,
                // the attachment's own width and height stay. The first flag wins when both are
                // set.
                if (useTrimedTextureOriginalSize)
                {
                    copy.Width = region.OriginalWidth * scale;
                    copy.Height = region.OriginalHeight * scale;
                }
                else if (!useOriginalRegionSize)
                {
                    copy.Width = region.Width * scale;
                    copy.Height = region.Height * scale;
                }

                copy.UpdateOffset();
                return copy;
            }

            case MeshAttachment mesh:
            {
                // The size flags and scale have no effect on meshes, whose vertices fix the shape;
                // only the texture coordinates are remapped.
                MeshAttachment copy = cloneMeshAsLinked ? mesh.NewLinkedMesh() : (MeshAttachment)mesh.Copy();
                copy.SetRegion(region, updateUVs: true);
                return copy;
            }

            default:
                return attachment.Copy();
        }
    }

    protected override void Start() => Preload();

    private static Skin CopyOf(Skin skin)
    {
        var copy = new Skin(skin.Name);
        // The new skin gets the entries of the shared one, so entries set on it later do not land
        // in the shared skin data.
        copy.AddSkin(skin);
        return copy;
    }

    private static AtlasRegion WholeRegion(Texture2D texture, Material material, int originalWidth, int originalHeight, float offsetX, float offsetY)
    {
        return new AtlasRegion(texture.Name, AtlasPage.FromMaterial(material))
        {
            Width = texture.Width,
            Height = texture.Height,
            OriginalWidth = originalWidth,
            OriginalHeight = originalHeight,
            Index = -1,
            Rotate = false,
            OffsetX = offsetX,
            OffsetY = offsetY,
            U = 0f,
            V = 1f,
            U2 = 1f,
            V2 = 0f,
        };
    }

    private static Attachment Remap(Attachment attachment, AtlasRegion region, bool useTrimmedSize)
    {
        // An attachment without a region also counts as small and takes its size from the picture.
        // A small placeholder given a 200 x 100 texture becomes 2 x 1 units.
        bool keepSize = RegionOf(attachment) is { Width: > KeepSizeAbovePixels };
        return GetRemappedClone(attachment, region, true, keepSize, PixelScale, useTrimmedSize);
    }

    private static AtlasRegion? RegionOf(Attachment attachment) => attachment switch
    {
        RegionAttachment r => r.Region,
        MeshAttachment m => m.Region,
        _ => null,
    };

    /// <summary>
    /// makeRegion runs only after slot and entry are found, so a failed lookup creates no material.
    /// The custom skin is installed earlier and stays even if the slot is unknown.
    /// </summary>
    private void Swap(SkeletonAnimation skeletonAnimation, string slotName, int maskFunction, int slotIndex, string pictureName,
        Func<Material?, AtlasRegion?> makeRegion, Func<Attachment, AtlasRegion, Attachment> remap)
    {
        skeleton ??= skeletonAnimation;
        // The first material of the first atlas serves as the template for all swaps; without one,
        // the region functions start from a plain SwapShader material.
        sourceMaterial ??= skeletonAnimation.SkeletonDataAsset?.GetSkeletonData()?.Atlases.FirstOrDefault()?.Materials.FirstOrDefault();
        Skeleton? sk = skeleton.Skeleton;
        if (sk is null)
        {
            return;
        }

        // True on the first swap and whenever another skin has been set since, as ChangeSkin does.
        if (customSkin is null || !ReferenceEquals(customSkin, sk.Skin))
        {
            // The copy keeps the skin's name, so the character still reads as wearing that skin.
            Skin basis = sk.Skin ?? sk.Data.DefaultSkin ?? new Skin("default");
            customSkin = basis.GetUnsharedCopy(basis.Name, sk.Data.DefaultSkin);
            sk.SetSkin(customSkin);
            // Poses the slots again now that the skin has been replaced.
            skeleton.AnimationState?.Apply(sk);
        }

        Slot? slot = sk.FindSlot(slotName);
        if (slot is null)
        {
            return;
        }

        var entries = new List<SkinEntry>();
        customSkin.GetAttachments(slot.Index, entries);
        // slotIndex is a position among this slot's entries in the skin, not the slot's place in
        // the skeleton.
        if (slotIndex < 0 || slotIndex >= entries.Count || entries[slotIndex].Attachment is null)
        {
            Log.Warning("Not attachment found for slot: " + slotName, this);
            return;
        }

        SkinEntry entry = entries[slotIndex];
        string name = entry.Name;
        Attachment? old = customSkin.GetAttachment(slot.Index, name);
        if (old is null)
        {
            return;
        }

        // Set on the atlas material itself, so parts still drawn with it follow the same mask as
        // the swaps.
        sourceMaterial?.SetFloat("_StencilComp", maskFunction);
        AtlasRegion? region = makeRegion(sourceMaterial);
        if (region is null)
        {
            return;
        }

        Attachment swapped = remap(old, region);
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("Attachment name is empty when change texture of slot: " + slotName, this);
        }

        // The clone gets a name of its own, so the replaced entry stays in the skin beside it:
        // "hat" with picture "red" is stored as "hat_red".
        swapped.Name = name + "_" + pictureName;
        customSkin.SetAttachment(slot.Index, swapped.Name, swapped);
        if (region.Page.Material is { } material)
        {
            m_slotDict[slotName] = material;
        }

        // Earlier swaps take the new mask too, so the latest call decides it for all swapped
        // slots.
        foreach (Material m in m_slotDict.Values)
        {
            m.SetFloat("_StencilComp", maskFunction);
        }

        // Storing the clone in the skin does not show it; the slot has to be pointed at it.
        slot.Attachment = swapped;
        m_AttachmentDict[entry] = slotName;
    }
}
