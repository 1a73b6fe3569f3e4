using PetHouse.Services.Publisher;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>The order in which candidate placements are offered: priority, then the weighted pick, then the type's network preference.</summary>
public sealed class SelectLocationsTests
{
    public static TheoryData<(int Network, int Priority, int Fill)[], int, int[], int[], int[]> Cases => new()
    {
        // candidates in configuration order, the draw R (0..65534), the "video" preference list -> networks offered in order, the list left
        { [(5, 2, 0), (17, 1, 0)], 0, [], [17, 5], [] },
        { [(5, 1, 25), (17, 1, 75)], 32768, [], [17, 5], [] },
        { [(5, 1, 25), (17, 1, 75)], 0, [], [5, 17], [] },
        { [(17, 1, 50), (5, 1, 50)], 0, [5, 17], [5, 17], [17] },
        { [(17, 1, 50), (5, 1, 50)], 0, [9, 17], [17, 5], [9] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CandidatesAreOfferedInTheRightOrder((int Network, int Priority, int Fill)[] candidates, int draw, int[] preference, int[] offered, int[] left)
    {
        using var f = new PublisherFixture();
        var service = new AdService { state = AdService.STATE_ENABLED };
        AdServices.ad_locations = candidates.Select(c => new AdLocation
        {
            keyword = AdLocation.KEYWORD_REWARD_COINS,
            priority = c.Priority,
            fill_rate = c.Fill,
            ad = new AdData { ad_network_id = c.Network, type = AdData.TYPE_VIDEO, state = AdData.STATE_LOADED, ad_service = service },
        }).ToList();
        var list = preference.ToList();
        AdServices.ad_priorities = new() { [AdData.TYPE_VIDEO] = list };
        AdServices.Random = () => draw;

        Assert.Equal(offered, AdServices.SelectLocations(AdLocation.KEYWORD_REWARD_COINS).Select(l => l.ad.ad_network_id));
        Assert.Equal(left, list);
    }
}
