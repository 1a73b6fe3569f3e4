using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.Game.Dressup;
using PetHouse.Game.Dressup.Scene;
using SceneData.Art;

namespace SceneData.Dressup;

/// <summary>
/// The dress-up side menu's template ("Prefabs/ScrollUI"): on the right, a column of category cells
/// at the edge and the items bar's column beside it, each a scroll view over its cells; the drag
/// layer over the middle of the screen.
/// </summary>
public static class DressMenuTemplate
{
    public const float BarWidth = 130f;
    public const float BarHeight = 600f;

    public static readonly Vector2 CategoryBarPlace = new(-80f, -20f);
    public static readonly Vector2 ItemsBarPlace = new(-225f, -20f);

    /// <summary>The close button beside the top of the items bar: still on screen when the menu is partly hidden.</summary>
    public static readonly Vector2 ButtonPlace = new(-345f, 230f);

    public const float ButtonPixels = DressContent.MenuButtonPixels;

    public static void Register() => PackedResources.Register(P001Scene.MenuTemplate, Build);

    public static SceneObject Build()
    {
        // Every rectangle is placed from the middle of the 1280 x 720 layout: a template keeps its
        // local places when it is put under the screen canvas.
        var screen = new Vector2(SceneNames.LayoutWidth, SceneNames.LayoutHeight);
        var rect = new RectTransform { SizeDelta = screen };
        SceneObject menu = SceneObject.CreateDetached("ScrollUI", rect);
        menu.AddComponent<ScrollBaseLayer>();
        foreach (string side in new[] { "Left", "Right" })
        {
            SceneObject holder = Ui.Centred("Screen_" + side, menu, Vector2.Zero, screen).SceneObject;
            float mirror = side == "Right" ? 1f : -1f;
            foreach (int type in new[] { 1, 2 })
            {
                SceneObject layer = Ui.Centred(side + "UI" + type, holder, new Vector2(mirror * screen.X / 2f, 0f), new Vector2(BarWidth, BarHeight)).SceneObject;
                Bar("a001", "categoryScroll", layer, CategoryBarPlace * new Vector2(mirror, 1f), Palette.Rose);
                Bar("c001", "itemsScroll", layer, ItemsBarPlace * new Vector2(mirror, 1f), Palette.Sky);
                foreach (string button in new[] { ScrollBaseLayer.CloseButtonName, ScrollBaseLayer.BackButtonName })
                {
                    RectTransform at = Ui.Centred(button, layer, ButtonPlace * new Vector2(mirror, 1f), new Vector2(ButtonPixels, ButtonPixels));
                    at.SceneObject.AddComponent<Image>().Sprite = Sprite.FromTexture(PackedResources.Load<Texture2D>(DressContent.UiFolder + "/close02")!, "close02");
                }
                layer.SetActive(false);
            }
        }

        SceneObject centre = Ui.Centred("Screen_Center", menu, Vector2.Zero, screen).SceneObject;
        Ui.Centred("draglayer", centre, Vector2.Zero, screen);
        return menu;
    }

    // A bar's board: a tall rounded panel with a rim and a lighter inside.
    private static Sprite BarArt(string name, Color colour) => ArtCache.Sprite("DressBar|" + name, (int)BarWidth, (int)BarHeight, p =>
    {
        p.Line = 4f;
        p.Shading = 0f;
        p.Box(BarWidth / 2f, (BarHeight / 2f) + 3f, BarWidth - 6f, BarHeight - 8f, 30f, Palette.Shade(colour, 0.8f), false, false);
        p.Box(BarWidth / 2f, BarHeight / 2f, BarWidth - 6f, BarHeight - 8f, 30f, colour);
        p.Box(BarWidth / 2f, BarHeight / 2f, BarWidth - 22f, BarHeight - 24f, 22f, Palette.Shade(colour, 1.4f), false, false);
        p.Gleam(BarWidth * 0.35f, 24f, BarWidth * 0.22f, 6f);
    });

    private static void Bar(string name, string content, SceneObject layer, Vector2 at, Color colour)
    {
        RectTransform bar = Ui.Rect(name, layer, new Vector2(0.5f), at, new Vector2(BarWidth, BarHeight));
        bar.SceneObject.AddComponent<Image>().Sprite = BarArt(name, colour);
        RectTransform view = Ui.Filling(ScrollBaseLayer.ScrollViewName, bar.SceneObject);
        view.SceneObject.AddComponent<RectMask>();
        var contentRect = new RectTransform();
        _ = new SceneObject(content, view.SceneObject, contentRect);
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(0f, BarHeight);
        contentRect.AnchoredPosition = Vector2.Zero;
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Viewport = view;
        scroll.Horizontal = false;

        // A slim bar on the side toward the middle: it shows where the list stands and carries the demonstrations.
        float inner = at.X < 0f ? -1f : 1f;
        RectTransform track = Ui.Centred(ScrollBaseLayer.ScrollbarName, bar.SceneObject, new Vector2(inner * (BarWidth / 2f - 7f), 0f), new Vector2(8f, BarHeight - 40f));
        Scrollbar scrollbar = track.SceneObject.AddComponent<Scrollbar>();
        scrollbar.Direction = ScrollbarDirection.BottomToTop;
        RectTransform handle = Ui.Filling("handle", track.SceneObject);
        Image handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Sprite = Icons.Plate(new Color(0.78f, 0.62f, 0.86f), 8, 60);
        handleImage.RaycastTarget = false;
        scrollbar.HandleRect = handle;
        scroll.VerticalScrollbar = scrollbar;
    }
}
