using Engine.Core;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Services.Publisher;
using Servers;
using Xunit;

namespace Host.Tests;

/// <summary>
/// The game leaves the publisher's services undriven: a run of the host fetches no configuration,
/// sends nothing to the web analytics or the publisher's event server, and writes no configuration
/// copy, though the host points the services at its stand-ins. Nor does the house carry the
/// publisher's hidden ad console.
/// </summary>
[Collection(InProcess.Name)]
public sealed class PublisherServicesHostTests
{
    [Fact]
    public async Task ANormalRunStartsNoneOfThePublishersServicesAndSendsThemNothing()
    {
        await using HostRun run = await HostRun.StartAsync(headless: true, serversPort: HostRun.FreePort());

        // Past the house's load and the time by which a started configuration would have reported.
        Assert.True(await run.WaitOnEngine(() => World.instance != null && Time.ElapsedAsDouble > 20, TimeSpan.FromSeconds(90)), "the house never ran for 20 s");

        (int config, int ab, int analytics, bool wrapper, bool network) = await run.OnEngine(() => (AppConfig.state, ABTesting.state, GoogleAnalytics.state,
            SceneObject.FindObjectOfType<AnalyticsWrapper>() != null, SceneObject.FindObjectOfType<NetworkManager>() != null));
        Assert.Equal((AppConfig.STATE_LOADING, ABTesting.STATE_DISABLED), (config, ab));
        Assert.Equal(GoogleAnalytics.STATE_DISABLED, analytics);
        Assert.False(wrapper, "the play-time milestones were created");
        Assert.False(network, "the error report was created");
        Assert.Null(await run.OnEngine(() => QuoxaAds.instance));

        StandInServers servers = run.Host.StandIns!;
        Assert.Empty(servers.Received(AppConfigStandIn.FirstName));
        Assert.Empty(servers.Received(AppConfigStandIn.SecondName));
        Assert.Empty(servers.WebAnalytics.Hits);
        Assert.Empty(servers.Received(PublisherEventStandIn.DefaultName));
        Assert.Empty(Directory.GetFiles(run.DataFolder, "app_config.*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task SevenClicksInTheHousesBottomRightCornerOpenNoConsole()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync();
        var corner = new System.Numerics.Vector2(house.Width - 50f, 50f);
        for (int i = 0; i < 7; i++)
        {
            await house.ClickAsync(corner);
        }

        await house.Run.WaitForFrames(10);
        Assert.True(await house.Run.OnEngine(() => SceneObject.Find(PetHouse.DevTools.AdConsole.DebugConsole.INPUT_NAME) == null
            && SceneObject.FindObjectOfType<PetHouse.DevTools.AdConsole.DebugConsole>(includeInactive: true) == null), "the house carries the ad console");
    }
}
