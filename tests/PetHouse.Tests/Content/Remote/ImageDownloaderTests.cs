using Engine.Rendering;
using PetHouse.Content.Remote;
using Servers;
using Xunit;

namespace PetHouse.Tests.Content.Remote;

public sealed class ImageDownloaderTests : IDisposable
{
    private readonly RemoteRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void OneRequestStartsAFrameAndAtMostTenAreInFlight()
    {
        rig.Summary.PutFile("p.png", PngPicture.Solid(70, 70, 200, 230, 250));
        var answers = new TaskCompletionSource();
        // The replies are held back until answers is completed, so no request can end and free a
        // place while the frames are counted.
        rig.Servers.FailAlways(SummaryStandIn.DefaultName, EndpointFault.Held(answers.Task));
        ImageDownloader images = ImageDownloader.Instance!;
        int done = 0;
        images.OnDone = (_, _) => done++;
        for (int i = 0; i < 12; i++)
        {
            images.GetOne(rig.FileUrl("p.png"), null);
        }

        var inFlight = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            rig.Content.Game.Step();
            inFlight.Add(images.InFlight);
        }

        // Each step starts one request up to ten. Frames 11 and 12 start none, which leaves 12 -
        // 10 = 2 queued.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10 }, inFlight);
        Assert.Equal(2, images.Queued);
        answers.SetResult();
        Assert.True(rig.Content.StepUntil(() => done == 12));
        Assert.Equal(0, images.InFlight);
    }

    [Fact]
    public void CallbacksFollowTheAddressesAndAFailureReachesOnlyTheSharedErrorCallback()
    {
        rig.Summary.PutFile("a.png", PngPicture.Solid(70, 70, 200, 230, 250));
        rig.Summary.PutFile("b.png", PngPicture.Solid(71, 70, 200, 230, 250));
        ImageDownloader images = ImageDownloader.Instance!;
        var own = new List<int>();
        var shared = new List<int>();
        var errors = new List<string>();
        images.OnDone = (_, texture) => shared.Add(texture.Width);
        images.OnError = (request, error) => errors.Add(request.ResponseCode + " " + error);

        // Three addresses but one callback: only a.png, 70 wide, has its own; the other two reach
        // just the shared callbacks.
        images.GetAll(new[] { rig.FileUrl("a.png"), rig.FileUrl("b.png"), rig.FileUrl("missing.png") }, new Action<Texture2D>?[] { t => own.Add(t.Width) });
        Assert.True(rig.Content.StepUntil(() => shared.Count + errors.Count == 3));

        Assert.Equal(new[] { 70 }, own);
        // Sorted, because the two downloads may end in either order.
        Assert.Equal(new[] { 70, 71 }, shared.Order());
        Assert.StartsWith("404", Assert.Single(errors), StringComparison.Ordinal);
    }
}
