/*
 * Sets the scale of its own transform on waking and on each frame, from the widths of two
 * referenced rects. It waits while either is missing or the canvas has no width, which would
 * divide by zero.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>Grows an element by the share of the canvas width it leaves free.</summary>
public class ScalerUI : Behaviour
{
    public RectTransform? canvasTransform;
    public RectTransform? rectTransform;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (canvasTransform is null || rectTransform is null)
        {
            return;
        }

        float canvasWidth = canvasTransform.Size.X;
        if (canvasWidth <= 0f)
        {
            return;
        }

        // A 1500 wide element on a 2000 wide canvas gives 1.25; one wider than the canvas gives
        // less than 1.
        float s = 1f + (canvasWidth - rectTransform.Size.X) / canvasWidth;
        Transform.LocalScale = new Vector3(s);
    }
}
