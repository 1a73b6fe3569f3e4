/*
 * Taps the shop's button and then its cross, giving each tap a second to take effect before
 * checking whether the shop is drawn.
 */
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

public sealed class ShopPlayTests
{
    [Fact]
    public void TheShopOpensFromItsButtonAndClosesFromItsCross()
    {
        using Play play = Play.House();

        play.Tap(HouseUi.ShopButtonName);
        play.Game.StepSeconds(1f);
        Assert.True(Play.IsDrawn(HouseUi.ShopName));

        play.Tap(HouseUi.ShopCloseName);
        play.Game.StepSeconds(1f);
        Assert.False(Play.IsDrawn(HouseUi.ShopName));
    }
}
