using System.Text.Json;
using Engine.Logging;
using Engine.Storage;
using PetHouse.Services;
using Servers;
using Xunit;

namespace PetHouse.Tests.Services;

public sealed class KestruneHelperTests
{
    /// <summary>
    /// A whole minute in UTC, so its count of Unix seconds is even. The half-second test depends on
    /// this: rounding half to even at Start + 0.5 s gives UnixStart again, while an odd start would
    /// give one second more.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    private static long UnixStart => (long)(Start - DateTime.UnixEpoch).TotalSeconds;

    [Fact]
    public void TrackOnACollectingChannelPostsTheExactSignedRecord()
    {
        using var f = new AnalyticsFixture("TOUTIAO");
        // On a first run install and deviceinfo would be posted too, and the wait for exactly one
        // request below would not hold.
        f.InitClient(firstRunDone: true);

        // Half a second past an even second: the time rounds half to even.
        f.Harness.Clock.Set(Start.AddSeconds(0.5));
        KestruneHelper.Track("gameStart", "Ridivido");

        Assert.True(f.Pump(() => f.Tracked.Count == 1));
        ReceivedRequest request = f.Tracked[0];
        // Compared as one exact string because the signature covers the body text, so a change in
        // key order or spacing matters. Here level and confVersion are numbers, time is a quoted
        // string and a missing fbid is a bare null.
        string expected = "{\"app\":\"20417\",\"client\":\"Android\",\"uid\":\"" + AnalyticsFixture.DeviceUid
            + "\",\"ver\":\"2.0.4\",\"confVersion\":2040,\"fbid\":null,\"events\":[{\"action\":\"gameStart\",\"level\":0,\"time\":\""
            + UnixStart + "\",\"v1\":\"Ridivido\"}]}";
        Assert.Equal("POST", request.Method);
        Assert.Equal("/track.do", request.Path);
        Assert.Equal(expected, request.BodyText);
        Assert.Equal(AnalyticsFixture.ExpectedSign(expected), request.Header("sign"));
        Assert.StartsWith("application/json", request.Header("Content-Type"));
        Assert.True(f.Servers.Tracking.IsSignedCorrectly(request));
        Assert.True(f.Pump(() => f.Harness.LogContains("KS request successed")));
        // The signing key must not leak into the log along with the logged request.
        Assert.DoesNotContain(f.Harness.LogEntries, e => e.Text.Contains(AnalyticsFixture.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void TrackOnOtherChannelsSendsNothing()
    {
        // Tracking is bound to the channel: this one drops Track calls, although its first-run
        // records are still sent, as a later test shows.
        using var f = new AnalyticsFixture("GOOGLE_PLAY");
        f.InitClient(firstRunDone: true);

        KestruneHelper.Track("gameStart", "Ridivido");
        KestruneHelper.Track("enterMainpage");

        // An empty list proves something only after a wrongly sent request has had time to arrive.
        f.Settle();
        Assert.Empty(f.Tracked);
    }

    [Fact]
    public void EightValuesAreSentAndNineAreDroppedWithTheWarning()
    {
        using var f = new AnalyticsFixture("XYX233");
        f.InitClient(firstRunDone: true);

        // The call with nine values goes first, so once "eight" has arrived and things have
        // settled, a sent "nine" would have shown up as well.
        KestruneHelper.Track("nine", 1, 2, 3, 4, 5, 6, 7, 8, 9);
        KestruneHelper.Track("eight", 1, 2, 3, 4, 5, 6, 7, 8);

        Assert.True(f.Harness.LogContains("Kestrune 统计参数不能超过8个!此次操作将不做统计!", LogLevel.Warning));
        Assert.True(f.Pump(() => f.TrackedOf("eight").Count == 1));
        f.Settle();
        Assert.Empty(f.TrackedOf("nine"));
        Assert.EndsWith(",\"v8\":\"8\"}]}", f.TrackedOf("eight")[0].BodyText);
    }

    [Fact]
    public void TrackBeforeInitWarnsAndDrops()
    {
        using var f = new AnalyticsFixture("TOUTIAO");

        // InitClient is left out on purpose; the channel itself would collect, so the missing
        // initialisation is what drops the record.
        KestruneHelper.Track("gameStart", "Ridivido");

        Assert.True(f.Harness.LogContains("未正确初始化[KestruneHelper],请在游戏启动调用KestruneHelper.Init!此次操作将不做统计!", LogLevel.Warning));
        f.Settle(0.2);
        Assert.Empty(f.Tracked);
    }

    /// <summary>
    /// Pairs the tracked values with the expected end of the body. No values means the event closes
    /// right after time; null and "" both become empty strings; 1/3 is cut to 15 digits; quotes,
    /// backslash and newline are escaped, while non-ASCII text goes out as it is.
    /// </summary>
    public static TheoryData<object?[], string> ValueCases => new()
    {
        { Array.Empty<object?>(), "\"time\":\"" + UnixStart + "\"}]}" },
        { new object?[] { 12.5, 3, null, "" }, "\"v1\":\"12.5\",\"v2\":\"3\",\"v3\":\"\",\"v4\":\"\"}]}" },
        { new object?[] { 1.0 / 3.0 }, "\"v1\":\"0.333333333333333\"}]}" },
        { new object?[] { "say \"hi\"\\\n" }, "\"v1\":\"say \\\"hi\\\"\\\\\\n\"}]}" },
        { new object?[] { "猫" }, "\"v1\":\"猫\"}]}" },
    };

    [Theory]
    [MemberData(nameof(ValueCases))]
    public void ValuesAreWrittenAsInvariantTextsAndEscapedSoTheRecordStaysJson(object?[] values, string ending)
    {
        using var f = new AnalyticsFixture("TOUTIAO", startUtc: Start);
        // German writes 12.5 as "12,5", so formatting that follows the current culture would fail
        // the second case.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        f.InitClient(firstRunDone: true);

        KestruneHelper.Track("v", values);

        Assert.True(f.Pump(() => f.Tracked.Count == 1));
        string body = f.Tracked[0].BodyText;
        Assert.EndsWith(ending, body);
        using JsonDocument parsed = JsonDocument.Parse(body);
        // Reading the values back proves that the escaping is reversible: value i is stored under
        // "v" + (i + 1), and its parsed string must equal the unescaped text from ValueText.
        JsonElement evt = parsed.RootElement.GetProperty("events")[0];
        for (int i = 0; i < values.Length; i++)
        {
            Assert.Equal(KestruneRecord.ValueText(values[i]), evt.GetProperty("v" + (i + 1)).GetString());
        }

        Assert.True(f.Servers.Tracking.IsSignedCorrectly(f.Tracked[0]));
    }

    [Fact]
    public void LevelIsWrittenIntoEveryRecord()
    {
        using var f = new AnalyticsFixture("TOUTIAO");
        f.InitClient(firstRunDone: true);
        // Set after InitClient, so the record has to take the level at the moment of tracking.
        KestruneHelper.Level = 7;

        KestruneHelper.Track("levelStart");

        Assert.True(f.Pump(() => f.Tracked.Count == 1));
        Assert.Contains("\"level\":7,", f.Tracked[0].BodyText);
    }

    [Fact]
    public void FirstRunReportsInstallDeviceinfoAndTheDomesticInstallOnceOnEveryChannel()
    {
        using var f = new AnalyticsFixture("GOOGLE_PLAY");
        f.InitClient();

        // A first run makes three requests: two signed posts to the tracking server and one
        // domestic install request to its own endpoint.
        Assert.True(f.Pump(() => f.Tracked.Count == 2 && f.Servers.Received(TrackingStandIn.ChinaName).Count == 1));
        string install = f.TrackedOf("install").Single().BodyText;
        Assert.EndsWith("\"v1\":\"Pixel 7\",\"v2\":\"Android 13\",\"v3\":\"0\",\"v4\":\"Coordinated Universal Time\"}]}", install);
        string device = f.TrackedOf("deviceinfo").Single().BodyText;
        // The seventh value uses the run notation of TextureFormatRuns, where 1|3-3|7 stands for
        // the codes 1, 3, 4, 5 and 7.
        Assert.EndsWith(
            "\"v1\":\"PetHouse Host\",\"v2\":\"Android OS 13 / API-33\",\"v3\":\"4096\",\"v4\":\"Software Rasterizer\",\"v5\":\"1024\",\"v6\":\"OpenGLES3\",\"v7\":\"1|3-3|7\",\"v8\":\"8192|50|ARM64 FP ASIMD AES\"}]}",
            device);
        Assert.All(f.Tracked, r => Assert.True(f.Servers.Tracking.IsSignedCorrectly(r)));

        ReceivedRequest domestic = f.Servers.Received(TrackingStandIn.ChinaName)[0];
        Assert.Equal(
            "/installs.do/kestra/20417?id=" + AnalyticsFixture.DeviceUid + "&network=GOOGLE_PLAY&country=CN&deviceName=Pixel%207&osName=android&osVersion=13",
            domestic.PathAndQuery);
        // This request is signed over its path and query, not over a body, so the escaped form
        // (Pixel%207) is what counts.
        Assert.Equal(AnalyticsFixture.ExpectedSign(domestic.PathAndQuery), domestic.Header("sign"));
        Assert.True(f.Pump(() => f.Harness.LogContains("KS Get Method succeeds.")));
        // These two saved flags mark the first run as done, and the restart below must find them.
        Assert.Equal(1, Preferences.GetInt("_KS_INSTALL_2.0.2"));
        Assert.Equal(1, Preferences.GetInt("2.0.4"));

        f.Harness.Restart();
        f.InitClient();
        f.Settle();
        // The totals are unchanged after the second start, so nothing was reported twice.
        Assert.Equal(2, f.Tracked.Count);
        Assert.Single(f.Servers.Received(TrackingStandIn.ChinaName));
    }

    [Fact]
    public void RecordsMadeBeforeTheFirstPictureAreSentOnceInTheirOrderWithTheTimeTheyHappened()
    {
        using var f = new AnalyticsFixture("TOUTIAO");
        f.InitClient();
        KestruneHelper.Track("gameStart", "Ridivido");

        // Sent frames later, by when the clock has moved on.
        f.Harness.AdvanceClock(TimeSpan.FromSeconds(30));
        Assert.True(f.Pump(() => f.Tracked.Count == 3 && f.Servers.Received(TrackingStandIn.ChinaName).Count == 1));
        f.Settle();

        string[] actions = { "install", "deviceinfo", "gameStart" };
        Assert.Equal(3, f.Tracked.Count);
        Assert.Single(f.Servers.Received(TrackingStandIn.ChinaName));
        foreach (string action in actions)
        {
            ReceivedRequest record = f.TrackedOf(action).Single();
            Assert.True(f.Servers.Tracking.IsSignedCorrectly(record));
            // The clock was moved on by 30 s before sending, so a time taken at sending would read
            // UnixStart + 30.
            Assert.Contains("\"time\":\"" + UnixStart + "\"", record.BodyText);
        }

        // Requests may arrive in another order than they were sent, so the order is read from the
        // log. A line is reduced to the action name found between > and <, and the install URL
        // line, which has none, becomes "domestic".
        List<string> sent = f.Harness.LogEntries.Select(e => e.Text)
            .Where(t => t.Contains("TRACK-KS-EVENT:", StringComparison.Ordinal) || t.Contains("Domestic Install Request URL", StringComparison.Ordinal))
            .Select(t => actions.FirstOrDefault(a => t.Contains(">" + a + "<", StringComparison.Ordinal)) ?? "domestic")
            .ToList();
        Assert.Equal(new[] { "install", "deviceinfo", "domestic", "gameStart" }, sent);
    }

    /// <summary>
    /// Neighbouring codes are joined as start-length in hexadecimal, and a lone code has no length.
    /// For example 4, 5, 47, 48 gives 4-2 and 2F-2, since 47 is 2F, and 10 gives A.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 4, 5, 7 }, "1|3-3|7")]
    [InlineData(new[] { 4, 5, 47, 48 }, "4-2|2F-2")]
    [InlineData(new[] { 10 }, "A")]
    [InlineData(new int[0], "")]
    public void TextureFormatsAreWrittenAsRuns(int[] codes, string expected) =>
        Assert.Equal(expected, KestruneHelper.TextureFormatRuns(codes));
}
