using PetHouse.Services.Publisher;
using Quoxabee;
using Servers;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>Which test and variant a new user gets, who takes part at all, and that the choice is kept for good.</summary>
public sealed class ABTestingTests
{
    /// <summary>
    /// Both placeholders are replaced with case-sensitive matching, so "COUNTRY" leaves the key
    /// enabled_countries alone.
    /// </summary>
    private static string Config(string countries, string country) => """
        {"info":{"bundle_id":"com.pethouse.game","production_app_id":"0","country":"COUNTRY"},
         "settings":{"ab_tests":{"enabled_countries":"LIST","tests":[
           {"test_id":4,"percentage":0.1,"variants":[{"variant_id":2,"parameters":"big-buttons"}]},
           {"test_id":5,"percentage":0.2,"variants":[{"variant_id":7,"parameters":"x=1"}]},
           {"test_id":6,"percentage":0.3,"variants":[]}]}}}
        """.Replace("COUNTRY", country, StringComparison.Ordinal).Replace("LIST", countries, StringComparison.Ordinal);

    /// <summary>
    /// The shares add up in list order to the bounds 0.1, 0.3 and 0.6. A draw of 0.05 falls into
    /// test 4, 0.25 into test 5, 0.35 into test 6, and 0.95 lies beyond them. An empty country list
    /// admits everyone, as ALL does, and codes are compared with case, so "gb" is not in "US;GB".
    /// </summary>
    [Theory]
    [InlineData("ALL", "DE", 0.05, 4, 2)]
    [InlineData("ALL", "DE", 0.25, 5, 7)]
    [InlineData("ALL", "DE", 0.35, 0, 0)] // the third test has no variants
    [InlineData("ALL", "DE", 0.95, 0, 0)]
    [InlineData("", "DE", 0.05, 4, 2)]
    [InlineData("US;GB", "GB", 0.05, 4, 2)]
    [InlineData("US;GB", "DE", 0.05, 0, 0)]
    [InlineData("US;GB", "gb", 0.05, 0, 0)]
    public void ANewUserIsPutIntoATestByTheDrawAndTheCountryList(string countries, string country, double draw, int test, int variant)
    {
        using var f = new PublisherFixture();
        f.First.Body = Config(countries, country);
        ABTesting.Draw = _ => draw;
        var answer = new TaskCompletionSource();
        // Holding back the answer makes the initializing state observable; otherwise the decision
        // could already be made at the first check.
        f.Servers.FailNext(AppConfigStandIn.FirstName, EndpointFault.Held(answer.Task));
        f.Start();
        Assert.Equal(ABTesting.STATE_INITIALIZING, ABTesting.state);
        answer.SetResult();
        Assert.True(f.Pump(() => ABTesting.state != ABTesting.STATE_INITIALIZING), "no decision was made");

        Assert.Equal(test == 0 ? ABTesting.STATE_DISABLED : ABTesting.STATE_ENABLED, ABTesting.state);
        // The default of 0 also covers a user without a test, for whom no id needs to be saved.
        Assert.Equal(test, SavedData.GetInt(ABTesting.KEY_TEST_ID, 0));
        if (test != 0)
        {
            Assert.Equal((test, variant), (ABTesting.test_id, ABTesting.variant_id));
            Assert.Equal(variant, SavedData.GetInt(ABTesting.KEY_VARIANT_ID, 0));
        }
    }

    // Two tests sharing 0.3 of the users: a draw at the total picks none, though 0.1 + 0.2 in doubles lies above it.
    [Theory]
    [InlineData(0.0, 4)]
    [InlineData(0.1, 5)]
    [InlineData(0.2999, 5)]
    [InlineData(0.3, 0)]
    [InlineData(0.30000000000000004, 0)]
    public void TheSharesAddUpExactlySoADrawAtTheirTotalPicksNoTest(double draw, int test)
    {
        // A share includes its lower bound and excludes its upper one, so 0.1 already belongs to
        // test 5. Summed in doubles the total would be 0.30000000000000004, and a draw of 0.3
        // would wrongly fall below it.
        using var f = new PublisherFixture();
        f.First.Body = """
            {"info":{"bundle_id":"com.pethouse.game","production_app_id":"0","country":"DE"},
             "settings":{"ab_tests":{"enabled_countries":"ALL","tests":[
               {"test_id":4,"percentage":0.1,"variants":[{"variant_id":2,"parameters":""}]},
               {"test_id":5,"percentage":0.2,"variants":[{"variant_id":7,"parameters":""}]}]}}}
            """;
        ABTesting.Draw = _ => draw;
        f.Start();
        Assert.True(f.Pump(() => ABTesting.state != ABTesting.STATE_INITIALIZING), "no decision was made");

        Assert.Equal(test, SavedData.GetInt(ABTesting.KEY_TEST_ID, 0));
        Assert.Equal(test == 0 ? ABTesting.STATE_DISABLED : ABTesting.STATE_ENABLED, ABTesting.state);
    }

    [Theory]
    [InlineData(0.05, ABTesting.STATE_ENABLED)]
    [InlineData(0.95, ABTesting.STATE_DISABLED)]
    public void TheFirstRunsDecisionHoldsOnLaterRunsWhateverTheConfigurationSays(double draw, int later)
    {
        using var f = new PublisherFixture();
        f.First.Body = Config("ALL", "DE");
        ABTesting.Draw = _ => draw;
        f.Start();
        Assert.True(f.Pump(() => ABTesting.state != ABTesting.STATE_INITIALIZING));
        // Saved explicitly so that the decision is stored before the restart.
        SavedData.Save();

        // Next start: every server down, so nothing the configuration says can change it.
        f.Harness.Restart();
        f.Harness.BuildScene("Empty", _ => { });
        f.Servers.FailAlways(AppConfigStandIn.FirstName, EndpointFault.Status(500));
        f.Servers.FailAlways(AppConfigStandIn.SecondName, EndpointFault.Status(500));
        // This draw would put a new user into test 4. The run that drew 0.95 must stay disabled
        // all the same, which shows that no second draw counts.
        ABTesting.Draw = _ => 0.05;
        f.Start();
        // Checked before any frame is pumped: the saved decision applies without waiting for the
        // configuration.
        Assert.Equal(later, ABTesting.state);
        Assert.True(f.Pump(() => AppConfig.state == AppConfig.STATE_LOADED));
        // Gives a late decision, made after the configuration has loaded, time to overwrite the
        // saved one.
        f.Harness.StepSeconds(0.2f, TestFrame.Time);
        Assert.Equal(later, ABTesting.state);
        if (later == ABTesting.STATE_ENABLED)
        {
            // The parameters must be back too, although neither server delivered them in this run.
            Assert.Equal((4, 2, "big-buttons"), (ABTesting.test_id, ABTesting.variant_id, ABTesting.variant_parameters));
        }
    }
}
