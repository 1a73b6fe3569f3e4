using System.Numerics;
using Engine.Core;
using Engine.UI;
using Microsoft.Playwright;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House;
using Xunit;
using ShopItem = PetHouse.Game.House.Shop.ShopItem;

namespace Host.Tests;

/// <summary>A person at the page: the title menu, Play, the house with its free egg, the coin shop.</summary>
public sealed class PlayTests
{
    [Fact]
    public async Task APlayerClicksPlayGetsTheFreeEggAndBuysAnotherInTheShop()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);

        // The launch screen, then the title menu.
        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(20)));
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        Vector2 play = await run.OnEngine(() => ScreenCentre(SceneObject.Find(HouseScene.PlayButtonName)!.GetComponent<RectTransform>()!));
        await browser.ClickScreen(play);

        // The house opens and places the free cat egg, and the store holds it.
        Assert.True(await run.WaitOnEngine(() => World.inGame && World.instance!.babyAnimals.Count == 1, TimeSpan.FromSeconds(10)));
        // The egg joins the house when it is made and writes its kind's stage when it starts, a frame or so later.
        Assert.True(await run.WaitOnEngine(() => SavedData.GetInt(nameof(AnimalTypes.cat), -1) == 0, TimeSpan.FromSeconds(5)));

        // Coins earned in the house land on the counter and are saved.
        await run.OnEngine(() =>
        {
            World.coinsBar!.AddCoins(50, Vector3.Zero);
            return true;
        });
        Assert.True(await run.WaitOnEngine(() => SavedData.GetInt("Coins", 0) == 50, TimeSpan.FromSeconds(10)));

        // The shop opens; the puppy egg is bought for its price.
        await browser.ClickScreen(await run.OnEngine(() => ScreenCentre(Rect(HouseUi.ShopButtonName))));
        Assert.True(await run.WaitOnEngine(() => SceneObject.Find(HouseUi.ShopName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(5)));
        // The window pops in and lays out its slots: wait until the button stays put.
        Vector2? buy = null;
        for (int i = 0; i < 50; i++)
        {
            await browser.Page.WaitForTimeoutAsync(200);
            Vector2? again = await run.OnEngine(() => PointOver(HouseUi.PriceButtonName(ShopItem.Puppy)));
            if (again is not null && again == buy && i > 2)
            {
                break;
            }

            buy = again;
        }

        Assert.NotNull(buy);

        await browser.Screenshot("shop.png");
        await browser.ClickScreen(buy.Value);

        Assert.True(await run.WaitOnEngine(() => SavedData.GetInt("ShopPuppy", 0) == 1, TimeSpan.FromSeconds(5)), $"clicked the puppy's price at {buy}");
        Assert.Equal(0, await run.OnEngine(() => SavedData.GetInt(nameof(AnimalTypes.puppy), -1)));
        Assert.Equal(40, await run.OnEngine(() => SavedData.GetInt("Coins", 0)));
        await browser.Page.WaitForTimeoutAsync(800);
        await browser.Screenshot("house.png");
    }

    [Fact]
    public async Task EscapeInTheHouseAsksThePhonesQuestionNoPlaysOnAndYesEndsTheGame()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        IPage page = browser.Page;
        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(20)));
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await browser.ClickScreen(await run.OnEngine(() => ScreenCentre(SceneObject.Find(HouseScene.PlayButtonName)!.GetComponent<RectTransform>()!)));
        Assert.True(await run.WaitOnEngine(() => World.inGame, TimeSpan.FromSeconds(10)));

        ILocator dialog = page.Locator("#dialog");
        ILocator ended = page.Locator("#ended");

        // The back key asks; the phone's dialog waits on the page while the game keeps running.
        await page.Keyboard.PressAsync("Escape");
        await dialog.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 5000 });
        Assert.Equal(new[] { "No", "Yes" }, await page.Locator("#dialog-buttons button").AllTextContentsAsync());
        await page.WaitForTimeoutAsync(1500); // longer than the layer's scripted answer takes
        Assert.False(run.Host.Loop.HasQuit);
        await browser.Screenshot("quit-dialog.png");

        await page.Locator("#dialog-buttons button", new PageLocatorOptions { HasText = "No" }).ClickAsync();
        await dialog.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 5000 });
        long frames = run.Host.Loop.Frames;
        await page.WaitForTimeoutAsync(1000);
        Assert.False(run.Host.Loop.HasQuit);
        Assert.True(run.Host.Loop.Frames > frames + 10, "the game runs on after No");
        Assert.True(await run.OnEngine(() => World.inGame));
        Assert.False(await ended.IsVisibleAsync());

        // Asked again, Yes quits: the page says the game has ended and offers to reconnect.
        await page.Keyboard.PressAsync("Escape");
        await dialog.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 5000 });
        await page.Locator("#dialog-buttons button", new PageLocatorOptions { HasText = "Yes" }).ClickAsync();
        await ended.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
        Assert.True(run.Host.Loop.HasQuit);
        Assert.Contains("The game has ended", await ended.TextContentAsync());
        Assert.True(await page.Locator("#reconnect").IsVisibleAsync());
        Assert.False(await dialog.IsVisibleAsync());
        await browser.Screenshot("ended.png");

        // Reconnecting while the game is over is told so again.
        await page.Locator("#reconnect").ClickAsync();
        await page.WaitForFunctionAsync("() => !document.body.dataset.frames", null, new PageWaitForFunctionOptions { Timeout = 10000 });
        await ended.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
    }

    /// <summary>A screen point where the UI's own hit test finds the named element on top; null while it is nowhere.</summary>
    private static Vector2? PointOver(string name)
    {
        Vector2 sum = Vector2.Zero;
        int count = 0;
        for (float y = 5f; y < Engine.Device.Screen.Height; y += 10f)
        {
            for (float x = 5f; x < Engine.Device.Screen.Width; x += 10f)
            {
                var point = new Vector2(x, y);
                List<RaycastResult> hits = EventSystem.Current!.RaycastAll(point);
                if (hits.Count > 0 && hits[0].SceneObject.Transform.IsChildOf(SceneObject.Find(name)!.Transform))
                {
                    sum += point;
                    count++;
                }
            }
        }

        return count > 0 ? sum / count : null;
    }

    private static RectTransform Rect(string name) =>
        SceneObject.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException(name + " is not in the scene");

    private static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }
}
