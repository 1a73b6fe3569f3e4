/*
 * Builds two promotion pages in code, as trees of named objects, and registers the method that
 * builds each under the key its UI class declares. Both pages start from a detached root that
 * fills its parent, put down the dim backdrop, then add plates, a game list and buttons through
 * the shared helpers. Object names and nesting are the contract with the components that look
 * children up by path, so a rename or a new parent breaks those lookups. Buttons get no click
 * handlers here, and the ad's texts start empty.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using SceneData.Art;

namespace SceneData.Promotion;

/// <summary>The partner's mini-game page and the store-channel native-ad page, laid out by the child paths their components look for.</summary>
public static class PartnerTemplates
{
    /// <summary>
    /// Passes the page methods themselves without calling them, so registering builds nothing.
    /// </summary>
    public static void Register()
    {
        PackedResources.Register(PromotionGameUI.Template, PartnerPage);
        PackedResources.Register(NativeAdUI.Template, NativeAdPage);
    }

    private static SceneObject PartnerPage()
    {
        var rect = new RectTransform();
        SceneObject root = SceneObject.CreateDetached("PromotionGame", rect);
        rect.FillParent();
        PromotionArt.Backdrop(root);
        RectTransform body = Ui.Centred("Body", root, Vector2.Zero, new Vector2(900f, 560f));
        PromotionArt.Plate(body, Palette.Cream).RaycastTarget = false;
        // The list hangs on the root, beside Body and not inside it, so its path starts at "Scroll
        // View".
        List(root, new Vector2(0f, -10f), new Vector2(820f, 440f));
        CloseButton(root, "BtnClose", new Vector2(430f, 260f));
        return root;
    }

    private static SceneObject NativeAdPage()
    {
        var rect = new RectTransform();
        SceneObject root = SceneObject.CreateDetached("NativeAd", rect);
        rect.FillParent();
        PromotionArt.Backdrop(root);

        RectTransform top = Ui.Rect("Top", root, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1100f, 320f));
        PromotionArt.Plate(top, Palette.Cream).RaycastTarget = false;
        // Shifted left to leave room for the side buttons: it spans -510 to 390, and a 110-wide
        // button centred on 480 starts at 425.
        List(top.SceneObject, new Vector2(-60f, 0f), new Vector2(900f, 280f));
        CloseButton(top.SceneObject, "BtnClose", new Vector2(530f, 140f));
        WordButton(top.SceneObject, "BtnMore", new Vector2(480f, -40f), Icon.Plus);
        // Takes exactly the same place as BtnMore, so the two must be moved together.
        WordButton(top.SceneObject, "BtnNavigateToRandomGame", new Vector2(480f, -40f), Icon.Play);

        RectTransform bottom = Ui.Rect("Bottom", root, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(1100f, 360f));
        RectTransform ad = Ui.Filling("Ad", bottom.SceneObject);
        PromotionArt.Plate(ad, Palette.White).RaycastTarget = false;
        RawImage picture = PromotionArt.Framed<RawImage>("ImageAd", ad.SceneObject, new Vector2(-300f, 0f), new Vector2(440f, 280f));
        picture.RaycastTarget = false;
        RectTransform title = Ui.Centred("ImageTitle", ad.SceneObject, new Vector2(200f, 110f), new Vector2(560f, 56f));
        Ui.Label(Ui.Filling("TextTitle", title.SceneObject), string.Empty, 32, Palette.Ink);
        RectTransform desc = Ui.Centred("ImageDesc", ad.SceneObject, new Vector2(200f, 30f), new Vector2(560f, 90f));
        Ui.Label(Ui.Filling("TextDesc", desc.SceneObject), string.Empty, 22, Palette.Ink);
        // The helper only draws the pill, so the Button is added separately on the next line.
        Image install = PromotionArt.WordButton("BtnInstall", ad.SceneObject, new Vector2(200f, -100f), new Vector2(300f, 80f), Palette.Mint, Icon.Play, string.Empty, out _);
        install.SceneObject.AddComponent<Button>();
        // An invisible button with the picture's exact position and size. The picture ignores
        // raycasts so that taps land here; change both rectangles together.
        RectTransform large = Ui.Centred("BtnLargeInstall", ad.SceneObject, new Vector2(-300f, 0f), new Vector2(440f, 280f));
        Ui.Picture(large, Color.Clear).RaycastTarget = true;
        large.SceneObject.AddComponent<Button>();
        return root;
    }

    // "Scroll View/Viewport/Content/ItemPrefab": a sideways list whose first child is the row template.
    private static void List(SceneObject parent, Vector2 at, Vector2 size)
    {
        RectTransform scroll = Ui.Centred("Scroll View", parent, at, size);
        RectTransform viewport = Ui.Filling("Viewport", scroll.SceneObject);
        // The clear picture gives touches something to hit between the rows.
        Ui.Picture(viewport, Color.Clear).RaycastTarget = true;
        viewport.SceneObject.AddComponent<RectMask>();
        RectTransform content = Ui.Rect("Content", viewport.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.X, size.Y));
        ScrollRect list = scroll.SceneObject.AddComponent<ScrollRect>();
        list.Content = content;
        list.Viewport = viewport;
        list.Vertical = false;

        // The row is 40 shorter than the list: 400 high on the partner page, 240 on the ad page.
        // The framed icon reaches 103 above the row's centre (30 + 146 / 2), so a list under 246
        // high would let it stick out.
        RectTransform row = Ui.Rect("ItemPrefab", content.SceneObject, new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(180f, size.Y - 40f));
        PromotionArt.Plate(row, Palette.White).RaycastTarget = false;
        RawImage icon = PromotionArt.Framed<RawImage>("Icon", row.SceneObject, new Vector2(0f, 30f), new Vector2(130f, 130f));
        icon.SceneObject.AddComponent<Button>();
        Text name = Ui.Label(Ui.Centred("Name", row.SceneObject, new Vector2(0f, -70f), new Vector2(170f, 36f)), string.Empty, 22, Palette.Ink);
        PromotionGameItem item = row.SceneObject.AddComponent<PromotionGameItem>();
        // Wired directly, so the item needs no path lookup for these two.
        item.rawImage = icon;
        item.textGameName = name;
        // Hidden because it is only the pattern for rows, not a game to show.
        row.SceneObject.SetActive(false);
    }

    private static void CloseButton(SceneObject parent, string name, Vector2 at) =>
        PromotionArt.IconButton(name, parent, at, new Vector2(72f, 72f), Palette.Rose, Icon.Close).SceneObject.AddComponent<Button>();

    /// <summary>
    /// Despite the name it draws an icon alone, with no text child, unlike PromotionArt.WordButton.
    /// </summary>
    private static void WordButton(SceneObject parent, string name, Vector2 at, Icon icon) =>
        PromotionArt.IconButton(name, parent, at, new Vector2(110f, 110f), Palette.Lemon, icon).SceneObject.AddComponent<Button>();
}
