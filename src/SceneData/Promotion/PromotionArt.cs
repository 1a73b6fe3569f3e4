using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using SceneData.Art;

namespace SceneData.Promotion;

/// <summary>The drawn pieces the promotion panels share: plates, icon buttons, picture frames and page dots.</summary>
internal static class PromotionArt
{
    public static readonly Color Dim = new(0.1f, 0.06f, 0.12f, 0.72f);

    /// <summary>A rounded cream plate behind a panel's content.</summary>
    public static Image Plate(RectTransform rect, Color colour)
    {
        int w = Math.Max(16, (int)rect.SizeDelta.X), h = Math.Max(16, (int)rect.SizeDelta.Y);
        Sprite plate = ArtCache.Sprite("PromotionPlate|" + colour.ToColor32(), w, h, p =>
        {
            float corner = Math.Min(36f, Math.Min(w, h) / 4f);
            p.Box(w / 2f, h / 2f, w - 8f, h - 8f, corner, colour);
            p.Gleam(w / 2f, 14f, w * 0.4f, 5f);
        });
        return Ui.Drawn(rect, plate);
    }

    /// <summary>A round or pill button carrying an icon.</summary>
    public static Image IconButton(string name, SceneObject parent, Vector2 position, Vector2 size, Color colour, Icon icon)
    {
        RectTransform rect = Ui.Centred(name, parent, position, size);
        return Ui.Drawn(rect, Icons.Button(icon, colour, (int)size.X, (int)size.Y));
    }

    /// <summary>A pill button with an icon on its left and a word on its right.</summary>
    public static Image WordButton(string name, SceneObject parent, Vector2 position, Vector2 size, Color colour, Icon icon, string word, out Text label)
    {
        RectTransform rect = Ui.Centred(name, parent, position, size);
        Image face = Ui.Drawn(rect, Icons.Plate(colour, (int)size.X, (int)size.Y));
        Image mark = Ui.Drawn(Ui.Centred("icon", rect.SceneObject, new Vector2(-size.X / 2f + size.Y / 2f + 6f, 0f), new Vector2(size.Y * 0.7f, size.Y * 0.7f)), Icons.Sprite(icon, (int)(size.Y * 0.7f)));
        mark.RaycastTarget = false;
        label = Ui.Label(Ui.Centred("Text", rect.SceneObject, new Vector2(size.Y * 0.35f, 0f), new Vector2(size.X - size.Y, size.Y)), word, (int)(size.Y * 0.42f), Palette.Ink);
        return face;
    }

    /// <summary>A picture view inside a drawn frame; the view downloads its picture by URL.</summary>
    public static T Framed<T>(string name, SceneObject parent, Vector2 position, Vector2 size)
        where T : RawImage, new()
    {
        RectTransform frame = Ui.Centred(name + "Frame", parent, position, size + new Vector2(16f, 16f));
        Plate(frame, Palette.White).RaycastTarget = false;
        RectTransform view = Ui.Centred(name, parent, position, size);
        T image = view.SceneObject.AddComponent<T>();
        image.Color = Color.White;
        return image;
    }

    /// <summary>A full-screen dim backdrop that also keeps touches off the scene below.</summary>
    public static Image Backdrop(SceneObject root, string name = "bg")
    {
        Image dim = Ui.Picture(Ui.Filling(name, root), Dim);
        dim.RaycastTarget = true;
        return dim;
    }

    /// <summary>An invisible full-screen layer that swallows touches while a panel slides.</summary>
    public static RectTransform InputMask(SceneObject root, string name = "mask")
    {
        RectTransform mask = Ui.Filling(name, root);
        Ui.Picture(mask, Color.Clear).RaycastTarget = true;
        mask.SceneObject.SetActive(false);
        return mask;
    }

    /// <summary>A page dot; the indicator sizes dots by their bounds × 15, so 24 pixels at 15 a unit make a 24-unit dot.</summary>
    public static Sprite Dot(bool selected) => ArtCache.Sprite(selected ? "PageDotOn" : "PageDotOff", 24, 24, p =>
        p.Circle(12f, 12f, 9f, selected ? Palette.Berry : Palette.Cream), pixelsPerUnit: 15f);
}
