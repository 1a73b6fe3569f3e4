using PetHouse.Services;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The analytics the start-up brings up, fed by taps: a record sent while the server is down arrives later, once.</summary>
public sealed class AnalyticsPlayTests
{
    [Fact]
    public void ARecordTrackedWhileTheServerIsDownArrivesOnceAfterARestart()
    {
        using Play play = Play.LaunchOn(Play.Channel("TOUTIAO"));
        OfflineAnalytics server = play.Game.Analytics;
        server.Down = true;

        // Play sends "enterMainpage": three posts fail, and the record waits in the queue.
        play.Tap(HouseScene.PlayButtonName);
        play.Game.StepSeconds(6f);
        Assert.DoesNotContain(server.Bodies, IsEnterMainpage);
        Assert.Contains(KSBrokenNetworkLog.Pending, IsEnterMainpage);

        // The queue holds back for a while after failed posts, even with the server back.
        server.Down = false;
        play.Game.StepSeconds(5f);
        Assert.DoesNotContain(server.Bodies, IsEnterMainpage);

        // Quit and start again: the record comes back from the device and goes out.
        play.Restart();
        play.Game.Launch();
        play.Game.StepSeconds(2f);
        Assert.Single(server.Bodies, IsEnterMainpage);
        play.Game.StepSeconds(40f);
        Assert.Single(server.Bodies, IsEnterMainpage);
        Assert.Empty(KSBrokenNetworkLog.Pending);
    }

    private static bool IsEnterMainpage(string record) => record.Contains("\"action\":\"enterMainpage\"", StringComparison.Ordinal);
}
