/*
 * Seeds ChristmasGiftCollected, opens the shop and checks both headings, so that showing the two
 * at once fails as surely as showing the wrong one. With 0 the plain heading is drawn, with 1 the
 * winter one.
 */
using SceneData.House;
using Xunit;
using SavedData = Quoxabee.SavedData;

namespace SceneData.Tests.Play;

/// <summary>The shop's heading follows the Christmas gift, like its seasonal slot.</summary>
public sealed class ShopHeadingPlayTests
{
    [Theory]
    [InlineData(0, HouseUi.ShopHeadingName, HouseUi.ShopWinterHeadingName)]
    [InlineData(1, HouseUi.ShopWinterHeadingName, HouseUi.ShopHeadingName)]
    public void TheShopShowsTheHeadingForTheGift(int giftCollected, string shown, string hidden)
    {
        using Play play = Play.House(() => SavedData.SetInt("ChristmasGiftCollected", giftCollected));
        play.Tap(HouseUi.ShopButtonName);
        play.Game.StepSeconds(1f);

        Assert.True(Play.IsDrawn(shown), shown + " should show");
        Assert.False(Play.IsDrawn(hidden), hidden + " should not show");
    }
}
