using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>Fits a background picture to the canvas height and, when that is too narrow, to its width.</summary>
public class BackgroundUI : Behaviour
{
    public RectTransform? rectTransform;
    public RectTransform? canvasTransform;
    public Image? img;

    protected override void Update()
    {
        if (rectTransform is null || canvasTransform is null || img?.Sprite?.Texture is not { } texture || texture.Height <= 0)
        {
            return;
        }

        Vector2 canvas = canvasTransform.Size;
        Vector2 size = new(canvas.Y * texture.Width / texture.Height, canvas.Y);
        if (canvas.X > size.X)
        {
            size.X = canvas.X;
        }

        rectTransform.SizeDelta = size;
    }
}
