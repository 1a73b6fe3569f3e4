using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI;

/// <summary>
/// Builds the plain UI objects that layouts made in code are put together from: rects, coloured
/// pictures and labels. The common UI uses it, and the scene data builds on it.
/// </summary>
public static class UiBuild
{
    /// <summary>A rect anchored at <paramref name="anchor"/> of its parent (0..1 each way), at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public static RectTransform Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, parent, rect);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rect centred in its parent at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public static RectTransform Centred(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, new Vector2(0.5f), position, size);

    public static RectTransform Filling(string name, SceneObject parent)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, parent, rect);
        rect.FillParent();
        return rect;
    }

    /// <summary>A plain coloured picture.</summary>
    public static Image Picture(RectTransform rect, Color color)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(RectTransform rect, string value, int fontSize, Color color)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
