using PetHouse.Services.Publisher;
using Quoxabee;
using Servers;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>The ad statistics a shown ad sends: every value escaped, the app's fields added once, the show counted.</summary>
public sealed class StatsTrackerTests
{
    [Fact]
    public void AShownInterstitialSendsItsEventsWithEscapedValuesAndCountsTheShow()
    {
        using var f = new PublisherFixture();
        string tracker = f.Servers.BaseOf(AppConfigStandIn.SecondName) + "/stats";
        // Replace leaves the text as it is when a fragment is absent, so these fragments must
        // match AdServicesTests.Config exactly. The new title holds a space and an ampersand,
        // which the show event must carry as %20 and %26.
        f.First.Body = AdServicesTests.Config
            .Replace("\"ads_enabled\":true", "\"ads_enabled\":true,\"ad_tracker_enabled\":true,\"ad_tracker_link\":\"" + tracker + "\"", StringComparison.Ordinal)
            .Replace("\"title\":\"QuoxaBee\"", "\"title\":\"Quoxa Bee&Co\"", StringComparison.Ordinal)
            .Replace("\"first_ad_delay\":30", "\"first_ad_delay\":0", StringComparison.Ordinal);
        f.Start();
        Assert.True(f.Pump(() => AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES)), "the interstitial never loaded");
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, null));
        f.Harness.StepSeconds(3f, TestFrame.Time);

        // The requests go out on their own, so they may arrive in any order.
        Assert.True(f.Pump(() => Stats(f).Any(q => q.StartsWith("?action=finished", StringComparison.Ordinal))
            && Stats(f).Any(q => q.StartsWith("?action=show", StringComparison.Ordinal))), "no finished or show event arrived");
        // Single also fails if the show event was sent twice.
        string show = Stats(f).Single(q => q.StartsWith("?action=show", StringComparison.Ordinal));
        Assert.Equal(
            "?action=show&ad_network=Quoxa%20Bee%26Co&ad_type=interstitial&ad_id=11&ad_key=i1&ad_location=between_scenes&ad_campaign_id=0&platform=android&bundle_id=com.pethouse.game&app_version=" + Engine.Device.Application.Version,
            show);
        Assert.Equal(1, SavedData.GetInt(AdService.KEY_TOTAL_ADS_FINISHED, 0));
    }

    [Fact]
    public void AFailedRequestIsLoggedWithItsPrefixOnceItsAnswerComesBack()
    {
        using var f = new PublisherFixture();
        string tracker = f.Servers.BaseOf(AppConfigStandIn.SecondName) + "/stats";
        f.First.Body = AdServicesTests.Config
            .Replace("\"ads_enabled\":true", "\"ads_enabled\":true,\"ad_tracker_enabled\":true", StringComparison.Ordinal);
        f.Start();
        Assert.True(f.Pump(() => AppConfig.settings is { ad_tracker_enabled: true }), "the configuration never arrived");
        // Set only after the configuration has arrived, so that start-up traffic cannot use up the
        // one fault.
        f.Servers.FailNext(AppConfigStandIn.SecondName, EndpointFault.Status(500));

        StatsTracker.CallUrl(tracker + "?action=show");

        // The expected line runs on into &platform=, so the logged address is the one with the
        // app's fields already joined to the existing query.
        Assert.True(f.Pump(() => f.Harness.LogContains(StatsTracker.FailurePrefix + tracker + "?action=show&platform=")), "no failure line");
    }

    private static List<string> Stats(PublisherFixture f) =>
        f.Servers.Received(AppConfigStandIn.SecondName).Where(r => r.Path == "/stats").Select(r => r.QueryString).ToList();
}
