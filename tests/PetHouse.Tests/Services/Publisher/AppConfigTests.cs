using PetHouse.Services.Publisher;
using Servers;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>Where the configuration comes from when servers are up, down or answer nonsense, and the retry when nothing answers.</summary>
public sealed class AppConfigTests
{
    /// <summary>
    /// Its country and bundle id differ from those the servers send, so a test can tell that the
    /// cache was used.
    /// </summary>
    private const string Cached = """{"info":{"bundle_id":"from-cache","production_app_id":"77","country":"FR"},"settings":{"ads_enabled":false}}""";

    /// <summary>
    /// Each row takes away one more source, so the next in line has to step in. The second server
    /// is asked only when the first has failed.
    /// </summary>
    public static TheoryData<bool, bool, bool, string, string, int> Sources => new()
    {
        // first up, second up, cache present -> source (a loopback host's first label), country in use, requests to the second
        { true, true, true, "127", "GB", 0 },
        { false, true, true, "127", "GB", 1 },
        { false, false, true, "cached", "FR", 1 },
        { false, false, false, "embedded", "XX", 1 },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void TheFirstServerThatAnswersWinsThenTheCacheThenThePackedCopy(bool firstUp, bool secondUp, bool cache, string source, string country, int secondAsked)
    {
        using var f = new PublisherFixture();
        if (!firstUp)
        {
            f.Servers.FailAlways(AppConfigStandIn.FirstName, EndpointFault.Status(503));
        }

        if (!secondUp)
        {
            // The two servers fail in different ways, one with an error status and one with a cut
            // connection, and both must lead on to the next source.
            f.Servers.FailAlways(AppConfigStandIn.SecondName, EndpointFault.Drop());
        }

        if (cache)
        {
            // The folder may not exist yet in a new fixture, and writing the file would then fail.
            Directory.CreateDirectory(Path.GetDirectoryName(f.CachePath)!);
            File.WriteAllText(f.CachePath, Cached);
        }

        f.Start();
        Assert.True(f.Pump(() => AppConfig.state == AppConfig.STATE_LOADED), "the configuration never loaded");
        Assert.Equal([source], f.Sources);
        Assert.Equal(country, AppConfig.info!.country);
        // A failed server is asked once per cycle, without an immediate retry.
        Assert.Single(f.Servers.Received(AppConfigStandIn.FirstName));
        Assert.Equal(secondAsked, f.Servers.Received(AppConfigStandIn.SecondName).Count);

        // A server's answer replaces the cache and its XML extract; the other sources leave both as they were.
        if (source == "127")
        {
            // The cache holds the answer exactly as it was received, not a rewritten form.
            Assert.Equal(f.First.Body, File.ReadAllText(f.CachePath));
            Assert.Equal("""<?xml version="1.0" encoding="utf-8"?><data><settings><production_app_id>0</production_app_id></settings></data>""", File.ReadAllText(f.XmlPath));
        }
        else
        {
            // Without a cache file both sides are null, which shows that the packed copy was not
            // written to the cache either.
            Assert.Equal(cache ? Cached : null, File.Exists(f.CachePath) ? File.ReadAllText(f.CachePath) : null);
            Assert.False(File.Exists(f.XmlPath));
        }
    }

    /// <summary>
    /// An error page, cut-off JSON, text in place of a number, a fraction where a whole number is
    /// needed, and an empty body. The servers answer normally in these cases, so it is the parsing
    /// that must reject them.
    /// </summary>
    [Theory]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("{\"info\":{\"bundle_id\":")]
    [InlineData("{\"settings\":{\"first_ad_delay\":\"soon\"}}")]
    [InlineData("{\"settings\":{\"first_ad_delay\":1.5}}")]
    [InlineData("")]
    public void AnAnswerThatIsNotAConfigurationIsNeitherUsedNorCached(string body)
    {
        using var f = new PublisherFixture();
        f.First.Body = body;
        // Both servers get the bad body, otherwise the second would supply a good one and the
        // cache would not be reached.
        f.Second.Body = body;
        Directory.CreateDirectory(Path.GetDirectoryName(f.CachePath)!);
        File.WriteAllText(f.CachePath, Cached);

        f.Start();
        Assert.True(f.Pump(() => AppConfig.state == AppConfig.STATE_LOADED), "the configuration never loaded");
        Assert.Equal(["cached"], f.Sources);
        // A bad answer must not overwrite the last good copy, which is the fallback here.
        Assert.Equal(Cached, File.ReadAllText(f.CachePath));
        Assert.Equal("from-cache", AppConfig.info!.bundle_id);
        Assert.Single(f.Servers.Received(AppConfigStandIn.FirstName));
        Assert.Single(f.Servers.Received(AppConfigStandIn.SecondName));
    }

