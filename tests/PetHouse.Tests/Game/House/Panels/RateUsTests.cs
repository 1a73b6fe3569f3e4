/*
 * Checks that the rating offer gives its widget the right store page and pays once a rating is
 * finished. House builds a scene with a RateWidget and a SetFiveStar wired to it, under the
 * channel name the test picks.
 */
using Engine.Core;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Ports;
using Platform.Android;
using Xunit;

namespace PetHouse.Tests.Game.House.Panels;

public sealed class RateUsTests
{
    private sealed class RateWidget : Behaviour, IHouseFiveStarRate
    {
        public string url { get; set; } = string.Empty;

        public Action? OnFinishRate { get; set; }
    }

    private static TestHouse House(string channel, out RateWidget widget, out SetFiveStar setter)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // handed over after Popups returns.
        RateWidget? w = null;
        SetFiveStar? s = null;
        var house = TestHouse.Popups(
            extra: _ =>
            {
                w = new SceneObject("FiveStarRate").AddComponent<RateWidget>();
                var holder = new SceneObject("SetFiveStar");
                // The holder stays off until fiveStar is set, so SetFiveStar finds its widget when
                // it is switched on.
                holder.SetActive(false);
                s = holder.AddComponent<SetFiveStar>();
                s.fiveStar = w;
                holder.SetActive(true);
            },
            android: new AndroidLayerSettings { ChannelName = channel });
        widget = w!;
        setter = s!;
        return house;
    }

    /// <summary>
    /// An unknown channel falls back to the same page as GOOGLE_PLAY.
    /// </summary>
    [Theory]
    [InlineData("GOOGLE_PLAY", "market://details?id=com.pethouse.game")]
    [InlineData("OPPO", "market://details?id=com.pethouse.game.oppo")]
    [InlineData("NO_SUCH_STORE", "market://details?id=com.pethouse.game")]
    public void TheWidgetGetsTheChannelsStorePage(string channel, string url)
    {
        using TestHouse house = House(channel, out RateWidget widget, out _);
        Assert.Equal(url, widget.url);
    }

    [Fact]
    public void ARatingPaysThirtyCoinsAndPutsTheOfferAway()
    {
        using TestHouse house = House("GOOGLE_PLAY", out RateWidget widget, out SetFiveStar setter);
        // No frame is stepped afterwards, so the callback itself must pay and hide the offer.
        widget.OnFinishRate!();
        Assert.Equal([30], house.Paid);
        Assert.False(setter.SceneObject.ActiveSelf);
    }
}
