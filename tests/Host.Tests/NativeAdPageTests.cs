using System.Globalization;
using System.Numerics;
using Engine.UI;
using PetHouse.CommonUI.Dialogs;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using Platform.Android;
using SceneData.Promotion;
using Xunit;

namespace Host.Tests;

/// <summary>The store channel's native ad on the page: its install button leaves the game only through the parental gate.</summary>
[Collection(InProcess.Name)]
public sealed class NativeAdPageTests
{
    [Fact]
    public async Task ClickingInstallShowsTheParentalGateAndOnlyARightAnswerSendsTheClick()
    {
        await using HostRun run = await HostRun.StartAsync(scene: PromotionScene.Name, serversPort: HostRun.FreePort());
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new() { Timeout = 30000 });

        // Started straight in the scene, the launch's wiring of the gate dialog is done here; then a
        // script opens the page and the device hands it its ad.
        await run.OnEngine(() =>
        {
            ParentalGateDialog.Install();
            NativeAdUI.Create()!.ShowNativeAd("ad-9#x#Catch the fruit#http://127.0.0.1:9/none.png#Fruit Catch");
            return true;
        });
        Assert.True(await run.WaitOnEngine(() => NativeAdUI.Instance?._bottom is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(10)), "the ad never showed");
        Assert.True(await run.WaitForSteady(() => GateOnScreen.Centre((RectTransform)NativeAdUI.Instance!._btnInstall!.SceneObject.Transform).Y, TimeSpan.FromSeconds(10)), "the ad's install button never stood still");

        await browser.ClickScreen(await run.OnEngine(() => GateOnScreen.Centre((RectTransform)NativeAdUI.Instance!._btnInstall!.SceneObject.Transform)));
        Assert.True(await run.WaitOnEngine(() => GateOnScreen.OpenGate() is not null, TimeSpan.FromSeconds(5)), "clicking install showed no parental gate");
        Assert.Empty(await run.OnEngine(() => Clicks().ToList()));

        // The gate pops in before its buttons stay put; a wrong first digit keeps it shut.
        Assert.True(await run.WaitForSteady(() => GateOnScreen.Centre(GateOnScreen.OpenGate()!.numBtns[0]!.RectTransform!).X, TimeSpan.FromSeconds(10)), "the gate's buttons never stood still");
        await AnswerAsync(run, browser, right: false);
        Assert.Empty(await run.OnEngine(() => Clicks().ToList()));
        await AnswerAsync(run, browser, right: true);

        Assert.True(await run.WaitOnEngine(() => Clicks().Count() == 1, TimeSpan.FromSeconds(5)), "a right answer did not send the click");
        Assert.Equal("ad-9", await run.OnEngine(() => Clicks().Single().Param));
    }

    private static IEnumerable<NativeCall> Clicks() => AndroidLayer.Current.CallsOf(QVUtils.ACTION_VOID_REPORT_NATIVE_AD_CLICK);

    private static async Task AnswerAsync(HostRun run, Browser browser, bool right)
    {
        Vector2[] presses = await run.OnEngine(() =>
        {
            ParentControlScript gate = GateOnScreen.OpenGate() ?? throw new InvalidOperationException("no parental gate is open");
            int[] digits = [.. gate.targetNums];
            if (!right)
            {
                digits[0] = (digits[0] + 1) % 10;
            }

            return digits.Select(d => GateOnScreen.Centre(gate.numBtns.Single(b => b?.SceneObject.Name == d.ToString(CultureInfo.InvariantCulture))!.RectTransform!)).ToArray();
        });
        foreach (Vector2 at in presses)
        {
            await browser.ClickScreen(at);
            await run.WaitForFrames(9);
        }

        // A second of the game's time for the answer to be judged (a wrong one sends nothing, so there is nothing else to wait on).
        await run.WaitForFrames(60);
    }
}
