using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using PetHouse.CommonUI.DailyBonus;
using PetHouse.CommonUI.Dialogs;
using SceneData.Art;

namespace SceneData.Dialogs;

/// <summary>
/// What the stock dialogs load by name besides their templates: the watch-a-video button's sprites
/// and icons, the daily bonus's font and sounds; and the small shared pieces of the dialog layouts.
/// </summary>
public static class DialogArt
{
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);
    public static readonly Color Ink = new(0.35f, 0.22f, 0.1f);
    public static readonly Color Peach = new(0.98f, 0.75f, 0.5f);
    public static readonly Color Mint = new(0.55f, 0.85f, 0.65f);
    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    public static readonly Color Rose = new(0.95f, 0.55f, 0.6f);
    public static readonly Color Sun = new(1f, 0.85f, 0.35f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>Daily bonus clips with their lengths; loaded as "Sounds/" + name.</summary>
    public static readonly (string Name, float Seconds)[] BonusSounds =
    [
        ("English/Wumbi_001", 1.2f), ("English/Wumbi_004", 1f), ("English/Wumbi_005", 1f),
        ("English/Wumbi_010", 1f), ("English/Wumbi_011", 1f), ("English/Wumbi_012", 1f),
        ("Chinese/Wumbi_001", 1.2f), ("Chinese/Wumbi_004", 1f), ("Chinese/Wumbi_005", 1f),
        ("Chinese/Wumbi_010", 1f), ("Chinese/Wumbi_011", 1f), ("Chinese/Wumbi_012", 1f),
        ("bling1", 0.5f), ("bling2", 0.8f), ("Common_021", 0.4f),
    ];

    public static void Register()
    {
        PackedResources.Register(WatchVideoButton.ReadySprite, static () => Icons.Plate(Sun, 260, 90));
        PackedResources.Register(WatchVideoButton.NotReadySprite, static () => Icons.Plate(new Color(0.8f, 0.8f, 0.8f), 260, 90));
        foreach (bool ready in new[] { true, false })
        {
            foreach (string suffix in new[] { string.Empty, WatchVideoButton.ChineseSuffix })
            {
                string name = WatchVideoButton.IconResource + (ready ? string.Empty : WatchVideoButton.NotReadySuffix) + suffix;
                Color colour = ready ? Rose : new Color(0.7f, 0.7f, 0.7f);
                PackedResources.Register(name, () => IconPicture(name, Icon.Video, colour, 56));
            }
        }

        PackedResources.Register(C.EnglishFontPath, static () => new Font("Berlin X-Bold", Font.DefaultFamily));
        foreach ((string name, float seconds) in BonusSounds)
        {
            PackedResources.Register(DailyBonusMainScript.SoundFolder + name, () => new AudioClip(name, seconds));
        }

        DailyBonusTemplate.Register();
        StockDialogTemplates.Register();
    }

    /// <summary>A panel, plate or disc of the dialogs in the house style: shaded, outlined, with a gleam; a see-through colour is a soft glow.</summary>
    public static Sprite Shape(string name, Color colour, int width, int height, PlaceholderShape shape = PlaceholderShape.RoundedRectangle) =>
        ArtCache.Sprite(PanelName(name, colour, shape), width, height, p => Panel(p, colour, width, height, shape));

    /// <summary>A picture texture named <paramref name="name"/> (names carry state the dialogs read).</summary>
    public static Texture2D Picture(string name, Color colour, int width, int height, PlaceholderShape shape = PlaceholderShape.RoundedRectangle) =>
        Named(name, ArtCache.Texture(PanelName(string.Empty, colour, shape) + "|" + width + "x" + height, width, height, p => Panel(p, colour, width, height, shape)));

    /// <summary>A round button picture with an icon, as a texture named <paramref name="name"/>.</summary>
    public static Texture2D IconPicture(string name, Icon icon, Color colour, int size) => Named(name, Icons.Button(icon, colour, size, size).Texture);

    /// <summary>The daily bonus's gift box: its body, a ribbon down the middle.</summary>
    public static Sprite GiftBody(int width, int height) => ArtCache.Sprite("DialogGiftBody", width, height, p =>
    {
        p.Line = 3f;
        p.Box(width / 2f, height / 2f, width - 8f, height - 6f, 14f, Rose);
        p.Box(width / 2f, height / 2f, width * 0.16f, height - 6f, 4f, Sun);
        p.Gleam(width * 0.25f, height * 0.3f, width * 0.1f, height * 0.12f);
    });

    /// <summary>The gift box's lid: a rim over the body with the ribbon and a bow on top.</summary>
    public static Sprite GiftLid(int width, int height) => ArtCache.Sprite("DialogGiftLid", width, height, p =>
    {
        p.Line = 3f;
        p.Box(width / 2f, height * 0.62f, width - 4f, height * 0.7f, 10f, Palette.Shade(Rose, 0.9f));
        p.Box(width / 2f, height * 0.62f, width * 0.17f, height * 0.7f, 3f, Sun);
        p.Ellipse(width * 0.4f, height * 0.22f, width * 0.1f, height * 0.18f, Sun);
        p.Ellipse(width * 0.6f, height * 0.22f, width * 0.1f, height * 0.18f, Sun);
        p.Circle(width / 2f, height * 0.26f, height * 0.12f, Palette.Gold);
    });

    private static string PanelName(string name, Color colour, PlaceholderShape shape) =>
        "DialogPanel|" + (name.Length > 0 ? name + "|" : string.Empty) + shape + "|" + colour.ToColor32();

    private static void Panel(Painter p, Color colour, int width, int height, PlaceholderShape shape)
    {
        float w = width, h = height, m = Math.Min(w, h);
        p.Line = Math.Clamp(m / 30f, 2f, 4f);
        if (colour.A < 0.99f)
        {
            // A glow behind a tile: soft, without an edge.
            for (int ring = 0; ring < 4; ring++)
            {
                float k = 1f - (ring * 0.2f);
                p.Dot(w / 2f, h / 2f, w / 2f * k, h / 2f * k, colour.WithAlpha(colour.A * 0.35f));
            }

            return;
        }

        if (shape == PlaceholderShape.Circle)
        {
            p.Ellipse(w / 2f, h / 2f, (w / 2f) - p.Line, (h / 2f) - p.Line, colour);
            p.Gleam(w * 0.36f, h * 0.32f, w * 0.14f, h * 0.1f);
            return;
        }

        p.Box(w / 2f, h / 2f, w - (2f * p.Line), h - (2f * p.Line), Math.Min(m * 0.2f, 40f), colour);
        p.Gleam(w * 0.3f, h * 0.12f + p.Line, Math.Min(w * 0.22f, 120f), Math.Min(h * 0.04f, 14f) + 2f);
    }

    // A copy under the name the dialogs look for.
    private static Texture2D Named(string name, Texture2D drawn)
    {
        var texture = new Texture2D(drawn.Width, drawn.Height, name);
        drawn.Pixels.CopyTo(texture.Pixels, 0);
        texture.MarkChanged();
        return texture;
    }

    public static Image Box(RectTransform rect, Color colour, PlaceholderShape shape = PlaceholderShape.RoundedRectangle)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = Shape(string.Empty, colour, Math.Max(8, (int)rect.SizeDelta.X), Math.Max(8, (int)rect.SizeDelta.Y), shape);
        return image;
    }

    public static Text Words(SceneObject parent, string name, Vector2 position, Vector2 size, int fontSize, Color colour) =>
        Ui.Label(Ui.Centred(name, parent, position, size), string.Empty, fontSize, colour);

    /// <summary>A watch-a-video button: its image, video icon and three labels.</summary>
    public static (Image Button, RawImage Icon, Text Text, Text Text1, Text Text2) VideoButton(SceneObject parent, string name, Vector2 position)
    {
        RectTransform rect = Ui.Centred(name, parent, position, new Vector2(260f, 90f));
        Image button = rect.SceneObject.AddComponent<Image>();
        RawImage icon = Ui.Centred("videoIcon", rect.SceneObject, new Vector2(-95f, 0f), new Vector2(56f, 56f)).SceneObject.AddComponent<RawImage>();
        icon.RaycastTarget = false;
        Text text = Words(rect.SceneObject, "btnText", new Vector2(25f, 0f), new Vector2(190f, 40f), 26, Ink);
        Text text1 = Words(rect.SceneObject, "btnText1", new Vector2(25f, 14f), new Vector2(190f, 32f), 24, Ink);
        Text text2 = Words(rect.SceneObject, "btnText2", new Vector2(25f, -16f), new Vector2(190f, 28f), 20, Ink);
        return (button, icon, text, text1, text2);
    }

    /// <summary>A round close button with a cross drawn from two bars (no words).</summary>
    public static Image CloseButton(SceneObject parent, string name, Vector2 position)
    {
        RectTransform rect = Ui.Centred(name, parent, position, new Vector2(64f, 64f));
        Image image = Box(rect, Rose, PlaceholderShape.Circle);
        for (int i = 0; i < 2; i++)
        {
            RectTransform bar = Ui.Centred("bar" + (i == 0 ? "A" : "B"), rect.SceneObject, Vector2.Zero, new Vector2(36f, 8f));
            bar.LocalEulerAngles = new Vector3(0f, 0f, i == 0 ? 45f : -45f);
            Ui.Picture(bar, Color.White).RaycastTarget = false;
        }

        return image;
    }

    /// <summary>A detached screen canvas root for a template, drawn above the scene's own canvases.</summary>
    public static SceneObject CanvasRoot(string name, int sortingOrder)
    {
        var rect = new RectTransform();
        SceneObject root = SceneObject.CreateDetached(name, rect);
        Ui.LayoutCanvas(root, sortingOrder);
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        return root;
    }
}
