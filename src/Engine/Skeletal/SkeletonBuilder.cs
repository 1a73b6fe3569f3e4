/*
 * Gathers bones, slots, atlas regions, skins, events and animations into one SkeletonData through
 * chained calls that each return the builder. Names are resolved at the moment of the call, so
 * order matters: a parent before its child bone, a bone before its slots, a page before its
 * regions, and slots and regions before the attachments that use them. Build returns the instance
 * being filled, not a copy, so later calls on the builder still change it.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Authors skeleton data in code (placeholder characters) and is what the JSON reader uses.
/// A reference to a missing bone, slot, region or event is logged and that item is skipped.
/// </summary>
public sealed class SkeletonBuilder
{
    private readonly SkeletonData data = new();
    private Atlas? atlas;
    private AtlasPage? page;

    public SkeletonBuilder(string name) => data.Name = name;

    public SkeletonBuilder DefaultMix(float seconds)
    {
        data.DefaultMix = Math.Max(0f, seconds);
        return this;
    }

    public SkeletonBuilder Bone(string name, string? parent = null, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f, float length = 0f)
    {
        BoneData? parentData = null;
        // The lookup runs only for a named parent; a bone without one keeps parentData null and
        // goes on to the root check.
        if (parent is not null && (parentData = data.FindBone(parent)) is null)
        {
            return Skip($"bone '{name}': parent bone '{parent}' is not defined before it");
        }

        if (parent is null && data.Bones.Count > 0)
        {
            return Skip($"bone '{name}': only the first bone may be a root");
        }

        // The index passed is the bone's place in the list, and a parent has to be there already.
        // Skeleton's constructor relies on both: it creates bones in one pass and takes each
        // parent from bones[Parent.Index].
        data.Bones.Add(new BoneData(data.Bones.Count, name, parentData)
        {
            X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY, Length = length,
        });
        return this;
    }

    public SkeletonBuilder Slot(string name, string bone, string? attachment = null, Color? color = null)
    {
        BoneData? boneData = data.FindBone(bone);
        if (boneData is null)
        {
            return Skip($"slot '{name}': bone '{bone}' is not defined");
        }

        // Call order becomes drawing order, back to front. The attachment name is stored
        // unchecked, so the attachment itself may be added afterwards.
        data.Slots.Add(new SlotData(data.Slots.Count, name, boneData) { AttachmentName = attachment, Color = color ?? Color.White });
        return this;
    }

    /// <summary>Starts a new atlas page; regions added next belong to it.</summary>
    public SkeletonBuilder Page(string name, int width, int height, Material? material = null)
    {
        // All pages share one atlas, made on the first call. Without a page data.Atlases stays
        // empty, which FindRegion takes as a skeleton meant to have no textures.
        if (atlas is null)
        {
            atlas = new Atlas();
            data.Atlases.Add(atlas);
        }

        page = atlas.AddPage(new AtlasPage(name, width, height, material));
        return this;
    }

    /// <summary>A region of the current page, in pixels from the page's top-left corner.</summary>
    public SkeletonBuilder Region(string name, int x, int y, int width, int height, bool rotate = false,
        float offsetX = 0f, float offsetY = 0f, int originalWidth = 0, int originalHeight = 0)
    {
        if (page is null || atlas is null)
        {
            return Skip($"region '{name}': no atlas page");
        }

        AtlasRegion region = AtlasRegion.FromPixels(name, page, x, y, width, height);
        region.Rotate = rotate;
        region.OffsetX = offsetX;
        region.OffsetY = offsetY;
        // An original size of 0 or less falls back to the region's own: width 64 with
        // originalWidth 0 gives 64.
        region.OriginalWidth = originalWidth > 0 ? originalWidth : width;
        region.OriginalHeight = originalHeight > 0 ? originalHeight : height;
        atlas.AddRegion(region);
        return this;
    }

    /// <summary>A rectangle attachment of a skin (created on first use; "default" is the default skin).</summary>
    public SkeletonBuilder RegionAttachment(string skin, string slot, string name, float width, float height, string? region = null,
        float x = 0f, float y = 0f, float rotation = 0f, Color? color = null)
    {
        var attachment = new RegionAttachment(name)
        {
            Path = region ?? name, X = x, Y = y, Rotation = rotation, Width = width, Height = height, Color = color ?? Color.White,
        };
        attachment.SetRegion(FindRegion(attachment.Path, name));
        return Attach(skin, slot, name, attachment);
    }

    /// <summary>A mesh attachment: vertices in the bone's space, UVs across the region (0..1, v downwards).</summary>
    public SkeletonBuilder MeshAttachment(string skin, string slot, string name, Vector2[] vertices, Vector2[] regionUvs, int[] triangles,
        string? region = null, Color? color = null)
    {
        // Four vertices need four UVs and indices from 0 to 3, in groups of three. Empty arrays
        // pass too; drawing leaves out a mesh without triangles.
        if (vertices.Length != regionUvs.Length || triangles.Any(t => t < 0 || t >= vertices.Length) || triangles.Length % 3 != 0)
        {
            return Skip($"mesh '{name}': vertices, UVs and triangles do not match");
        }

        // Aggregate without a seed throws on an empty array, hence the zero fallback. Vertices
        // (-10, 0), (30, 0) and (30, 20) give a size of 40 by 20.
        Vector2 min = vertices.Length > 0 ? vertices.Aggregate(Vector2.Min) : Vector2.Zero;
        Vector2 max = vertices.Length > 0 ? vertices.Aggregate(Vector2.Max) : Vector2.Zero;
        var mesh = new MeshAttachment(name, vertices, regionUvs, triangles)
        {
            Path = region ?? name, Width = max.X - min.X, Height = max.Y - min.Y, Color = color ?? Color.White,
        };
        mesh.SetRegion(FindRegion(mesh.Path, name));
        return Attach(skin, slot, name, mesh);
    }

    public SkeletonBuilder Event(string name, int intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        data.Events.Add(new EventData(name) { Int = intValue, Float = floatValue, String = stringValue ?? string.Empty });
        return this;
    }

    /// <summary>An animation; its duration is the given one, or the last key's time when 0 or less.</summary>
    public SkeletonBuilder Animation(string name, float duration, Action<AnimationBuilder>? keys = null)
    {
        var builder = new AnimationBuilder(data);
        keys?.Invoke(builder);
        // A repeated name replaces the earlier animation and moves to the end: walk, run becomes
        // run, walk. The count can stay the same, so SkeletonData.FindAnimation checks names as
        // well as the count.
        data.Animations.RemoveAll(a => a.Name == name);
        data.Animations.Add(builder.Build(name, duration));
        return this;
    }

    public SkeletonData Build()
    {
        // Gives even empty data a bone, so Skeleton.RootBone is not null.
        if (data.Bones.Count == 0)
        {
            Bone("root");
        }

        data.DefaultSkin ??= data.FindSkin("default");
        return data;
    }

    private SkeletonBuilder Attach(string skinName, string slotName, string name, Attachment attachment)
    {
        SlotData? slot = data.FindSlot(slotName);
        if (slot is null)
        {
            return Skip($"attachment '{name}': slot '{slotName}' is not defined");
        }

        // The skin is looked up or created only after the slot is found, so a skipped attachment
        // leaves no empty skin behind.
        Skin? skin = data.FindSkin(skinName);
        if (skin is null)
        {
            skin = new Skin(skinName);
            data.Skins.Add(skin);
            if (skinName == "default")
            {
                data.DefaultSkin = skin;
            }
        }

        skin.SetAttachment(slot.Index, name, attachment);
        return this;
    }

    private AtlasRegion? FindRegion(string path, string attachment)
    {
        AtlasRegion? region = data.FindRegion(path);
        if (region is null && data.Atlases.Count > 0)
        {
            Log.Warning($"Skeleton '{data.Name}': region '{path}' of attachment '{attachment}' is not in the atlas; it draws untextured");
        }

        return region;
    }

    /// <summary>
    /// Returning the builder keeps the chain going, but items that name the skipped one are skipped
    /// in turn: a lost bone takes its slots, and they their attachments.
    /// </summary>
    private SkeletonBuilder Skip(string what)
    {
        Log.Error($"Skeleton '{data.Name}': {what}; skipped");
        return this;
    }
}
