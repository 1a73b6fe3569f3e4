using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using PetHouse.CommonUI;

namespace SceneData.Art;

/// <summary>
/// Builds UI objects for the scene data: the common UI's rects, pictures and labels (<see cref="UiBuild"/>),
/// and the buttons, drawn pictures and canvases the scenes add.
/// </summary>
public static class Ui
{
    // The plain pieces are the common UI's; the scene data's own builders add to them.
    public static RectTransform Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuild.Rect(name, parent, anchor, position, size);

    public static RectTransform Centred(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        UiBuild.Centred(name, parent, position, size);

    public static RectTransform Filling(string name, SceneObject parent) => UiBuild.Filling(name, parent);

    public static Image Picture(RectTransform rect, Color color) => UiBuild.Picture(rect, color);

    public static Text Label(RectTransform rect, string value, int fontSize, Color color) => UiBuild.Label(rect, value, fontSize, color);

    /// <summary>
    /// A button with a word on it (for the grown-ups' buttons a child needs no picture for): a drawn
    /// face in <paramref name="color"/> and <paramref name="label"/> sized to fit it; calls <paramref name="onClick"/>.
    /// </summary>
    public static Button Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, Action onClick)
    {
        RectTransform rect = Rect(name, parent, anchor, position, size);
        FingerSized(Drawn(rect, Icons.Plate(color, Math.Max(8, (int)size.X), Math.Max(8, (int)size.Y))), size);
        RectTransform words = Centred("Label", rect.SceneObject, new Vector2(0f, 2f), new Vector2(size.X - 24f, size.Y - 12f));
        Label(words, label, FittingFontSize(label, size), Palette.InkOn(color));
        Button button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    // A size at which the word fits on one line inside the button's rim (about half an em a letter).
    private static int FittingFontSize(string label, Vector2 size)
    {
        float byHeight = (size.Y - 12f) * 0.5f;
        float byWidth = (size.X - 28f) / Math.Max(1f, label.Length * 0.55f);
        return Math.Clamp((int)Math.Min(byHeight, byWidth), 10, 40);
    }

    /// <summary>A round button showing <paramref name="icon"/> instead of a word, that calls <paramref name="onClick"/>.</summary>
    public static Button IconButton(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Icon icon, Action onClick)
    {
        RectTransform rect = Rect(name, parent, anchor, position, size);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = Icons.Button(icon, color, Math.Max(8, (int)size.X), Math.Max(8, (int)size.Y));
        image.Color = Color.White;
        FingerSized(image, size);
        Button button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// The least width and height a child's finger target has, in layout units: 50 CSS pixels on a
    /// phone held sideways (844 x 390), where one layout unit is about 0.6 of them.
    /// </summary>
    public const float FingerSize = 84f;

    /// <summary>Lets the pointer hit <paramref name="graphic"/> (drawn at <paramref name="size"/>) over at least <see cref="FingerSize"/> each way, centred on it.</summary>
    public static T FingerSized<T>(T graphic, Vector2 size) where T : Graphic
    {
        float x = MathF.Max(0f, (FingerSize - size.X) / 2f), y = MathF.Max(0f, (FingerSize - size.Y) / 2f);
        graphic.RaycastPadding = new Vector4(-x, -y, -x, -y);
        return graphic;
    }

    /// <summary>A drawn picture on a UI rect.</summary>
    public static Image Drawn(RectTransform rect, Sprite sprite)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = Color.White;
        return image;
    }

    /// <summary>A screen-space canvas scaled from the 1280x720 layout; a <paramref name="detached"/> one is a template's root.</summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0, bool detached = false)
    {
        var rect = new RectTransform();
        SceneObject canvasObject = detached ? SceneObject.CreateDetached(name, rect) : new SceneObject(name, null, rect);
        return LayoutCanvas(canvasObject, sortingOrder);
    }

    /// <summary>
    /// Makes <paramref name="root"/> a screen canvas on the UI layer, scaled from the 1280x720 layout,
    /// whose every tappable graphic takes a finger's <see cref="FingerSize"/> however small it is drawn.
    /// </summary>
    public static Canvas LayoutCanvas(SceneObject root, int sortingOrder)
    {
        root.Layer = Engine.Core.Layers.NameToLayer(SceneNames.UiLayer);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(SceneNames.LayoutWidth, SceneNames.LayoutHeight);
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>().FingerSize = FingerSize;
        return canvas;
    }
}
