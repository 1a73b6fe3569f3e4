/*
 * Describes one picture file and keeps sprites cut from it. Lookups search the sprites list in
 * order, while GetSprite builds a Sprite through SpriteInfo.CreateSprite on first request and then
 * keeps it in mSpriteDict by name. Once a name is built, later calls return that same sprite
 * whatever texture they pass.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;

namespace PetHouse.Content.Dynamic;

/// <summary>
/// An image file loaded at run time through <see cref="DynamicAssetManager"/>: its resource path,
/// how it was trimmed, and the named sprite rectangles cut from it.
/// </summary>
public sealed class DynamicAssetData : DataAsset
{
    public string? path;
    public TrimInfo? trimInfo;
    public List<SpriteInfo>? sprites;

    private readonly Dictionary<string, Sprite> mSpriteDict = new(StringComparer.Ordinal);

    public DynamicAssetData(string? name = null)
        : base(name)
    {
    }

    public int Count => sprites?.Count ?? 0;

    public bool IsTrimValid => trimInfo is not null && trimInfo.originWidth != 0 && trimInfo.originHeight != 0;

    private List<SpriteInfo> Sprites => sprites ??= new List<SpriteInfo>();

    /// <summary>An unnamed sprite stands for every name; else the first of that name.</summary>
    public SpriteInfo? GetSpriteInfo(string? name) =>
        Sprites.FirstOrDefault(s => string.IsNullOrEmpty(s.name)) ?? Sprites.FirstOrDefault(s => s.name == name);

    /// <summary>
    /// An exact match only: with one unnamed sprite, GetSpriteInfo("cat") returns it but
    /// Contains("cat") is false.
    /// </summary>
    public bool Contains(string? name) => Sprites.Any(s => s.name == name);

    /// <summary>Every sprite whose name holds all blank-separated words of <paramref name="match"/>, in any letter case.</summary>
    public List<SpriteInfo> GetListOfSprites(string? match)
    {
        if (string.IsNullOrEmpty(match))
        {
            // This is the asset's own list, so changes to it change the asset; a filtered result
            // is a new list.
            return Sprites;
        }

        string[] words = match.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return Sprites.Where(s => !string.IsNullOrEmpty(s.name) && words.All(w => s.name!.ToLowerInvariant().Contains(w, StringComparison.Ordinal))).ToList();
    }

    public Sprite? GetSprite(string spriteName, Texture2D? texture)
    {
        if (mSpriteDict.TryGetValue(spriteName, out Sprite? built))
        {
            return built;
        }

        SpriteInfo? info = Sprites.FirstOrDefault(s => s.name == spriteName);
        return info is null ? null : GetSprite(info, texture);
    }

    public Sprite? GetSprite(SpriteInfo spriteInfo, Texture2D? texture)
    {
        string key = spriteInfo.name ?? string.Empty;
        if (mSpriteDict.TryGetValue(key, out Sprite? built))
        {
            return built;
        }

        Sprite? sprite = spriteInfo.CreateSprite(texture, false);
        // A null is not stored, so a later call can try again, for instance with another texture.
        if (sprite is not null)
        {
            mSpriteDict[key] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// A null list counts as 0, so no index passes and sprites is not read.
    /// </summary>
    public SpriteInfo? RectAt(int index) => index >= 0 && index < Count ? sprites![index] : null;

    public void Remove(SpriteInfo spriteInfo) => Sprites.Remove(spriteInfo);

    public void Remove(IEnumerable<SpriteInfo> list)
    {
        // The argument may be the live list itself, as GetListOfSprites(null) returns it; the copy
        // keeps the removals from breaking the loop.
        foreach (SpriteInfo info in list.ToArray())
        {
            Sprites.Remove(info);
        }
    }

    public void Add(string name, Rect rect, string? guid)
    {
        SpriteInfo? existing = Sprites.FirstOrDefault(s => s.name == name);
        if (existing is not null)
        {
            // Updated in place: the pivot stays, and code already holding this SpriteInfo sees the
            // new rectangle.
            existing.rect = rect;
            existing.textureGUID = guid;
            return;
        }

        Sprites.Add(new SpriteInfo { name = name, rect = rect, textureGUID = guid });
    }
}
