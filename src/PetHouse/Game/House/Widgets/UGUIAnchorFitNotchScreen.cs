/*
 * Adds an inward offset to an element that UGUIAnchor has placed on the same object. Awake looks
 * up both components and calls Fit, which acts only on a notched screen whose long side exceeds
 * maxSafeAreaRatio times the short one. Offset then turns the distance into a direction for the
 * anchor's side.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.UI;
using PetHouse.Framework;

namespace PetHouse.Game.House.Widgets;

/// <summary>On a very long notched screen, pushes a side-anchored element inward out of the notch.</summary>
public class UGUIAnchorFitNotchScreen : Behaviour
{
    public Vector2 referenceResolution = new(1663f, 768f);
    public float maxSafeAreaRatio = 2f;
    public RectTransform? m_RectTran;
    public UGUIAnchor? m_Anchor;

    protected override void Awake()
    {
        m_RectTran = Transform as RectTransform;
        m_Anchor = SceneObject.GetComponent<UGUIAnchor>();
        Fit();
    }

    public void Fit()
    {
        if (m_RectTran is null || m_Anchor is null || !QVChannelUtils.IsNotchScreen())
        {
            return;
        }

        float w = Screen.Width;
        float h = Screen.Height;
        float longer = Math.Max(w, h);
        float shorter = Math.Min(w, h);
        if (shorter <= 0f)
        {
            return;
        }

        float r = longer / shorter;
        if (r <= maxSafeAreaRatio)
        {
            return;
        }

        // Half of the length beyond the allowed ratio: 2400 by 1000 has ratio 2.4, so (1 - 2 /
        // 2.4) * 2400 * 0.5 gives 200.
        float d = (1f - maxSafeAreaRatio / r) * longer * 0.5f;
        // Added to the current position, so a second Fit without a SetSide between them shifts the
        // element twice.
        m_RectTran.AnchoredPosition += Offset(m_Anchor.side, w < h, d);
    }

    /// <summary>
    /// Only the long axis moves: in portrait Left and Right stay put, in landscape Top and Bottom
    /// do, and Center stays in both.
    /// </summary>
    public static Vector2 Offset(UGUIAnchor.Side side, bool portrait, float d) => portrait
        ? side switch
        {
            UGUIAnchor.Side.TopLeft or UGUIAnchor.Side.Top or UGUIAnchor.Side.TopRight => new Vector2(0f, -d),
            UGUIAnchor.Side.BottomLeft or UGUIAnchor.Side.BottomRight or UGUIAnchor.Side.Bottom => new Vector2(0f, d),
            _ => Vector2.Zero,
        }
        : side switch
        {
            UGUIAnchor.Side.TopRight or UGUIAnchor.Side.Right or UGUIAnchor.Side.BottomRight => new Vector2(-d, 0f),
            UGUIAnchor.Side.BottomLeft or UGUIAnchor.Side.Left or UGUIAnchor.Side.TopLeft => new Vector2(d, 0f),
            _ => Vector2.Zero,
        };
}
