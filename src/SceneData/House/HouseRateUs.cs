/*
 * Builds the star as one root object: its picture, five sparkles and a close picture hang on or
 * under it, so they show and hide together. The rating widget gets the close picture, a second
 * component gets the widget, and the world receives the root switched off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using SceneData.Art;

namespace SceneData.House;

/// <summary>The rate-us star in the top bar beside the shop: a tap opens the store page, a rating pays coins.</summary>
public static class HouseRateUs
{
    public const string Name = "FiveStarRate";
    public const string CloseName = "FiveStarRateClose";

    public static void Build(World world, SceneObject gameUi)
    {
        RectTransform rect = Ui.Rect(Name, gameUi, new Vector2(0f, 1f), new Vector2(450f, -50f), new Vector2(80f, 80f));
        Ui.FingerSized(Ui.Drawn(rect, ArtCache.Sprite("RateStar", 80, 80, p => p.Star(40f, 42f, 36f, 16f, Palette.Gold))), new Vector2(80f, 80f));
        for (int i = 0; i < 5; i++)
        {
            // Starts at 90 degrees and steps by 72, counter-clockwise: point 0 lands at (0, 24),
            // straight up, and point 1 at about (-22.8, 7.4).
            float angle = MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            RectTransform point = Ui.Centred("Point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), rect.SceneObject, new Vector2(MathF.Cos(angle) * 24f, MathF.Sin(angle) * 24f), new Vector2(18f, 18f));
            // The sparkles lie over the star, so they must let a tap through to it.
            Ui.Drawn(point, ArtCache.Sprite("RateSparkle", 18, 18, p => p.Star(9f, 9f, 8f, 3f, Palette.White, outline: false))).RaycastTarget = false;
        }

        RectTransform close = Ui.Rect(CloseName, rect.SceneObject, new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(36f, 36f));
        RawImage closeImage = close.SceneObject.AddComponent<RawImage>();
        closeImage.Texture = Icons.Button(Icon.Close, new Color(0.95f, 0.55f, 0.6f), 36, 36, "RateClose").Texture;

        HouseFiveStarRate widget = rect.SceneObject.AddComponent<HouseFiveStarRate>();
        widget.closeBtn = closeImage;
        rect.SceneObject.AddComponent<SetFiveStar>().fiveStar = widget;
        // Stays hidden until something activates the object stored in the world.
        rect.SceneObject.SetActive(false);
        world.fiveStarRate = rect.SceneObject;
    }
}
