using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.Minigames.Frame;
using SceneData.Art;

namespace SceneData.Minigames;

/// <summary>
/// The parts every mini-game scene builds alike: the coin counter, the result windows with their
/// buttons, the fade, and the placeholder pictures of world objects.
/// </summary>
public static class MinigameUi
{
    public const string CoinsBarName = "CoinsBar";
    public const string CanvasName = "Canvas";
    public const string FadeName = "Fade";
    public const string WinPopupName = "WinPopup";
    public const string LosePopupName = "LosePopup";
    public const string WatchAdPopupName = "WatchAdPopup";
    public const string RestartButtonName = "RestartButton";
    public const string HomeButtonName = "HomeButton";
    public const string WatchButtonName = "WatchButton";
    public const string DeclineButtonName = "DeclineButton";

    /// <summary>The scene's screen canvas, handed to <paramref name="game"/> for its flying coins.</summary>
    public static SceneObject Canvas(MinigameFrame game)
    {
        SceneObject root = Ui.ScreenCanvas(CanvasName).SceneObject;
        game.canvas = root;
        return root;
    }

    /// <summary>
    /// The won and lost windows, both with play again and home, and the window that offers one more
    /// go for a video; all hidden, under the shared names.
    /// </summary>
    public static (PopupController Win, PopupController Lose, PopupController WatchAd) ResultPopups(SceneObject root, Action again, Action home, Action watch, Action decline)
    {
        PopupController win = ResultPopup(root, WinPopupName, Popups.Win, (RestartButtonName, again), (HomeButtonName, home));
        PopupController lose = ResultPopup(root, LosePopupName, Popups.Lose, (RestartButtonName, again), (HomeButtonName, home));
        PopupController watchAd = ContinuePopup(root, WatchAdPopupName, (WatchButtonName, watch), (DeclineButtonName, decline));
        return (win, lose, watchAd);
    }

    /// <summary>A plain shaded block of <paramref name="size"/> world units on <paramref name="owner"/>.</summary>
    public static SpriteRenderer Picture(SceneObject owner, Color color, Vector2 size, PlaceholderShape shape = PlaceholderShape.RoundedRectangle, string sorting = SceneNames.ObjectsSorting, int order = 0)
    {
        SpriteRenderer art = owner.AddComponent<SpriteRenderer>();
        int w = Math.Clamp((int)(size.X * Sprite.DefaultPixelsPerUnit), 8, 512);
        int h = Math.Clamp((int)(size.Y * Sprite.DefaultPixelsPerUnit), 8, 512);
        art.Sprite = ArtCache.Sprite("Block|" + shape + "|" + color.ToColor32(), w, h, p =>
        {
            p.Line = 2f;
            if (shape == PlaceholderShape.Circle)
            {
                p.Ellipse(w / 2f, h / 2f, (w / 2f) - 2f, (h / 2f) - 2f, color);
            }
            else
            {
                p.Box(w / 2f, h / 2f, w - 4f, h - 4f, Math.Min(w, h) * 0.2f, color);
            }
        });
        art.SortingLayerName = sorting;
        art.SortingOrder = order;
        Vector3 s = owner.Transform.LocalScale;
        owner.Transform.LocalScale = new Vector3(s.X * size.X * Sprite.DefaultPixelsPerUnit / w, s.Y * size.Y * Sprite.DefaultPixelsPerUnit / h, s.Z);
        return art;
    }

    /// <summary>A drawn sprite on <paramref name="owner"/>, stretched to <paramref name="size"/> world units.</summary>
    public static SpriteRenderer Stretched(SceneObject owner, Sprite sprite, Vector2 size, string sorting, int order = 0)
    {
        SpriteRenderer art = owner.AddComponent<SpriteRenderer>();
        art.Sprite = sprite;
        art.SortingLayerName = sorting;
        art.SortingOrder = order;
        Vector2 natural = new(sprite.Rect.Width / sprite.PixelsPerUnit, sprite.Rect.Height / sprite.PixelsPerUnit);
        owner.Transform.LocalScale = new Vector3(size.X / natural.X, size.Y / natural.Y, 1f);
        return art;
    }

    public static SceneObject Child(string name, SceneObject? parent, Vector3 local)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>The coin counter at the top left, with the drawn coin.</summary>
    public static CoinsBar CoinsBar(SceneObject root)
    {
        RectTransform barRect = Ui.Rect(CoinsBarName, root, new Vector2(0f, 1f), new Vector2(130f, -50f), new Vector2(220f, 70f));
        Ui.Drawn(barRect, Icons.Plate(Palette.Lemon, 220, 70)).RaycastTarget = false;
        Ui.Drawn(Ui.Rect("Icon", barRect.SceneObject, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(48f, 48f)), Props.Coin(48)).RaycastTarget = false;
        CoinsBar coins = barRect.SceneObject.AddComponent<CoinsBar>();
        coins.text = Ui.Label(Ui.Rect("Text", barRect.SceneObject, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(120f, 60f)), "0", 34, Palette.Ink);
        return coins;
    }

