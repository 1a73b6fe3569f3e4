using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Widgets;
using Xunit;

namespace PetHouse.Tests.Game.House.Panels;

public sealed class AdPlacementTests
{
    private const float Fine = 0.05f;

    private static RectTransform Element(string name, Vector2 position, Action<SceneObject> add)
    {
        var obj = new SceneObject(name, null, new RectTransform());
        ((RectTransform)obj.Transform).AnchoredPosition = position;
        add(obj);
        return (RectTransform)obj.Transform;
    }

    [Fact]
    public void ATopElementSlidesOneBannerHeightDownOnlyWhileTheBannerIsAtTheTop()
    {
        RectTransform? top = null;
        RectTransform? bottom = null;
        using var house = TestHouse.Popups(extra: _ =>
        {
            top = Element("top", new Vector2(5f, 300f), o => o.AddComponent<VorlixBannerAdRectTransformControl>().m_anchorType = AnchorType.Top);
            bottom = Element("bottom", new Vector2(7f, -300f), o => o.AddComponent<VorlixBannerAdRectTransformControl>().m_anchorType = AnchorType.Bottom);
        });
        float h = 50f;

        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        house.Harness.Step(2, Fine);
        Assert.InRange(top!.AnchoredPosition.Y, 300f - h + 0.1f, 300f - 0.1f);
        house.Harness.Step(2, Fine);
        Assert.Equal(new Vector2(5f, 300f - h), top.AnchoredPosition);
        Assert.Equal(new Vector2(7f, -300f), bottom!.AnchoredPosition);

        BannerLogic.ShowBanner(Common.AdsPosition.Bottom, true, false);
        house.Harness.Step(4, Fine);
        Assert.Equal(new Vector2(5f, 300f), top.AnchoredPosition);
        Assert.Equal(new Vector2(7f, -300f + h), bottom.AnchoredPosition);
    }

    [Fact]
    public void ElementsGoHomeWhenTheBannerIsHidden()
    {
        RectTransform? bottom = null;
        using var house = TestHouse.Popups(extra: _ =>
            bottom = Element("bottom", new Vector2(0f, 20f), o => o.AddComponent<VorlixBannerAdRectTransformControl>().m_anchorType = AnchorType.Bottom));
        BannerLogic.ShowBanner(Common.AdsPosition.Bottom, true, false);
        house.Harness.Step(10, Fine);
        Assert.Equal(70f, bottom!.AnchoredPosition.Y);

        BannerLogic.ShowBanner(Common.AdsPosition.Bottom, true, true);
        house.Harness.Step(4, Fine);
        Assert.Equal(20f, bottom.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(Common.AdsPosition.Top, false, true)]
    [InlineData(Common.AdsPosition.Bottom, false, false)]
    [InlineData(Common.AdsPosition.Top, true, false)]
    public void TheToastSitsBelowATopBannerOnly(Common.AdsPosition position, bool hidden, bool moved)
    {
        RectTransform? toast = null;
        using var house = TestHouse.Popups(extra: _ =>
        {
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1334f, 750f);
            var obj = new SceneObject("toast", canvas, new RectTransform());
            ((RectTransform)obj.Transform).AnchoredPosition = new Vector2(3f, 200f);
            obj.AddComponent<GlobalMessageAdapt>();
            toast = (RectTransform)obj.Transform;
        });
        BannerLogic.ShowBanner(position, true, hidden);
        house.Step();

        float below = 50f / Screen.Height * 750f;
        Assert.Equal(new Vector2(3f, moved ? 200f - below : 200f), toast!.AnchoredPosition);
    }

    [Fact]
    public void ThePanelAdKeepsAskingWhileNoneCanBeShownAndHidesWhenDestroyed()
    {
        PanelAdController? panel = null;
        PanelAdController? manual = null;
        using var house = TestHouse.Popups(extra: _ =>
        {
            panel = new SceneObject("panelAd").AddComponent<PanelAdController>();
            manual = new SceneObject("manualAd").AddComponent<PanelAdController>();
            manual.autoShow = false;
        });
        house.Step(3);
        Assert.Equal(PanelAdController.STATE_WAITING, panel!.state);
        Assert.Equal(PanelAdController.STATE_DISABLED, manual!.state);

        manual.Show();
        Assert.Equal(PanelAdController.STATE_WAITING, manual.state);

        EngineObject.DestroyImmediate(panel.SceneObject);
        Assert.Equal(PanelAdController.STATE_DISABLED, panel.state);
    }
}
