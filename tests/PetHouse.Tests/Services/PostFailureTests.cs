using Engine.Storage;
using PetHouse.Services;
using Servers;
using Xunit;

namespace PetHouse.Tests.Services;

public sealed class PostFailureTests
{
    [Fact]
    public void ARejectedRecordIsDroppedWithoutARetry()
    {
        using var f = new AnalyticsFixture();
        f.InitClient(firstRunDone: true);
        // The fault covers one request, so a retry would succeed and appear as a second tracked
        // request.
        f.Servers.FailNext(TrackingStandIn.DefaultName, EndpointFault.Status(400));

        KestruneHelper.Track("gameStart", "Ridivido");

        Assert.True(f.Pump(() => f.Harness.LogContains("KS error is :400 Bad Request")));
        f.Settle();
        Assert.Single(f.Tracked);
        Assert.Equal(0, KSBrokenNetworkLog.Count);
    }

    /// <summary>
    /// Faults that may pass by themselves: a server error and a connection cut without an answer.
    /// </summary>
    public static TheoryData<EndpointFault> TransientFaults => new()
    {
        EndpointFault.Status(500),
        EndpointFault.Drop(),
    };

    [Theory]
    [MemberData(nameof(TransientFaults))]
    public void AFailedPostIsPostedAgainWithTheSameBodyAndHeadersAndStopsOnSuccess(EndpointFault fault)
    {
        using var f = new AnalyticsFixture();
        f.InitClient(firstRunDone: true);
        f.Servers.FailNext(TrackingStandIn.DefaultName, fault);

        KestruneHelper.Track("gameStart", "Ridivido");

        Assert.True(f.Pump(() => f.Tracked.Count == 2));
        Assert.True(f.Pump(() => f.Harness.LogContains("KS request successed")));
        f.Settle();
        Assert.Equal(2, f.Tracked.Count);
        Assert.Equal(f.Tracked[0].BodyText, f.Tracked[1].BodyText);
        // The signature belongs to the body, so a resend must repeat both unchanged.
        Assert.Equal(f.Tracked[0].Header("sign"), f.Tracked[1].Header("sign"));
        Assert.True(f.Harness.LogContains("RESENDFAILED-TRACK-KS-EVENT:"));
        Assert.Equal(0, KSBrokenNetworkLog.Count);
    }

    [Fact]
    public void AfterThreeFailedTriesTheRecordWaitsInTheOfflineQueueAndGoesOutLater()
    {
        using var f = new AnalyticsFixture();
        f.InitClient(firstRunDone: true);
        f.Servers.FailAlways(TrackingStandIn.DefaultName, EndpointFault.Status(500));

        KestruneHelper.Track("gameStart", "Ridivido");

        Assert.True(f.Pump(() => KSBrokenNetworkLog.Count == 1));
        // The tries are used up before the record enters the queue.
        Assert.Equal(KSBrokenNetworkLog.MaxPostTries, f.Tracked.Count);
        string record = f.Tracked[0].BodyText;
        Assert.Equal(record, KSBrokenNetworkLog.Pending.Single());

        // The queue keeps it (and saves it) for a pause instead of hammering the failing server.
        Assert.True(f.Pump(() => Preferences.GetString(KSBrokenNetworkLog.KSKeyName) == record + "+++"));
        // Still the same count, so being queued has not caused another post.
        Assert.Equal(KSBrokenNetworkLog.MaxPostTries, f.Tracked.Count);

        f.Servers.ClearFaults();
        // The queue posts again only once this pause has passed, even though the server already
        // works.
        f.Harness.StepSeconds(KSBrokenNetworkLog.RequeuePause);
        Assert.True(f.Pump(() => f.Tracked.Count == KSBrokenNetworkLog.MaxPostTries + 1 && f.Harness.LogContains("KS request successed")));
        Assert.Equal(record, f.Tracked[^1].BodyText);
        Assert.Equal(0, KSBrokenNetworkLog.Count);
    }
}
