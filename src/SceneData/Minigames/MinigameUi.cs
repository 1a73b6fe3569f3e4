using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using SceneData.Art;
using SceneData.House;

namespace SceneData.Minigames;

/// <summary>
/// The parts every mini-game scene builds alike: the coin counter, the result windows with their
/// buttons, the fade, and the placeholder pictures of world objects.
/// </summary>
public static class MinigameUi
{
    public const string CoinsBarName = "CoinsBar";

    /// <summary>A flat placeholder picture of <paramref name="size"/> world units on <paramref name="owner"/>.</summary>
    public static SpriteRenderer Picture(SceneObject owner, Color color, Vector2 size, PlaceholderShape shape = PlaceholderShape.RoundedRectangle, string sorting = SceneNames.ObjectsSorting, int order = 0)
    {
        SpriteRenderer art = owner.AddComponent<SpriteRenderer>();
        int w = Math.Clamp((int)(size.X * Sprite.DefaultPixelsPerUnit), 8, 512);
        int h = Math.Clamp((int)(size.Y * Sprite.DefaultPixelsPerUnit), 8, 512);
        art.Sprite = PlaceholderArt.Create(string.Empty, color, w, h, shape);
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
        Ui.Picture(barRect, HouseTuning.Coin, string.Empty).RaycastTarget = false;
        Ui.Drawn(Ui.Rect("Icon", barRect.SceneObject, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(48f, 48f)), Props.Coin(48)).RaycastTarget = false;
        CoinsBar coins = barRect.SceneObject.AddComponent<CoinsBar>();
        coins.text = Ui.Label(Ui.Rect("Text", barRect.SceneObject, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(120f, 60f)), "0", 34, Color.Black);
        return coins;
    }

    /// <summary>A result window: a badge of its kind, the score, best score and coins of this game; hidden.</summary>
    public static PopupController ResultPopup(SceneObject root, string name, Popups kind, Color accent, Color scoreDisc, Color highscoreDisc)
    {
        RectTransform rect = Ui.Centred(name, root, Vector2.Zero, new Vector2(640f, 420f));
        Ui.Picture(rect, HouseTuning.Popup, string.Empty);
        PopupController popup = rect.SceneObject.AddComponent<PopupController>();
        popup.popupType = kind;
        Image badge = Ui.Picture(Ui.Centred("Badge", rect.SceneObject, new Vector2(0f, 130f), new Vector2(110f, 110f)), accent, string.Empty);
        badge.Sprite = PlaceholderArt.Create(string.Empty, accent, 110, 110, PlaceholderShape.Circle);
        badge.RaycastTarget = false;
        popup.score = Number(rect.SceneObject, "Score", new Vector2(-180f, 20f), scoreDisc);
        popup.highscore = Number(rect.SceneObject, "Highscore", new Vector2(0f, 20f), highscoreDisc);
        popup.coinsCollected = Number(rect.SceneObject, "CoinsCollected", new Vector2(180f, 20f), HouseTuning.Coin);
        rect.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>Two buttons side by side at the bottom of a window: the first says yes, the second no.</summary>
    public static void ButtonPair(SceneObject window, (string Name, string Label, Action OnTap) yes, (string Name, string Label, Action OnTap) no)
    {
        Ui.Button(yes.Name, window, new Vector2(0.5f), new Vector2(-110f, -120f), new Vector2(200f, 90f), HouseTuning.Play, yes.Label, yes.OnTap);
        Ui.Button(no.Name, window, new Vector2(0.5f), new Vector2(110f, -120f), new Vector2(200f, 90f), HouseTuning.Button, no.Label, no.OnTap);
    }

    /// <summary>The full-screen fade, starting at <paramref name="alpha"/>; it never takes a touch.</summary>
    public static Image Fade(SceneObject root, string name, float alpha)
    {
        Image fade = Ui.Picture(Ui.Filling(name, root), new Color(0f, 0f, 0f, alpha));
        fade.RaycastTarget = false;
        return fade;
    }

    // A number on a coloured disc (the disc says what the number counts).
    private static Text Number(SceneObject parent, string name, Vector2 at, Color disc)
    {
        RectTransform rect = Ui.Centred(name, parent, at, new Vector2(120f, 90f));
        Image back = Ui.Picture(rect, disc, string.Empty);
        back.Sprite = PlaceholderArt.Create(string.Empty, disc, 120, 90, PlaceholderShape.Circle);
        back.RaycastTarget = false;
        return Ui.Label(Ui.Filling("Value", rect.SceneObject), "0", 40, Color.Black);
    }
}
