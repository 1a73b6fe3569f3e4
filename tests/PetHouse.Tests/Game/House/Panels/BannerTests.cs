/*
 * Checks which banner requests reach the Android layer and how listed UI elements make room for a
 * top banner. The tests build a house through TestHouse.Popups and, where they count requests,
 * clear the recorded layer calls first, then read call 12 for a shown banner and call 13 for a
 * hidden one. The two movement tests list their element while the scene is being built, then step
 * frames to see where it ends up.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using PetHouse.Game.Toys.Items;
using Xunit;

namespace PetHouse.Tests.Game.House.Panels;

public sealed class BannerTests
{
    // An element at (10, 100) on a reference canvas, listed with the banner logic to make room.
    private static RectTransform MovedElement(string name)
    {
        // Runs from the extra callback of TestHouse.Popups, so the banner logic has to be in the
        // scene by then; a failed lookup would throw at the Add below.
        BannerLogic logic = SceneObject.FindObjectOfType<BannerLogic>()!;
        var canvas = new SceneObject("Canvas", null, new RectTransform());
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1334f, 750f);
        var rect = (RectTransform)new SceneObject(name, canvas, new RectTransform()).Transform;
        rect.AnchoredPosition = new Vector2(10f, 100f);
        logic.moveObjs.Add(rect);
        return rect;
    }

    [Fact]
    public void TheBannerRequestsCarryTheSizePositionAndHideActions()
    {
        using var house = TestHouse.Popups();
        house.Layer.ClearCalls();

        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        BannerLogic.ShowBanner(Common.AdsPosition.Bottom, true, false);
        BannerLogic.ShowBanner(Common.AdsPosition.Bottom, true, true);

        // The third request, with both flags true, adds no call 12 and appears as the single call
        // 13 instead. The third field tells the places apart: -1 for Top, -2 for Bottom.
        Assert.Equal(["5,-2,-1,0,0,,0,0", "5,-2,-2,0,0,,0,0"], house.Layer.CallsOf(12).Select(c => c.Param));
        Assert.Single(house.Layer.CallsOf(13));
        Assert.Equal(Common.AdsPosition.Bottom, Common.s_lastAdPos);
    }

    [Fact]
    public void ASceneWithoutBannerLogicGetsNoBannerCall()
    {
        using var house = TestHouse.Popups(banner: false);
        house.Layer.ClearCalls();
        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        Assert.Empty(house.Layer.CallsOf(12));
    }

    [Fact]
    public void OpeningAWindowMovesTheBannerDownAndClosingBringsItBackUp()
    {
        using var house = TestHouse.Popups();
        house.Layer.ClearCalls();
        house.World.OpenWatchAdGetCoinsPopUp();
        house.World.watchAdGetCoinsPopup!.Close();
        Assert.Equal(["5,-2,-2,0,0,,0,0", "5,-2,-1,0,0,,0,0"], house.Layer.CallsOf(12).Select(c => c.Param));
    }

    [Fact]
    public void ListedElementsGlideAwayFromATopBannerAndSnapBackWhenItGoes()
    {
        RectTransform? rect = null;
        using var house = TestHouse.Popups(extra: _ =>
        {
            rect = MovedElement("button");
        });
        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        house.Step(60);

        // Turns the banner's height from screen pixels into canvas units: 100 pixels on a screen
        // 1500 high would be 100 / 1500 * 750 = 50.
        float b = Common.GetAdsRealSize().Y / Engine.Device.Screen.Height * 750f;
        Assert.True(b > 0f);
        // The glide may end up to 6 percent of b beyond the exact gap but not short of it: with b
        // = 50, Y must lie between 47 and 50.
        Assert.InRange(rect!.AnchoredPosition.Y, 100f - b - 0.06f * b, 100f - b);
        Assert.Equal(10f, rect.AnchoredPosition.X);

        BannerLogic.ShowBanner(Common.AdsPosition.Bottom, true, true);
        // A single frame and an exact comparison prove a snap; a glide back would still be on its
        // way.
        house.Step();
        Assert.Equal(new Vector2(10f, 100f), rect.AnchoredPosition);
    }

    [Fact]
    public void ABarItemHeldByAFingerStaysPutUntilItIsLetGo()
    {
        RectTransform? rect = null;
        ItemBehaviour? item = null;
        using var house = TestHouse.Popups(extra: _ =>
        {
            rect = MovedElement("food");
            item = rect.SceneObject.AddComponent<ItemBehaviour>();
        });
        item!.state = ItemState.Dragging;
        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        house.Step(30);
        Assert.Equal(new Vector2(10f, 100f), rect!.AnchoredPosition);

        item.state = ItemState.None;
        // Only a move in the right direction is asked for, so 30 frames do where the full glide
        // above gets 60.
        house.Step(30);
        Assert.True(rect.AnchoredPosition.Y < 100f, "the item never made room for the banner");
    }
}
