/*
 * Sizes its own rect from the anchored positions of contentTransform's children, in the first
 * Update where both rects are available. Until then _updated stays false and the check repeats
 * each frame; afterwards, rows added or moved no longer change the height.
 */
using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>Once, makes its height span its rows' anchored y range (which always includes 0).</summary>
public class CanvasContainerResize : Behaviour
{
    public RectTransform? contentTransform;
    public bool _updated;

    protected override void Update()
    {
        if (_updated || contentTransform is null || Transform is not RectTransform own)
        {
            return;
        }

        _updated = true;
        // Starting from 0, rows at -100 and -300 give a range of -300 to 0 and a height of 300.
        // Only positions count, not the rows' own heights.
        float yMin = 0f;
        float yMax = 0f;
        foreach (Transform child in contentTransform.Children)
        {
            if (child is RectTransform rect)
            {
                float y = rect.AnchoredPosition.Y;
                Log.Info("child.anchoredPosition.y " + y.ToString(CultureInfo.InvariantCulture));
                yMin = Math.Min(yMin, y);
                yMax = Math.Max(yMax, y);
            }
        }

        own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, yMax - yMin);
        Log.Info("finalSize " + (yMax - yMin).ToString(CultureInfo.InvariantCulture) + " yMin " + yMin.ToString(CultureInfo.InvariantCulture)
            + " yMax " + yMax.ToString(CultureInfo.InvariantCulture));
    }
}