    [Fact]
    public void WithNothingToUseItTriesAgainFromTheFirstServerThirtySecondsLater()
    {
        // Without the packed copy and without a cache file there is nothing left to fall back on,
        // so the cycle ends in failure.
        using var f = new PublisherFixture(packed: false);
        f.Servers.FailAlways(AppConfigStandIn.FirstName, EndpointFault.Status(500));
        f.Servers.FailAlways(AppConfigStandIn.SecondName, EndpointFault.Status(500));

        f.Start();
        Assert.True(f.Pump(() => AppConfig.state == AppConfig.STATE_FAILED), "the cycle never ended");
        Assert.Empty(f.Sources);
        int first = f.Servers.Received(AppConfigStandIn.FirstName).Count;
        Assert.Equal(1, first);

        // Just inside the 30 s pause; the later step of 1.2 s brings the total to 30.2 s.
        f.Harness.StepSeconds(29f, TestFrame.Time);
        Assert.Equal(AppConfig.STATE_FAILED, AppConfig.state);
        Assert.Equal(first, f.Servers.Received(AppConfigStandIn.FirstName).Count);

        // The servers come back: the next cycle, from the first server, takes its answer.
        f.Servers.ClearFaults();
        f.Harness.StepSeconds(1.2f, TestFrame.Time);
        Assert.True(f.Pump(() => AppConfig.state == AppConfig.STATE_LOADED), "the retry never loaded");
        Assert.Equal(["127"], f.Sources);
        Assert.Equal(first + 1, f.Servers.Received(AppConfigStandIn.FirstName).Count);
        // This one request is from the failed cycle; the retry succeeded at the first server and
        // did not reach the second.
        Assert.Single(f.Servers.Received(AppConfigStandIn.SecondName));
    }

    [Fact]
    public void AServerStillSilentAfterThirtySecondsCountsAsFailed()
    {
        using var f = new PublisherFixture();
        // The answer would take five minutes, far beyond the limit, so moving on must come from
        // the timeout and not from a reply.
        f.Servers.FailAlways(AppConfigStandIn.FirstName, EndpointFault.Slow(TimeSpan.FromMinutes(5)));

        f.Start();
        // Waits until the request is really out, so that the 29 s below are measured against a
        // running request.
        Assert.True(f.Pump(() => f.Servers.Received(AppConfigStandIn.FirstName).Count == 1));
        f.Harness.StepSeconds(29f, TestFrame.Time);
        Assert.Empty(f.Servers.Received(AppConfigStandIn.SecondName));
        f.Harness.StepSeconds(1.2f, TestFrame.Time);
        Assert.True(f.Pump(() => AppConfig.state == AppConfig.STATE_LOADED), "the second server was not tried");
        Assert.Equal(["127"], f.Sources);
        // The source name is the same for both servers, so this request is the proof that the
        // second one answered.
        Assert.Single(f.Servers.Received(AppConfigStandIn.SecondName));
    }

    /// <summary>
    /// An id of "0" means none and adds no query. Others are percent-encoded, so that &amp; and =
    /// inside an id cannot split it into further parameters.
    /// </summary>
    [Theory]
    [InlineData("0", "")]
    [InlineData("4711", "?production_app_id=4711")]
    [InlineData("a b&c=d", "?production_app_id=a%20b%26c%3Dd")]
    public void TheProductionIdGoesIntoTheQueryEscaped(string id, string query)
    {
        using var f = new PublisherFixture();
        // Must be set before Init, which builds the addresses from it.
        AppConfig.production_app_id = id;
        AppConfig.Init();
        Assert.Equal(
            [f.Servers.BaseOf(AppConfigStandIn.FirstName) + "/com.pethouse.game.android.json" + query, f.Servers.BaseOf(AppConfigStandIn.SecondName) + "/com.pethouse.game.android.json" + query],
            AppConfig.config_urls);
        // The last part of the bundle id com.pethouse.game, with its dot.
        Assert.Equal(".game", AppConfig.bundle_id_postfix);
    }

    /// <summary>
    /// The label runs from after the scheme to the first dot, so an IP address gives its first
    /// number. Without a scheme no host can be found and the result is "undefined".
    /// </summary>
    [Theory]
    [InlineData("https://apps2.example.com/x.json", "apps2")]
    [InlineData("http://127.0.0.1:5090/config1/x.json", "127")]
    [InlineData("no-scheme/x.json", "undefined")]
    public void TheSourceIsTheFirstLabelOfTheServingHost(string url, string source) =>
        Assert.Equal(source, AppConfig.GetURLSubdomain(url));
}
