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
using Servers;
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
            // Makes each two-argument draw return its lower bound, so choices drawn that way come
            // out the same on every run.
            PromoteUIManager.Random = new FirstDraw();
            return true;
        });
        // An ad has to be ready before the way in is tried; otherwise its absence later would
        // prove nothing.
        Assert.True(await run.WaitOnEngine(() => PromoteManager.Running is { isInterstitialReady: true }, TimeSpan.FromSeconds(40)), "no interstitial became ready");

        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseScene.GamesButtonName)));
        const string card = nameof(PetHouse.Game.House.Shop.GamesList.Basketball);
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(card) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(10)), "the games list did not open");
        // Adding X and Y lets one number show movement on either axis: a card rising from (600,
        // 300) to (600, 340) goes from 900 to 940 and is not yet steady.
        Assert.True(await run.WaitForSteady(() => HouseOnThePage.ScreenCentre(card).X + HouseOnThePage.ScreenCentre(card).Y, TimeSpan.FromSeconds(10)), "the games list never came to rest");
        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(card)));
        Assert.True(await run.WaitOnEngine(() => BasketballGameController.instance != null, TimeSpan.FromSeconds(30)), "basketball did not open");

        // The phone's interstitial covers the way in, never the own one.
        ILocator phoneAd = house.Page.Locator("#overlay");
        // Visible is awaited before hidden, because a wait for hidden alone could pass before the
        // ad had come up. The own interstitial is looked for both while the phone's ad covers the
        // page and after it has gone.
        await phoneAd.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 20000 });
        Assert.False(await run.OnEngine(() => SceneObject.Find(InterstitialTemplates.PictureName) != null), "the own interstitial showed on the way into basketball");
        await phoneAd.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 60000 });
        Assert.False(await run.OnEngine(() => SceneObject.Find(InterstitialTemplates.PictureName) != null), "the own interstitial showed on the way into basketball");

        await run.OnEngine(() =>
        {
            PromoteUIManager.ShowAds(ChartboostLevel.LEVEL_LOADING_OUT_GAME);
            return true;
        });
        // A missing object, component or texture makes the pattern false, so the wait goes on
        // until a texture 128 pixels wide is there. The pixel index read below relies on that
        // width.
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(InterstitialTemplates.PictureName)?.GetComponent<WebImage>()?.Texture is Texture2D { Width: 128 }, TimeSpan.FromSeconds(30)),
            "the interstitial's picture did not show");

        // The page shows the served (drawn) picture where the engine has it, once it has slid in.
        Assert.True(await run.WaitForSteady(() => HouseOnThePage.ScreenCentre(InterstitialTemplates.PictureName).Y, TimeSpan.FromSeconds(10)), "the interstitial never came to rest");
        (Vector2 centre, Color32 colour) = await run.OnEngine(() =>
        {
            // Position and colour are taken in one engine call, so they belong to the same moment.
            // Index 64 * 128 + 64 = 8256 is column 64 of row 64, the middle column of the picture.
            var picture = (Texture2D)SceneObject.Find(InterstitialTemplates.PictureName)!.GetComponent<WebImage>()!.Texture!;
            return (HouseOnThePage.ScreenCentre(InterstitialTemplates.PictureName), picture.GetPixels32()[(64 * 128) + 64]);
        });
        await run.WaitForShown(house.Page);
        byte[] png = await house.Page.Locator("#screen").ScreenshotAsync();
        DecodedImage shot = ImageCodec.Decode(png, "page screenshot") ?? throw new InvalidOperationException("the page screenshot did not decode");
        // Decoded pixels start at the bottom row, as the engine's screen coordinates do, so Y
        // needs no flip. On a 1280-wide shot, centre (640, 360) reads index 360 * 1280 + 640 =
        // 461440.
        Color32 seen = shot.Pixels[((int)centre.Y * shot.Width) + (int)centre.X];
        // Saved before the comparison, so the picture is there to look at when the assertion
        // fails.
        await house.Browser.Screenshot("interstitial.png");
        // The limit is on the sum of the three channels: 7 off in each gives 21 and passes, 8 in
        // each gives 24 and fails.
        Assert.True(Math.Abs(seen.R - colour.R) + Math.Abs(seen.G - colour.G) + Math.Abs(seen.B - colour.B) < 24, $"the page shows {seen} where the interstitial's picture {colour} is");

        await house.ClickAsync(await run.OnEngine(() => HouseOnThePage.ScreenCentre(InterstitialTemplates.CloseName)));
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(InterstitialTemplates.PictureName) is null, TimeSpan.FromSeconds(5)), "the close button did not end the interstitial");
        // Closing must also leave the game audible, with the listener's volume above zero within
        // two seconds.
        Assert.True(await run.WaitOnEngine(() => Engine.Audio.AudioListener.Volume > 0f, TimeSpan.FromSeconds(2)));
    }

    /// <summary>
    /// A video interstitial as the coordinator shows one at each screen size: a served clip plays to its end
    /// and one that holds no video goes on at once, both to the end card, whose X is whole on the screen
    /// and ends it.
    /// </summary>
    [Theory]
    [InlineData(844, 390, "inter_farm.mp4")] // a phone held sideways
    [InlineData(844, 390, "broken.mp4")]
    [InlineData(1024, 768, "inter_farm.mp4")] // a 4:3 tablet
    [InlineData(1280, 720, "broken.mp4")]
    public async Task AVideoInterstitialGoesOnToItsEndCardWhoseCloseButtonIsOnTheScreen(int width, int height, string clip)
    {
        await using HouseOnThePage house = await HouseOnThePage.OpenHouseAsync(width, height, serversPort: HostRun.FreePort());
        HostRun run = house.Run;
        PromotionStandIn promotion = run.Host.StandIns!.Get<PromotionStandIn>(PromotionStandIn.DefaultName);
        // Plain text under a video's name, for the cases whose clip cannot play; the other cases
        // leave it unused.
        promotion.Files["broken.mp4"] = System.Text.Encoding.ASCII.GetBytes("this file holds no video at all");
        promotion.InterstitialAnswer = () => PromotionStandIn.VideoInterstitial("com.example.farm", promotion.FileUrl(clip), promotion.FileUrl("farm_bg.png"));

        // The pictures asked for before are shown and put away until the video is the one ready.
        Assert.True(
            await run.WaitOnEngine(
                () =>
                {
                    // With no ad ready, or a video panel already up, nothing new is shown; the
                    // result is just whether that panel exists.
                    if (PromoteManager.Running is not { isInterstitialReady: true } service || SceneObject.FindObjectOfType<InterstitialVideoPanel>() != null)
                    {
                        return SceneObject.FindObjectOfType<InterstitialVideoPanel>() != null;
                    }

                    // Read before showing, so the flag describes the ad about to be shown.
                    bool video = service.isIntertitialVideo;
                    PromoteUIManager.ShowInterstitial();
                    if (!video && SceneObject.FindObjectOfType<InterstitialPicPanel>() is { } picture)
                    {
                        // The picture's whole scene object is removed to make way for the next ad.
                        SceneObject.Destroy(picture.SceneObject);
                    }

                    // False for a picture makes the wait run this again; true for a video ends it.
                    return video;
                },
                TimeSpan.FromSeconds(90)),
            "no video interstitial became ready");

        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(InterstitialTemplates.FinalCloseName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(30)), "the video never went on to its end card");
        Assert.True(await run.WaitForSteady(() => HouseOnThePage.ScreenCentre(InterstitialTemplates.FinalCloseName).Y, TimeSpan.FromSeconds(10)), "the end card never came to rest");
        (Vector2 low, Vector2 high) = await run.OnEngine(() =>
        {
            // Corners 0 and 2 are opposite ones, used as the lowest and highest X and Y of the
            // button.
            var corners = new Vector3[4];
            SceneObject.Find(InterstitialTemplates.FinalCloseName)!.GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners(corners);
            return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
        });
        await house.Browser.Screenshot($"interstitial-video-{width}x{height}.png");
        // Touching the edge counts as on the screen: at width 844 a right edge of 844 passes and
        // 845 fails.
        Assert.True(low.X >= 0f && low.Y >= 0f && high.X <= width && high.Y <= height, $"the end card's X spans {low} to {high}, off the {width} x {height} screen");

        await house.ClickAsync((low + high) / 2f);
        Assert.True(await run.WaitOnEngine(() => SceneObject.FindObjectOfType<InterstitialVideoPanel>() == null, TimeSpan.FromSeconds(10)), "the X did not end the interstitial");
    }

    /// <summary>
    /// Only the two-argument `Next` is fixed, so `Next(0, 5)` gives 0; the other methods of
    /// `Random` keep their behaviour.
    /// </summary>
    private sealed class FirstDraw : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }
}
