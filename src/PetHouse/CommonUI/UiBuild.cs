using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.CommonUI;

/// <summary>Small helpers for the stock layouts that the common UI builds in code.</summary>
internal static class UiBuild
{
    /// <summary>A rect centred in its parent at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public static RectTransform Rect(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, parent, rect);
        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Filling(string name, SceneObject parent)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, parent, rect);
        rect.FillParent();
        return rect;
    }

    public static Image Image(RectTransform rect, Color color)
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
