using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Microsoft.Playwright;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace Host.Tests;

/// <summary>
/// A host whose store holds one adult pet of every kind (19), with a page open on the title menu or,
/// after a click on Play, in the house.
/// </summary>
internal sealed class HouseOnThePage : IAsyncDisposable
{
    public const int Pets = 19;

    private TempFolder? folder;

    private HouseOnThePage(HostRun run, Browser browser, int width, int height)
    {
        Run = run;
        Browser = browser;
        Width = width;
        Height = height;
    }

    public HostRun Run { get; }

    public Browser Browser { get; }

    public IPage Page => Browser.Page;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Starts on the title menu with the page open and drawing.</summary>
    public static async Task<HouseOnThePage> OpenMenuAsync(int width = 1280, int height = 720, bool pets = true, int serversPort = 0, string? initScript = null)
    {
        var data = new TempFolder("pethouse-host-");
        if (pets)
        {
            await using HostRun seed = await HostRun.StartAsync(data, headless: true);
            await seed.OnEngine(SeedPets);
        }

        HostRun run = await HostRun.StartAsync(data, screenWidth: width, screenHeight: height, serversPort: serversPort);
        Browser browser = await Browser.OpenAsync(run.Host.Address, width, height, initScript: initScript);
        var house = new HouseOnThePage(run, browser, width, height) { folder = data };
        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(30)));
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 30000 });
        return house;
    }

    /// <summary>Clicks Play and waits until the house runs with its pets.</summary>
    public static async Task<HouseOnThePage> OpenHouseAsync(int width = 1280, int height = 720, int serversPort = 0, string? initScript = null)
    {
        HouseOnThePage house = await OpenMenuAsync(width, height, serversPort: serversPort, initScript: initScript);
        await house.ClickAsync(await house.Run.OnEngine(() => ScreenCentre(HouseScene.PlayButtonName)));
        Assert.True(await house.Run.WaitOnEngine(() => World.inGame && World.instance!.animals.Count == Pets, TimeSpan.FromSeconds(20)));
        return house;
    }

    public Task ClickAsync(Vector2 screen) => Browser.ClickScreen(screen, Height);

    /// <summary>
    /// Waits out the phone's full-screen ad that may show on the way into a game: while it is up it
    /// covers the page and takes the clicks meant for the game.
    /// </summary>
    public Task WaitPastAd() => PagePlay.PagePlay.WaitPastAd(Page);

    /// <summary>The centre of a UI element, in screen pixels.</summary>
    public static Vector2 ScreenCentre(string name)
    {
        RectTransform rect = SceneObject.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException(name + " is not in the scene");
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    private static bool SeedPets()
    {
        // The publisher's root component owns the store's saves, as in the launch scene.
        if (Quoxabee.Quoxabee.instance == null)
        {
            new SceneObject("Quoxabee").AddComponent<Quoxabee.Quoxabee>();
        }

        int slot = 0;
        foreach (AnimalTypes kind in Enum.GetValues<AnimalTypes>())
        {
            if (kind == AnimalTypes.None)
            {
                continue;
            }

            string key = kind.ToString();
            SavedData.SetInt(key, (int)AnimalLifeTypes.Adult);
            SavedData.SetString(key + "x", (-9f + slot++).ToString("0.00", CultureInfo.InvariantCulture));
            SavedData.SetString(key + "z", "0.50");
        }

        SavedData.SetInt("GamesUnlocked", 1);
        SavedData.SetInt("Coins", 500);
        SavedData.Save();
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        await Browser.DisposeAsync();
        await Run.DisposeAsync();
        folder?.Dispose();
    }
}
