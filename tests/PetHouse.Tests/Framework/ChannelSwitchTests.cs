/*
 * Checks how the channel, ad and network helpers turn platform answers into values. For the
 * channel and ad helpers, a test sets the layer's answer for an action number, calls the helper,
 * and where needed inspects the recorded native calls. Network queries use replaceable delegates
 * instead, so no result depends on the real machine. Missing or unreadable answers must lead to a
 * default, not an exception.
 */
using System.Net;
using Engine.Device;
using Engine.Testing;
using PetHouse.Framework;
using Platform.Android;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class ChannelSwitchTests : IDisposable
{
    private readonly BridgeGame bridge = new();

    public void Dispose() => bridge.Dispose();

    /// <summary>
    /// Pairs each action number with the query expected to ask it; a new yes/no switch is covered
    /// by adding a row.
    /// </summary>
    public static TheoryData<int, Func<bool>> Switches => new()
    {
        { 1000, QVChannelUtils.IsAllowStore },
        { 1001, QVChannelUtils.IsOpenStoreOnNetWorkError },
        { 1101, QVChannelUtils.IsAllowInfo },
        { 1102, QVChannelUtils.IsAllowLikeUs },
        { 1103, QVChannelUtils.IsAllowContactUs },
        { 1104, QVChannelUtils.IsAllowRateUs },
        { 1106, QVChannelUtils.IsAllowReadBtn },
        { 1108, QVChannelUtils.IsAllowForParent },
        { 1301, QVChannelUtils.IsAllItemCanGetFreeUnlock },
        { 1302, QVChannelUtils.IsEnableGetFreeUnlockGame },
        { 1501, QVChannelUtils.IsNotchScreen },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void OnlyAnExactYIsOnAndTheSwitchIsAskedWithAnEmptyParameter(int action, Func<bool> query)
    {
        // The answer changes between calls to the same query, so a query that kept its first
        // answer would fail on the second pair.
        foreach ((string? answer, bool expected) in new (string?, bool)[] { ("Y", true), ("y", false), ("Yes", false), ("N", false), (null, false) })
        {
            bridge.Layer.SetChannelAnswer(action, answer);
            Assert.Equal(expected, query());
        }

        NativeCall asked = bridge.LastCall;
        Assert.Equal((AndroidLayer.ChannelClass, action, ""), (asked.ClassName, asked.Action, asked.Param));
    }

    [Fact]
    public void ForcedVideoUnlockIsOffWithoutAskingWhenTheStoreIsAllowed()
    {
        bridge.Layer.SetChannelAnswer(1303, "Y");
        bridge.Layer.SetChannelAnswer(1000, "Y");
        // Action 1303 would answer "Y", yet the result is false and the call list stays empty for
        // it: action 1000 is asked first and ends the decision.
        Assert.False(QVChannelUtils.IsForceGetFreeItem());
        Assert.Empty(bridge.Layer.CallsOf(1303));

        bridge.Layer.SetChannelAnswer(1000, "N");
        Assert.True(QVChannelUtils.IsForceGetFreeItem());
    }

    [Theory]
    [InlineData("44", 44)]
    [InlineData("44px", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void NotchWidthIsADecimalIntegerOrZero(string? answer, int expected)
    {
        // The whole text must be a number: "44px" gives 0, not 44.
        bridge.Layer.SetChannelAnswer(1502, answer);

        Assert.Equal(expected, QVChannelUtils.GetNotchWidth());
    }

    [Fact]
    public void AdCommandsGoToTheAdClass()
    {
        QVAdUtils.ShowChartboost(ChartboostLevel.LEVEL_LOADING_IN_GAME);
        QVAdUtils.SetAdSwitch("pause_ads");

        // Compares the entire call list, so it also shows that building the application object
        // made no native call of its own. The level enum travels as its number in text form.
        Assert.Equal(
            new[] { (AndroidLayer.AdClass, 2000, "4"), (AndroidLayer.AdClass, 2100, "pause_ads") },
            bridge.Layer.Calls.Select(c => (c.ClassName, c.Action, c.Param!)));
    }

    [Fact]
    public void MoreGamesFollowTheCrossPromotionSwitch()
    {
        // Without a hook the answer is no; the decision comes from CrossPromotion, and the native
        // action 1107 is never asked.
        Assert.False(QVChannelUtils.IsAllowMoreGame());
        CrossPromotion.IsMoreGameEnabled = () => true;
        Assert.True(QVChannelUtils.IsAllowMoreGame());
        Assert.DoesNotContain(bridge.Layer.Calls, c => c.Action == 1107);
    }

    [Theory]
    [InlineData("chinese", SystemLanguage.English, SystemLanguage.Chinese)]
    [InlineData("english", SystemLanguage.Chinese, SystemLanguage.English)]
    [InlineData("", SystemLanguage.ChineseTraditional, SystemLanguage.Chinese)]
    [InlineData(null, SystemLanguage.ChineseSimplified, SystemLanguage.Chinese)]
    [InlineData("", SystemLanguage.Japanese, SystemLanguage.English)]
    public void LanguageComesFromTheChannelElseFromTheDevice(string? answer, SystemLanguage device, SystemLanguage expected)
    {
        using EngineHarness game = EngineHarness.Start(new HarnessOptions { Device = () => new DeviceProfile { SystemLanguage = device } });
        // The fixture's own game is already running, and queries reach the layer installed last,
        // so the answer has to be set on this local layer, not on bridge.Layer.
        AndroidLayer layer = AndroidLayer.Install(game.Runtime, new AndroidLayerSettings());
        layer.SetChannelAnswer(1402, answer);

        // A channel answer wins over the device. With an empty or null answer, traditional and
        // simplified Chinese both become Chinese, and Japanese falls back to English.
        Assert.Equal(expected, QVChannelUtils.GetLanguageByChannel());
    }

    [Fact]
    public void OwnAddressIsTheFirstOfItsFamilyOnTheLastInterfaceThatHasOne()
    {
        IPAddress v6 = IPAddress.Parse("fe80::1");
        NetWorkUtils.Interfaces = () => new[]
        {
            new[] { v6 },
            new[] { v6, IPAddress.Parse("192.168.1.20"), IPAddress.Parse("10.0.0.5") },
            Array.Empty<IPAddress>(),
        };
        // The last interface is empty, so the search settles on the second one and takes its first
        // IPv4 address, not 10.0.0.5.
        Assert.Equal("192.168.1.20", NetWorkUtils.GetIP(ADDRESSFAM.IPv4));
        Assert.Equal("fe80::1", NetWorkUtils.GetIP(ADDRESSFAM.IPv6));

        NetWorkUtils.Interfaces = () => new[] { new[] { v6 } };
        Assert.Equal("", NetWorkUtils.GetIP(ADDRESSFAM.IPv4));

        NetWorkUtils.OsSupportsIPv6 = () => false;
        // Null means the system does not support the family at all, whereas empty text means no
        // address was found.
        Assert.Null(NetWorkUtils.GetIP(ADDRESSFAM.IPv6));

        NetWorkUtils.Interfaces = () => throw new InvalidOperationException("no interfaces");
        // An exception while listing interfaces is swallowed and reported as empty text, like
        // having no address.
        Assert.Equal("", NetWorkUtils.GetIP(ADDRESSFAM.IPv4));
    }
}
