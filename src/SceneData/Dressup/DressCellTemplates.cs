/*
 * Registers factories for the two menu cells and for the unlock sparkle. BuildCell makes both
 * cells from one layout, varying only the name, the frame picture and whether the cell can be
 * dragged. Frame textures are loaded when a cell is built, not when it is registered, so they must
 * be in PackedResources by then. The icon has no sprite and the price no text at this stage, and
 * the badges are found by the names given here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.Game.Dressup;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Touches;
using SceneData.Art;

namespace SceneData.Dressup;

/// <summary>
/// The menu's two cell templates (category cells and items-bar cells) with their frame, icon,
/// marker and badges, and the unlock effect. Badges are pictures: a green video button, a coin for
/// a price, a padlock, a red "new" dot with a star and a gift box.
/// </summary>
public static class DressCellTemplates
{
    public const string CategoryCell = "Prefabs/ScrollItemUtil01";
    public const string ItemCell = "Prefabs/ScrollItemUtil02";
    /// <summary>
    /// The side of a square cell. The frame of 96 leaves 7 units free on each side, and badge
    /// positions are measured from the cell's centre, so a new size means moving them too.
    /// </summary>
    public const float CellPixels = 110f;

    public static readonly Color VideoBadge = new(0.45f, 0.82f, 0.45f);

    /// <summary>
    /// Lists the same three paths that Register registers, so an added template belongs in both
    /// places.
    /// </summary>
    public static IReadOnlyList<string> Paths { get; } = [CategoryCell, ItemCell, DQGameManager.UnlockEffect];

    public static void Register()
    {
        PackedResources.Register(CategoryCell, () => BuildCell("ScrollItemUtil01", "b002a", draggable: false));
        PackedResources.Register(ItemCell, () => BuildCell("ScrollItemUtil02", "a001a", draggable: true));
        PackedResources.Register(DQGameManager.UnlockEffect, BuildUnlockEffect);
    }

    /// <summary>
    /// Assembles one detached cell: frame, icon and badges first, then the components that drive
    /// it.
    /// </summary>
    public static SceneObject BuildCell(string name, string frame, bool draggable)
    {
        var rect = new RectTransform { SizeDelta = new Vector2(CellPixels, CellPixels) };
        SceneObject cell = SceneObject.CreateDetached(name, rect);

        Image frameImage = Picture("frame", cell, Vector2.Zero, 96f);
        // A missing frame texture is not handled here: the null check is only silenced, so the
        // frame name has to exist in the UI folder.
        frameImage.Sprite = Sprite.FromTexture(PackedResources.Load<Texture2D>(DressContent.UiFolder + "/" + frame)!, frame);
        frameImage.Sprite.Name = frame;
        frameImage.SceneObject.AddComponent<SwitchObjectByLanguage>();
        // One badge per language, with the same picture in the same place, told apart by the
        // suffix on its name. They hang under the frame because that object carries
        // SwitchObjectByLanguage.
        foreach (string language in new[] { "@en", "@zh" })
        {
            Badge(ScrollItemUtil.GetFreeBadge + language, frameImage.SceneObject, new Vector2(0f, -44f), 34f, Icons.Button(Icon.Video, VideoBadge, 34, 34, "DressVideoBadge"));
        }

        Image icon = Picture("Sprite", cell, Vector2.Zero, 72f);
        icon.RaycastTarget = false;
        Badge("Sprite_02", cell, new Vector2(40f, 40f), 18f, Icons.Sprite(Icon.Star, 18, "DressMarkStar"));
        Badge("lock", cell, new Vector2(36f, -36f), 28f, Icons.Sprite(Icon.Lock, 28, "DressLock"));
        // The price text is a child of the coin, so hiding the coin hides the number as well. Its
        // box is 60 wide, twice the coin, to leave room for longer prices.
        Image price = Badge("price", cell, new Vector2(0f, -44f), 30f, Props.Coin(30, "DressPrice"));
        RectTransform priceText = Ui.Centred("pricetext", price.SceneObject, Vector2.Zero, new Vector2(60f, 24f));
        Ui.Label(priceText, string.Empty, 14, new Color(0.3f, 0.2f, 0.1f));
        // Shares its place with the star marker "Sprite_02" and is slightly larger, 20 against 18.
        // It is the one badge that starts hidden.
        Badge("new", cell, new Vector2(40f, 40f), 20f, NewBadge()).SceneObject.SetActive(false);
        Badge("gift", cell, new Vector2(-38f, 38f), 26f, Props.Gift("Items", 26));

        ScrollItemUtil util = cell.AddComponent<ScrollItemUtil>();
        util.setIsCanDrag(draggable);

        // Drags go on to the bar's list while it follows the finger.
        cell.AddComponent<DragScrollRect>();

        return cell;
    }

    /// <summary>
    /// Makes a single burst of 16 sparks with no steady flow and no looping. It does not start by
    /// itself, so whoever creates the effect has to play it.
    /// </summary>
    private static SceneObject BuildUnlockEffect()
    {
        SceneObject effect = SceneObject.CreateDetached("unlock");
        ParticleSystem particles = effect.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Loop = false;
        particles.Duration = 0.5f;
        particles.BurstCount = 16;
        particles.RateOverTime = 0f;
        particles.StartLifetime = 0.7f;
        particles.StartSize = 0.2f;
        particles.StartSpeed = 2.5f;
        particles.StartColor = new Color(1f, 0.92f, 0.55f);
        // The end colour is the start colour with zero alpha, so sparks fade out in place of
        // vanishing. At speed 2.5 for 0.7 seconds, one travels about 1.75 units.
        particles.EndColor = new Color(1f, 0.92f, 0.55f, 0f);
        // The star is drawn white so that the particle colours above decide its tint.
        particles.ParticleSprite = ArtCache.Sprite("DressSparkle", 16, 16, p => p.Star(8f, 8f, 7.5f, 3.2f, Color.White, false));
        return effect;
    }

    private static Image Picture(string name, SceneObject parent, Vector2 at, float size)
    {
        RectTransform rect = Ui.Centred(name, parent, at, new Vector2(size, size));
        return rect.SceneObject.AddComponent<Image>();
    }

    // A red dot with a white star: something new.
    private static Sprite NewBadge() => ArtCache.Sprite("DressNew", 20, 20, p =>
    {
        p.Line = 1.5f;
        p.Circle(10f, 10f, 8.5f, Palette.Berry);
        p.Star(10f, 10.5f, 5f, 2.2f, Palette.White, false);
    });

    /// <summary>
    /// Badges ignore raycasts, so a tap on one can reach the frame, whose picture keeps the default
    /// setting.
    /// </summary>
    private static Image Badge(string name, SceneObject parent, Vector2 at, float size, Sprite sprite)
    {
        Image image = Picture(name, parent, at, size);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }
}