    /// <summary>
    /// A result window (won or lost): its badge, the score by a star, the best score by a cup under
    /// "Best:", and the coins of this game by a coin; then play again and home. Hidden.
    /// </summary>
    public static PopupController ResultPopup(SceneObject root, string name, Popups kind, (string Name, Action OnTap) again, (string Name, Action OnTap) home)
    {
        PopupController popup = Window(root, name, kind, new Vector2(640f, 440f));
        popup.score = Number(popup.SceneObject, "Score", new Vector2(-200f, 10f), Icon.Star);
        popup.highscore = Number(popup.SceneObject, "Highscore", new Vector2(0f, 10f), Icon.Trophy);
        Ui.Label(Ui.Centred("BestLabel", popup.SceneObject, new Vector2(0f, 72f), new Vector2(170f, 36f)), BestText, 26, Palette.WoodDark);
        popup.coinsCollected = Number(popup.SceneObject, "CoinsCollected", new Vector2(200f, 10f), Icon.Coin);
        Choice(popup.SceneObject, (again.Name, Icon.Again, Palette.Leaf, again.OnTap), (home.Name, Icon.Home, Palette.Sea, home.OnTap));
        return popup;
    }

    /// <summary>The window that offers one more go for a video: its badge, watch and no thanks. Hidden.</summary>
    public static PopupController ContinuePopup(SceneObject root, string name, (string Name, Action OnTap) watch, (string Name, Action OnTap) decline)
    {
        PopupController popup = Window(root, name, Popups.WatchAdToContinue, new Vector2(560f, 400f));
        Ui.Drawn(Ui.Centred("Play", popup.SceneObject, new Vector2(0f, 10f), new Vector2(110f, 110f)), Icons.Sprite(Icon.Forward, 110, "ContinueArrow")).RaycastTarget = false;
        Choice(popup.SceneObject, (watch.Name, Icon.Video, Palette.Leaf, watch.OnTap), (decline.Name, Icon.Close, Palette.Berry, decline.OnTap));
        return popup;
    }

    /// <summary>The full-screen fade, starting at <paramref name="alpha"/>; it never takes a touch.</summary>
    public static Image Fade(SceneObject root, float alpha)
    {
        Image fade = Ui.Picture(Ui.Filling(FadeName, root), new Color(0f, 0f, 0f, alpha));
        fade.RaycastTarget = false;
        return fade;
    }

    /// <summary>"Best: " as the results show it before the best score.</summary>
    public const string BestText = "Best:";

    private static PopupController Window(SceneObject root, string name, Popups kind, Vector2 size)
    {
        RectTransform rect = Ui.Centred(name, root, Vector2.Zero, size);

        // The face's sprite carries a margin for its shadow, so it is drawn a little larger than the window's rect.
        Ui.Drawn(Ui.Centred("Face", rect.SceneObject, Vector2.Zero, size + new Vector2(2f * MinigameArt.Margin)), MinigameArt.Window((int)size.X, (int)size.Y));
        PopupController popup = rect.SceneObject.AddComponent<PopupController>();
        popup.popupType = kind;
        Ui.Drawn(Ui.Centred("Badge", rect.SceneObject, new Vector2(0f, (size.Y / 2f) - 20f), new Vector2(150f, 150f)), MinigameArt.Badge(kind, 150)).RaycastTarget = false;
        rect.SceneObject.SetActive(false);
        return popup;
    }

    // Two round buttons at the bottom of a window: the first says yes, the second no.
    public static void Choice(SceneObject window, (string Name, Icon Icon, Color Colour, Action OnTap) yes, (string Name, Icon Icon, Color Colour, Action OnTap) no)
    {
        float y = -(((RectTransform)window.Transform).SizeDelta.Y / 2f) + 90f;
        Ui.IconButton(yes.Name, window, new Vector2(0.5f), new Vector2(-100f, y), new Vector2(140f, 110f), yes.Colour, yes.Icon, yes.OnTap);
        Ui.IconButton(no.Name, window, new Vector2(0.5f), new Vector2(100f, y), new Vector2(140f, 110f), no.Colour, no.Icon, no.OnTap);
    }

    // A number on a plate whose icon says what it counts.
    private static Text Number(SceneObject parent, string name, Vector2 at, Icon icon)
    {
        RectTransform rect = Ui.Centred(name, parent, at, new Vector2(170f, 80f));
        Ui.Drawn(rect, MinigameArt.Tile(icon, 170, 80)).RaycastTarget = false;
        return Ui.Label(Ui.Rect("Value", rect.SceneObject, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(100f, 64f)), "0", 40, Palette.Ink);
    }
}
