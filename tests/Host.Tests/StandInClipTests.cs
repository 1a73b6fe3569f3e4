using Servers;
using Xunit;

namespace Host.Tests;

/// <summary>The promotion stand-in's video clips are real ones: the browser plays one to its end, and its length is the one its header gives.</summary>
public sealed class StandInClipTests
{
    [Fact]
    public async Task TheBrowserPlaysAServedClipThroughToItsEnd()
    {
        using StandInServers servers = StandInServers.Start();
        PromotionStandIn promotion = servers.Get<PromotionStandIn>(PromotionStandIn.DefaultName);
        string clip = promotion.FileUrl("inter_farm.mp4");
        await using Browser browser = await Browser.OpenAsync(servers.BaseOf(PromotionStandIn.DefaultName) + PromotionStandIn.FilesPath + "page.png");

        // Played muted, as a page may play without a tap; the answer is what the element saw.
        string seen = await browser.Page.EvaluateAsync<string>(
            @"url => new Promise(done => {
                setTimeout(() => done('not ended after a minute'), 60000);
                const v = document.createElement('video');
                v.muted = true;
                v.onerror = () => done('error ' + (v.error && v.error.code));
                v.onended = () => done('ended ' + v.duration.toFixed(2) + ' ' + v.videoWidth + 'x' + v.videoHeight);
                v.src = url;
                document.body.appendChild(v);
                v.play().catch(e => done('refused ' + e));
            })",
            clip);

        byte[] file = await new HttpClient().GetByteArrayAsync(clip);
        double seconds = Platform.Video.Mp4Header.DurationMs(file)!.Value / 1000d;
        Assert.Equal($"ended {seconds:0.00} {Mp4Clip.Width}x{Mp4Clip.Height}", seen);
    }
}
