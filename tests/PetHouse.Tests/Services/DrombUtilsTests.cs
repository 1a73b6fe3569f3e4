/*
 * Covers the helpers that put a device into a test group, build the configuration version and read
 * position lists from text. AnalyticsFixture supplies the device id, app version and stored
 * preferences these results depend on. They are held in static members, so a test first arranges
 * the fixture and then calls the helper. Bad input is expected to give a fallback value, in
 * several cases with a log entry, and not an exception.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Storage;
using PetHouse.Services;
using Xunit;

namespace PetHouse.Tests.Services;

public sealed class DrombUtilsTests
{
    [Fact]
    public void WithTheSplitOffEveryGroupAnswersYesAndTheGroupStaysNone()
    {
        using var f = new AnalyticsFixture();

        Assert.Equal(DrombUtils.ABConfVersionType.NoneType, DrombUtils.GetCurrentABType());
        Assert.True(f.Harness.LogContains("AB测试已关闭，若需要进行AB测试请开启！！！！！！！！！", LogLevel.Error));
        Assert.True(f.Harness.LogContains("AB测试数据初始化失败，请检查 DrombUtils.InitABConfVersion，查找原因", LogLevel.Error));
        Assert.False(DrombUtils.IsOpenABTest);
        Assert.True(DrombUtils.IsDType() && DrombUtils.IsEType());
    }

    /// <summary>
    /// A stored key from an earlier version marks an old user and turns the digit from 6 to 5. The
    /// configuration version ignores that digit while the split is off: app version 2.0.4 gives
    /// 204, followed by 0.
    /// </summary>
    [Theory]
    [InlineData(null, "6")]
    [InlineData("A_BTEST_2.0.2", "5")]
    [InlineData("2.0.3", "5")]
    public void OldUsersGetDigitFiveButTheConfVersionKeepsZeroWhileTheSplitIsOff(string? oldUserKey, string digit)
    {
        using var f = new AnalyticsFixture();
        if (oldUserKey is not null)
        {
            Preferences.SetInt(oldUserKey, 1);
        }

        Assert.Equal(digit, DrombUtils.GetABConfVersionEndNumString());
        Assert.Equal("2040", KestruneHelper.getConfVersion());
    }

    /// <summary>
    /// The expected groups fit the remainder after division by three. 12ab3f is 1223487 with
    /// remainder 0, AType; 00000b is 11 with remainder 2, CType. 000123 and 000124 give 0 and 1
    /// whether read as hexadecimal or decimal.
    /// </summary>
    [Theory]
    [InlineData("device-0000000123", DrombUtils.ABConfVersionType.AType)]
    [InlineData("device-0000000124", DrombUtils.ABConfVersionType.BType)]
    [InlineData("device-00000012ab3f", DrombUtils.ABConfVersionType.AType)]
    [InlineData("device-0000000b", DrombUtils.ABConfVersionType.CType)]
    public void TheGroupComesFromTheLastSixCharactersOfTheDeviceId(string uid, DrombUtils.ABConfVersionType expected)
    {
        using var f = new AnalyticsFixture();
        f.Framework.DeviceUid = uid;

        DrombUtils.InitABConfVersionByDeviceUID();

        Assert.Equal(expected, DrombUtils.sABType);
        // The default of -1 keeps a group that was never saved from passing as a stored one.
        Assert.Equal((int)expected, Preferences.GetInt(DrombUtils.SAVE_ABCONFVERSION_KEY, -1));
    }

    [Fact]
    public void ADeviceIdThatIsNoNumberLeavesTheGroupUnset()
    {
        using var f = new AnalyticsFixture();
        // The last six characters are -??-zz, which parse in neither base.
        f.Framework.DeviceUid = "xyz-??-zz";

        DrombUtils.InitABConfVersionByDeviceUID();

        Assert.Equal(DrombUtils.ABConfVersionType.NoneType, DrombUtils.sABType);
        Assert.True(f.Harness.LogContains("neither a hexadecimal nor a decimal number", LogLevel.Warning));
    }

    [Fact]
    public void PositionListsAreReadFromTextResources()
    {
        using var f = new AnalyticsFixture();
        // Points are separated by an exclamation mark and coordinates by commas. The piece 1,2 in
        // the bad list has two numbers, so it is skipped with a warning and the next point is
        // kept.
        DrombUtils.LoadTextResource = path => path == "Positions/eggs" ? "1,2,3!4.5,-5,6!" : path == "Positions/bad" ? "1,2!7,8,9!" : null;

        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(4.5f, -5, 6) }, DrombUtils.GetPositionListByPath("Positions/eggs"));
        Assert.Equal(new Vector3(4.5f, -5, 6), DrombUtils.GetPositionWithTextFile("Positions/eggs", 1));

        Assert.Equal(new[] { new Vector3(7, 8, 9) }, DrombUtils.GetPositionListByPath("Positions/bad"));
        Assert.True(f.Harness.LogContains("skipped a piece that is not three numbers", LogLevel.Warning));
        // The list holds two points, so index 2 is past its end and gives zero.
        Assert.Equal(Vector3.Zero, DrombUtils.GetPositionWithTextFile("Positions/eggs", 2));
        Assert.Empty(DrombUtils.GetPositionListByPath("Positions/missing"));
    }
}
