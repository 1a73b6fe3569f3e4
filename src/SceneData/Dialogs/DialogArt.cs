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
        PackedResources.Register(WatchVideoButton.ReadySprite, static () => Shape("", Sun, 260, 90));
        PackedResources.Register(WatchVideoButton.NotReadySprite, static () => Shape("", new Color(0.8f, 0.8f, 0.8f), 260, 90));
        foreach (bool ready in new[] { true, false })
        {
            foreach (string suffix in new[] { string.Empty, WatchVideoButton.ChineseSuffix })
            {
                string name = WatchVideoButton.IconResource + (ready ? string.Empty : WatchVideoButton.NotReadySuffix) + suffix;
                Color colour = ready ? Rose : new Color(0.7f, 0.7f, 0.7f);
                PackedResources.Register(name, () => Picture(name, colour, 56, 56, PlaceholderShape.Circle));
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

    /// <summary>A placeholder sprite without words.</summary>
    public static Sprite Shape(string name, Color colour, int width, int height, PlaceholderShape shape = PlaceholderShape.RoundedRectangle) =>
        PlaceholderArt.Create(name, colour, width, height, shape);

    /// <summary>A picture texture named <paramref name="name"/> (names carry state the dialogs read).</summary>
    public static Texture2D Picture(string name, Color colour, int width, int height, PlaceholderShape shape = PlaceholderShape.RoundedRectangle)
    {
        Texture2D drawn = PlaceholderArt.Create(string.Empty, colour, width, height, shape).Texture;
        var texture = new Texture2D(width, height, name);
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
        root.Layer = Engine.Core.Layers.NameToLayer(SceneNames.UiLayer);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(SceneNames.LayoutWidth, SceneNames.LayoutHeight);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        return root;
    }
}
