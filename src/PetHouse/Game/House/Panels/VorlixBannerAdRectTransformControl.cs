using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.House.Widgets;

namespace PetHouse.Game.House.Panels;

/// <summary>Slides one UI element a banner height away from a banner on its own edge, in 0.2 s.</summary>
public class VorlixBannerAdRectTransformControl : Behaviour
{
    public AnchorType m_anchorType;
    public Vector3 m_oldPos;
    public RectTransform? m_rectTransform;

    protected override void Awake()
    {
        m_rectTransform = Transform as RectTransform;
        if (m_rectTransform is not null)
        {
            m_oldPos = new Vector3(m_rectTransform.AnchoredPosition, 0f);
        }
    }

    protected override void Update()
    {
        if (m_rectTransform is null)
        {
            return;
        }

        bool visible = Common.IsAdsReallyVisible();
        float h = Common.GetAdsRealSize().Y;
        Common.AdsPosition last = Common.s_lastAdPos;
        float target = m_oldPos.Y;
        if (visible && m_anchorType == AnchorType.Bottom && last == Common.AdsPosition.Bottom)
        {
            target = m_oldPos.Y + h;
        }
        else if (visible && m_anchorType == AnchorType.Top && last == Common.AdsPosition.Top)
        {
            target = m_oldPos.Y - h;
        }

        float y = m_rectTransform.AnchoredPosition.Y;
        if (y != target)
        {
            // Without a banner height the distance to home is covered at the same pace as one banner height.
            float speed = Math.Max(h, Math.Abs(target - y)) / 0.2f;
            y = MathX.MoveTowards(y, target, speed * Time.DeltaTime);
        }

        m_rectTransform.AnchoredPosition = new Vector2(m_oldPos.X, y);
    }
}
