/*
 * Maps a side to a single anchor point in the parent and places the element there with no offset.
 * Awake finds the rect and applies the stored side; SetSide can be called later to move the
 * element.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Widgets;

/// <summary>Pins an element to a side of its parent.</summary>
public class UGUIAnchor : Behaviour
{
    public enum Side
    {
        BottomLeft = 0,
        Left = 1,
        TopLeft = 2,
        Top = 3,
        TopRight = 4,
        Right = 5,
        BottomRight = 6,
        Bottom = 7,
        Center = 8,
    }

    public Side side = Side.Center;
    public RectTransform? m_RectTran;

    protected override void Awake()
    {
        m_RectTran = Transform as RectTransform;
        SetSide(side);
    }

    public void SetSide(Side value)
    {
        side = value;
        // Before Awake the side is only stored, and Awake applies it.
        if (m_RectTran is null)
        {
            return;
        }

        Vector2? point = value switch
        {
            Side.BottomLeft => new Vector2(0f, 0f),
            Side.Left => new Vector2(0f, 0.5f),
            Side.TopLeft => new Vector2(0f, 1f),
            Side.Top => new Vector2(0.5f, 1f),
            Side.TopRight => new Vector2(1f, 1f),
            Side.Right => new Vector2(1f, 0.5f),
            Side.BottomRight => new Vector2(1f, 0f),
            Side.Bottom => new Vector2(0.5f, 0f),
            Side.Center => new Vector2(0.5f, 0.5f),
            _ => null,
        };
        // A value outside the enum leaves the anchors as they were.
        if (point is { } p)
        {
            m_RectTran.AnchorMin = p;
            m_RectTran.AnchorMax = p;
        }

        // Clears every offset, including one added by UGUIAnchorFitNotchScreen, whose Fit must
        // therefore come after this.
        m_RectTran.AnchoredPosition = Vector2.Zero;
    }
}
