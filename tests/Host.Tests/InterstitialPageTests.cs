using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Rendering;
using Microsoft.Playwright;
using PetHouse.CommonUI.Promotion;
using PetHouse.Framework;
using PetHouse.Game.Minigames.Basketball;
using SceneData.House;
using SceneData.Promotion;
using Xunit;

namespace Host.Tests;

/// <summary>
/// The makers' own interstitial on the page: the way from the house into a game shows none, though
/// one is ready; asked for by the tests as a caller between scenes, it shows and its close button ends it.
/// </summary>
[Collection(InProcess.Name)]
public sealed class InterstitialPageTests
{
    [Fact]
    public async Task OnTheWayIntoBasketballNoOwnInterstitialShowsAndOneAskedForShowsOnThePageUntilClosed()
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(serversPort: HostRun.FreePort());
        HostRun run = house.Run;
        await run.OnEngine(() =>
        {
            PromoteUIManager.Random = new FirstDraw();
            return true;
        });
        Assert.True(await run.WaitOnEngine(() => PromoteManager.Running is { isInterstitialReady: true }, TimeSpan.FromSeconds(40)), "no interstitial became ready");

        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseScene.GamesButtonName)));
        const string card = nameof(PetHouse.Game.House.Shop.GamesList.Basketball);
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(card) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(10)), "the games list did not open");
        Assert.True(await run.WaitForSteady(() => HouseOnThePage.ScreenCentre(card).X + HouseOnThePage.ScreenCentre(card).Y, TimeSpan.FromSeconds(10)), "the games list never came to rest");
        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(card)));
        Assert.True(await run.WaitOnEngine(() => BasketballGameController.instance != null, TimeSpan.FromSeconds(30)), "basketball did not open");

        // The phone's interstitial covers the way in, never the own one.
        ILocator phoneAd = house.Page.Locator("#overlay");
        await phoneAd.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 20000 });
        Assert.False(await run.OnEngine(() => SceneObject.Find(InterstitialTemplates.PictureName) != null), "the own interstitial showed on the way into basketball");
        await phoneAd.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 60000 });
        Assert.False(await run.OnEngine(() => SceneObject.Find(InterstitialTemplates.PictureName) != null), "the own interstitial showed on the way into basketball");

        await run.OnEngine(() =>
        {
            PromoteUIManager.ShowAds(ChartboostLevel.LEVEL_LOADING_OUT_GAME);
            return true;
        });
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(InterstitialTemplates.PictureName)?.GetComponent<WebImage>()?.Texture is Texture2D { Width: 128 }, TimeSpan.FromSeconds(30)),
            "the interstitial's picture did not show");

        // The page shows the served picture where the engine has it.
        (Vector2 centre, Color32 colour) = await run.OnEngine(() =>
        {
            var picture = (Texture2D)SceneObject.Find(InterstitialTemplates.PictureName)!.GetComponent<WebImage>()!.Texture!;
            return (HouseOnThePage.ScreenCentre(InterstitialTemplates.PictureName), picture.GetPixels32()[(64 * 128) + 64]);
        });
        await run.WaitForShown(house.Page);
        byte[] png = await house.Page.Locator("#screen").ScreenshotAsync();
        DecodedImage shot = ImageCodec.Decode(png, "page screenshot") ?? throw new InvalidOperationException("the page screenshot did not decode");
        Color32 seen = shot.Pixels[((int)centre.Y * shot.Width) + (int)centre.X];
        await house.Browser.Screenshot("interstitial.png");
        Assert.True(Math.Abs(seen.R - colour.R) + Math.Abs(seen.G - colour.G) + Math.Abs(seen.B - colour.B) < 24, $"the page shows {seen} where the interstitial's picture {colour} is");

        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(InterstitialTemplates.CloseName)));
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(InterstitialTemplates.PictureName) is null, TimeSpan.FromSeconds(5)), "the close button did not end the interstitial");
        Assert.True(await run.WaitOnEngine(() => Engine.Audio.AudioListener.Volume > 0f, TimeSpan.FromSeconds(2)));
    }

    private sealed class FirstDraw : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }
}
