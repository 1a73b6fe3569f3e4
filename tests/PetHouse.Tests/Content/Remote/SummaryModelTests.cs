/*
 * Checks where the game's summary comes from: the server first, then the copy stored in the
 * preferences, then the JSON shipped in the streaming assets. A test prepares these sources on the
 * rig, runs SummaryModel.Load to its end and reads SummaryModel.Instance. Relaunch separates the
 * steps: it saves the preferences, starts the game again and registers the settings and server
 * address anew. The review list is also tested alone, on a model made by hand.
 */
using Engine.Storage;
using PetHouse.Content.Remote;
using Servers;
using Xunit;

namespace PetHouse.Tests.Content.Remote;

public sealed class SummaryModelTests : IDisposable
{
    private readonly RemoteRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheSummaryComesFromTheServerThenFromItsStoredCopyThenFromTheShippedOne()
    {
        rig.Summary.Body = """{"gamelist":["fromServer"],"disableInReview":"awards,follow","gameconfig":{"jump":{"version":7}},"extra":1}""";
        // The space and the ampersand show that the name is escaped in the query, as %20 and %26.
        rig.Run(SummaryModel.Load("pet house&co"));

        Assert.Equal(new[] { "fromServer" }, SummaryModel.Instance!.gamelist);
        Assert.Equal(7, SummaryModel.Instance.gameconfig!["jump"].version);
        Assert.True(SummaryModel.isLoadFinish);
        Assert.True(ReviewSwitches.Current.DisabledThisInReview("awards"));
        Assert.False(ReviewSwitches.Current.DisabledThisInReview("privacy"));
        ReceivedRequest asked = Assert.Single(rig.Servers.Received(SummaryStandIn.DefaultName));
        Assert.Equal("/summary", asked.Path);
        Assert.StartsWith("?p=android&a=pet%20house%26co&lang=english&channel=", asked.QueryString, StringComparison.Ordinal);
        Assert.EndsWith("&t=0", asked.QueryString, StringComparison.Ordinal);
        // The reply is stored as it came, with the key extra still in it, under a name that ends
        // in the language.
        Assert.Equal(rig.Summary.Body, Preferences.GetString("summaryJson_en"));

        // The server down: the stored copy answers.
        rig.Relaunch();
        rig.Servers.FailAlways(SummaryStandIn.DefaultName, EndpointFault.Status(503));
        // The app name differs from the first load, yet the stored copy answers, because its key
        // depends on the language and not on the app.
        rig.Run(SummaryModel.Load("pethouse"));
        Assert.Equal(new[] { "fromServer" }, SummaryModel.Instance!.gamelist);
        Assert.True(rig.Content.Game.LogContains("从网络下载数据失败"));

        // A reply of JSON null is no summary either; without a stored copy the shipped one answers.
        rig.Servers.ClearFaults();
        rig.Summary.Body = "null";
        // The first load left a stored copy, which would answer before the shipped file.
        Preferences.DeleteKey("summaryJson_en");
        File.WriteAllText(rig.Streaming("summary_en.json"), """{"gamelist":["shipped"]}""");
        rig.Relaunch();
        rig.Run(SummaryModel.Load("pethouse"));
        Assert.Equal(new[] { "shipped" }, SummaryModel.Instance!.gamelist);
        Assert.False(ReviewSwitches.Current.DisabledThisInReview("awards"));
        // Neither the null reply nor the shipped text was written to the preferences.
        Assert.False(Preferences.HasKey("summaryJson_en"));

        // Nothing readable anywhere: no summary, but the load has ended.
        File.WriteAllText(rig.Streaming("summary_en.json"), "{ broken");
        // The shipped file without a language ending has to go as well, or it could still answer.
        File.Delete(rig.Streaming("summary.json"));
        rig.Relaunch();
        rig.Run(SummaryModel.Load("pethouse"));
        Assert.Null(SummaryModel.Instance);
        Assert.True(SummaryModel.isLoadFinish);
        Assert.True(rig.Content.Game.LogContains("No Summary GameInfo!"));
    }

    [Fact]
    public void WithoutServerUseOrHotFixTheStoredCopyIsSkippedAndChineseAsksItsOwnCopies()
    {
        // The settings take effect at the Relaunch below, which registers this same object again.
        rig.Settings.IsUsingServer = false;
        rig.Settings.IsNeedHotFix = false;
        rig.Settings.Language = Engine.Device.SystemLanguage.ChineseSimplified;
        Preferences.SetString("summaryJson_zh", """{"gamelist":["stored"]}""");
        File.WriteAllText(rig.Streaming("summary_zh.json"), """{"gamelist":["shippedZh"]}""");
        rig.Relaunch();

        rig.Run(SummaryModel.Load("pethouse"));

        Assert.Empty(rig.Servers.Received(SummaryStandIn.DefaultName));
        Assert.Equal(new[] { "shippedZh" }, SummaryModel.Instance!.gamelist);
        Assert.Contains("lang=chinese", SummaryModel.SummaryUrl("pethouse", "chinese"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The name is looked for as a case-sensitive piece of text, not as a whole entry: war is found
    /// inside awards, but Awards is not. An empty or null list hides nothing.
    /// </summary>
    [Theory]
    [InlineData("rate,awards", "awards", true)]
    [InlineData("rate,awards", "war", true)]
    [InlineData("rate,awards", "Awards", false)]
    [InlineData("", "awards", false)]
    [InlineData(null, "awards", false)]
    public void AFeatureIsHiddenWhenItsNameStandsInTheReviewList(string? list, string feature, bool hidden) =>
        Assert.Equal(hidden, new SummaryModel { disableInReview = list }.DisabledThisInReview(feature));
}
