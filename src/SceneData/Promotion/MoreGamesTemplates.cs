/*
 * Builds the more-games page and registers factories for the three pieces it loads: its button, a
 * banner and a list row. Page creates a dim background and a hidden body, in which a vertical list
 * holds a sideways banner pager and an empty table root, then hands these to a PromoteUIScript.
 * Banner and Row are made with the same anchors, pivots and widths as the containers they are
 * meant for, so a change to BodySize carries through to all of them. Most of these rects come from
 * Placed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.CommonUI.Promotion;
using SceneData.Art;
using SceneData.Dialogs;

namespace SceneData.Promotion;

/// <summary>
/// The more-games page (its canvas, sliding body, banner pager with dots and app list) and the
/// templates it loads: the small more-games button, a banner and a list row.
/// </summary>
public static class MoreGamesTemplates
{
    public const string PageName = "PromoteUI";
    public const string ButtonFaceName = "MoreGameIcon";
    public const string BannerViewName = "BannerView";
    public const string DotsName = "PageDots";
    public const string CloseName = "PageClose";
    public const string InstallName = "installButton";
    public const int SortingOrder = 600;
    /// <summary>
    /// Sets the body, the banner view, one banner page and one row, so their widths cannot drift
    /// apart.
    /// </summary>
    public static readonly Vector2 BodySize = new(1000f, 640f);

    /// <summary>
    /// Passes the methods themselves, so nothing is built until a template is asked for. The page
    /// is not among them; callers get it from Page.
    /// </summary>
    public static void Register()
    {
        PackedResources.Register(PromoteUIScript.ButtonTemplate, Button);
        PackedResources.Register(PromoteUIScript.BannerTemplate, Banner);
        PackedResources.Register(PromoteUIScript.TableTemplate, Row);
    }

    /// <summary>The page, hidden until its button or a caller opens it.</summary>
    public static PromoteUIScript Page(SceneObject? parent = null)
    {
        SceneObject root = DialogArt.CanvasRoot(PageName, SortingOrder);
        // Without a parent the page stays a root of its own.
        if (parent is not null)
        {
            root.Transform.SetParent(parent.Transform);
        }

        Image dim = PromotionArt.Backdrop(root, "bgPanel");
        // Faded in to full strength when the page opens: a deep sky, not black.
        dim.Color = new Color(0.32f, 0.5f, 0.72f, 0f);
        RectTransform panel = Ui.Filling("Panel", root);

        RectTransform body = Ui.Centred("P2", panel.SceneObject, Vector2.Zero, BodySize);
        PromotionArt.Plate(body, Palette.Cream);
        Image close = PromotionArt.IconButton(CloseName, body.SceneObject, new Vector2(BodySize.X / 2f - 24f, BodySize.Y / 2f - 24f), new Vector2(72f, 72f), Palette.Rose, Icon.Close);
        Button closeButton = close.SceneObject.AddComponent<Button>();

        // The list scrolls up and down; its first part is the banner pager.
        RectTransform viewport = Ui.Centred("Scroll View", body.SceneObject, new Vector2(0f, -20f), BodySize - new Vector2(80f, 100f));
        // Invisible, but it catches drags that start between the rows, where nothing else would
        // pass them to the list.
        Ui.Picture(viewport, Color.Clear).RaycastTarget = true;
        viewport.SceneObject.AddComponent<RectMask>();
        // Anchor and pivot are both at the top centre, so when the height changes the content
        // grows downward and its top stays put. It starts at the viewport's size, 920 by 540.
        var rootRect = Placed(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(viewport.SizeDelta.X, viewport.SizeDelta.Y));
        // The new object is discarded because the rect is the handle to it. This line has to come
        // before rootRect.SceneObject is used as a parent below.
        _ = new SceneObject("root", viewport.SceneObject, rootRect);
        ScrollRect list = viewport.SceneObject.AddComponent<ScrollRect>();
        list.Content = rootRect;
        list.Viewport = viewport;
        list.Horizontal = false;

        var bannerViewRect = Placed(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(BodySize.X, 300f));
        SceneObject bannerView = new(BannerViewName, rootRect.SceneObject, bannerViewRect);
        bannerView.AddComponent<Image>().Color = Color.Clear;
        bannerView.AddComponent<RectMask>();
        // Anchored and pivoted at the left middle, so the content grows to the right as it gets
        // wider. One page is as wide as the view, 1000.
        var bannerRoot = Placed(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(BodySize.X, 300f));
        _ = new SceneObject("bannerRoot", bannerView, bannerRoot);
        PageView pager = bannerView.AddComponent<PageView>();
        pager.Content = bannerRoot;
        pager.Viewport = bannerViewRect;
        // Drags move the banners only sideways, so vertical scrolling is left to the list. With
        // inertia off they do not coast after release, and unrestricted movement sets no stop at
        // the first or last page.
        pager.Vertical = false;
        pager.Inertia = false;
        pager.MovementType = MovementType.Unrestricted;

        // A child of the view, not of bannerRoot, so the dots stay in place while the banners
        // slide under them.
        RectTransform dotsRect = Ui.Rect(DotsName, bannerView, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(200f, 24f));
        PageIndicator dots = dotsRect.SceneObject.AddComponent<PageIndicator>();
        dots.defaultState = PromotionArt.Dot(false);
        dots.selectedState = PromotionArt.Dot(true);
        dots.space = 1f;
        pager.pageIndicator = dots;

        // Starts with no height because it has no rows yet. It is placed at the top of the list,
        // the same spot as the banner view; nothing here moves it below.
        var tableRoot = Placed(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(BodySize.X, 0f));
        _ = new SceneObject("tableRoot", rootRect.SceneObject, tableRoot);

        RectTransform mask = PromotionArt.InputMask(root, "Mask");
        // Only the body is hidden. The root stays active, so the page's script is there to open
        // it, and the background is still fully transparent.
        body.SceneObject.SetActive(false);

        PromoteUIScript page = root.AddComponent<PromoteUIScript>();
        page.P2 = body;
        page.Mask = mask;
        page.root = rootRect;
        page.bannerRoot = bannerRoot;
        page.tableRoot = tableRoot;
        page.bannerView = bannerViewRect;
        // The cast throws if the background has a plain Transform, so the backdrop must remain a
        // UI object.
        page.bgPanel = (RectTransform)dim.Transform;
        page.close = closeButton;
        return page;
    }

    // Pivot and size first, then the position, so nothing set later shifts it.
    private static RectTransform Placed(Vector2 anchor, Vector2 pivot, Vector2 size)
    {
        var rect = new RectTransform();
        rect.Pivot = pivot;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // With both anchors on one point, this is the rect's full size and not a difference from
        // its parent's.
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    private static SceneObject Button()
    {
        var rect = new RectTransform();
        SceneObject root = SceneObject.CreateDetached(PromoteUIScript.ButtonTemplate, rect);
        // The root stretches over whatever it is put in, so the face's offset counts from the
        // lower left corner of that parent.
        rect.FillParent();
        RectTransform face = Ui.Rect(ButtonFaceName, root, new Vector2(0f, 0f), new Vector2(110f, 110f), new Vector2(150f, 150f));
        Ui.Drawn(face, Icons.Button(Icon.Games, Palette.Lemon, 150, 150));
        RawImage en = Ui.Filling("en", face.SceneObject).SceneObject.AddComponent<RawImage>();
        RawImage zh = Ui.Filling("zh", face.SceneObject).SceneObject.AddComponent<RawImage>();
        en.Texture = Icons.Sprite(Icon.Play, 48, "MoreGamesEn").Texture;
        zh.Texture = Icons.Sprite(Icon.Play, 48, "MoreGamesZh").Texture;
        // Both pictures start fully transparent, and white leaves their own colours untouched once
        // the alpha is raised. They take no raycasts, so taps reach the face.
        en.Color = new Color(1f, 1f, 1f, 0f);
        zh.Color = new Color(1f, 1f, 1f, 0f);
        en.RaycastTarget = false;
        zh.RaycastTarget = false;
        MoreGameButtonScript script = root.AddComponent<MoreGameButtonScript>();
        script.en = en;
        script.zh = zh;
        // The button sits on the face, not on the stretched root, so it belongs to the 150 by 150
        // picture alone.
        script.button = face.SceneObject.AddComponent<Button>();
        script.DefaultURL = MoreGame.C.DEFAULT_URL_ANDROID;
        return root;
    }

    private static SceneObject Banner()
    {
        // Same size as the banner view, so one banner fills it, and the same anchor as bannerRoot,
        // so x offsets count from the left end.
        var rect = Placed(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(BodySize.X, 300f));
        SceneObject root = SceneObject.CreateDetached(PromoteUIScript.BannerTemplate, rect);
        RawImage picture = root.AddComponent<RawImage>();
        BannerItemScript script = root.AddComponent<BannerItemScript>();
        // The picture serves as both the banner's image and the surface of its button, which is on
        // the same object. No texture is set here.
        script.image = picture;
        script.button = root.AddComponent<Button>();
        return root;
    }

    private static SceneObject Row()
    {
        // The height comes from the page's script, so the template and the code that uses
        // RowHeight agree on it.
        var rect = Placed(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(BodySize.X, PromoteUIScript.RowHeight));
        SceneObject root = SceneObject.CreateDetached(PromoteUIScript.TableTemplate, rect);
        // The plate is 12 lower than the row, 6 at the top and 6 at the bottom, which leaves a gap
        // of 12 between rows that touch. Its width of 900 fits in the 920 wide viewport.
        RectTransform plate = Ui.Centred("plate", root, Vector2.Zero, new Vector2(BodySize.X - 100f, PromoteUIScript.RowHeight - 12f));
        PromotionArt.Plate(plate, Palette.White).RaycastTarget = false;
        // The plate's left edge, -450 from the row's centre. The icon is centred at -390 and ends
        // at -354, and the texts run from -320 to 60.
        float left = -(BodySize.X - 100f) / 2f;
        RawImage icon = PromotionArt.Framed<RawImage>("icon", root, new Vector2(left + 60f, 0f), new Vector2(72f, 72f));
        Text name = Ui.Label(Ui.Centred("appName", root, new Vector2(left + 320f, 16f), new Vector2(380f, 36f)), string.Empty, 28, Palette.Ink);
        Text desc = Ui.Label(Ui.Centred("desc", root, new Vector2(left + 320f, -18f), new Vector2(380f, 30f)), string.Empty, 20, Palette.Ink);
        // Negating left gives the right edge, so the button is centred at 450 - 110 = 340 and
        // starts at 245, clear of the texts. Its label comes back through the out parameter.
        Image install = PromotionArt.WordButton(InstallName, root, new Vector2(-left - 110f, 0f), new Vector2(190f, 64f), Palette.Mint, Icon.Play, string.Empty, out Text buttonText);
        TableItemScript script = root.AddComponent<TableItemScript>();
        script.icon = icon;
        script.appName = name;
        script.desc = desc;
        script.buttonText = buttonText;
        script.installButton = install.SceneObject.AddComponent<Button>();
        return root;
    }
}
