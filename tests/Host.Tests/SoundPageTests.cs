/*
 * Runs the game host and a real browser together and checks which sounds the page starts and
 * stops. The page's record is the list window.pageSounds; a test notes its length as a mark and
 * then looks only at the entries after it. Game objects are read and changed through OnEngine and
 * WaitOnEngine, while clicks and scripts go through the browser's page. The tests first go through
 * EnterHouse, whose tap on Play lets the page sound.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Playwright;
using PetHouse.Game.House;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.Infrastructure.Audio;
using SceneData.House;
using Xunit;

namespace Host.Tests;

/// <summary>What a person at the page hears: the house's sounds played by the browser from where they are placed, and silence with the switches off.</summary>
[Collection(InProcess.Name)]
public sealed class SoundPageTests
{
    [Fact]
    public async Task TappingTheEggPlaysItsCrackOnThePage()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        IPage page = browser.Page;
        await EnterHouse(run, browser);

        // The house music comes in once the screen has faded up.
        await page.WaitForFunctionAsync("() => window.pageSounds.some(s => s.op === 'play' && s.clip === 'HouseMusic' && s.loop)", null, new PageWaitForFunctionOptions { Timeout = 10000 });

        // The list already holds the house music, so the mark limits the search to what the tap
        // brings.
        int mark = await page.EvaluateAsync<int>("() => window.pageSounds.length");
        // EggPoint runs on the engine, as it reads the scene and the drawn picture; only the point
        // comes back, for the browser to click.
        await browser.ClickScreen(await run.OnEngine(EggPoint));
        await page.WaitForFunctionAsync($"() => window.pageSounds.slice({mark}).some(s => s.op === 'play' && s.clip === 'EggCrack' && s.volume > 0)", null, new PageWaitForFunctionOptions { Timeout = 5000 });
        await browser.Screenshot("egg-crack-heard.png");
    }

    [Fact]
    public async Task ASoundPlacedToASideOfTheViewIsHeardFromThatSide()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        IPage page = browser.Page;
        await EnterHouse(run, browser);

        // As a toy sounds where it stands: one well right of the view's middle, one well left.
        foreach ((Sounds sound, float side) in new[] { (Sounds.SqueakyToy, 6f), (Sounds.BoxDrop, -6f) })
        {
            await PlayBesideTheView(run, sound, side);
            // The clip carries the name of the enum member, so renaming one without the other
            // breaks this search.
            string clip = sound.ToString();
            // Asking for more than 0.5 to either side, not just for the right sign, keeps a nearly
            // centred sound from passing.
            string test = side > 0f ? "s.pan > 0.5" : "s.pan < -0.5";
            await page.WaitForFunctionAsync($"() => window.pageSounds.some(s => s.op === 'play' && s.clip === '{clip}' && {test})", null, new PageWaitForFunctionOptions { Timeout = 5000 });
        }
    }

    [Fact]
    public async Task HandlersAddedForTheSoundKindAllGetEachSoundBesideThePagesOwnPlayer()
    {
        await using HostRun run = await HostRun.StartAsync();
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        IPage page = browser.Page;
        await EnterHouse(run, browser);

        // The bus adds a handler to those of its kind: neither of these two replaces the other or sound.js's.
        await page.EvaluateAsync(@"() => {
            window.heardBy = { first: [], second: [] };
            const sound = window.PageWire.TO_PAGE.SOUND;
            window.pageBus.on(sound, event => window.heardBy.first.push(event.clip));
            window.pageBus.on(sound, event => window.heardBy.second.push(event.clip));
        }");
        // The two new lists start empty; pageSounds has entries from before and needs the mark.
        int mark = await page.EvaluateAsync<int>("() => window.pageSounds.length");
        // Side 0 puts the sound in the middle of the view: the test asks who receives it, not
        // where it is heard.
        await PlayBesideTheView(run, Sounds.SqueakyToy, 0f);

        await page.WaitForFunctionAsync(
            $"() => window.heardBy.first.includes('SqueakyToy') && window.heardBy.second.includes('SqueakyToy') && window.pageSounds.slice({mark}).some(s => s.op === 'play' && s.clip === 'SqueakyToy')",
            null,
            new PageWaitForFunctionOptions { Timeout = 5000 });
    }

    [Fact]
    public async Task WithTheMusicAndSoundSwitchesOffThePagePlaysNothingAndTheyStayOffAfterARestart()
    {
        // The folder belongs to the test and not to a run, so the second host finds the switches
        // as the first left them.
        using var data = new TempFolder("pethouse-host-");
        // The block disposes the first browser and host before the second host opens the same
        // folder.
        await using (HostRun run = await HostRun.StartAsync(data))
        {
            await using Browser browser = await Browser.OpenAsync(run.Host.Address);
            IPage page = browser.Page;
            await EnterHouse(run, browser);
            await page.WaitForFunctionAsync("() => window.pageSounds.some(s => s.op === 'play' && s.clip === 'HouseMusic')", null, new PageWaitForFunctionOptions { Timeout = 10000 });

            await browser.ClickScreen(await run.OnEngine(() => CentreOf(HouseUi.SoundToggleName)));
            Assert.True(await run.WaitOnEngine(() => !World.instance!.toggleSFX!.IsOn, TimeSpan.FromSeconds(5)), "the sound switch stayed on");
            await browser.ClickScreen(await run.OnEngine(() => CentreOf(HouseUi.MusicToggleName)));
            Assert.True(await run.WaitOnEngine(() => !World.instance!.toggleMusic!.IsOn, TimeSpan.FromSeconds(5)), "the music switch stayed on");
            // Music that is already playing must be stopped on the page; refusing new plays would
            // not silence it.
            await page.WaitForFunctionAsync("() => window.pageSounds.some(s => s.op === 'stop' && s.clip === 'HouseMusic')", null, new PageWaitForFunctionOptions { Timeout = 5000 });

            // The egg cracks in the game, and the page stays silent.
            int mark = await page.EvaluateAsync<int>("() => window.pageSounds.length");
            // The engine's log has its own mark: it must show the crack after the tap while the
            // page's list shows no play. Without this check, silence could also mean that the tap
            // missed the egg.
            int logMark = await run.OnEngine(() => AudioLog.All.Count);
            await browser.ClickScreen(await run.OnEngine(EggPoint));
            Assert.True(await run.WaitOnEngine(() => AudioLog.All.Skip(logMark).Any(s => s.Clip == "EggCrack"), TimeSpan.FromSeconds(5)), "the tap did not crack the egg");
            await AssertSilentSince(page, mark);
        }

        // Started again on the same progress: the switches are still off and nothing sounds.
        await using HostRun again = await HostRun.StartAsync(data);
        await using Browser second = await Browser.OpenAsync(again.Host.Address);
        await EnterHouse(again, second);
        Assert.False(await again.OnEngine(() => World.instance!.toggleMusic!.IsOn || World.instance.toggleSFX!.IsOn));
        // Mark 0 takes in the page's whole list, so music started on entering the house would be
        // caught too.
        await AssertSilentSince(second.Page, 0);
    }

    // Play is the first tap: from it on the page may sound.
    private static async Task EnterHouse(HostRun run, Browser browser)
    {
        // The click needs both sides ready: the engine must have the menu active, and the page
        // must have counted at least 10 frames.
        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(20)));
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 20000 });
        await browser.ClickScreen(await run.OnEngine(() => CentreOf(HouseScene.PlayButtonName)));
        // Waits for one baby animal in the state CanGrow, because EggPoint takes babyAnimals[0] as
        // the egg.
        Assert.True(await run.WaitOnEngine(() => World.inGame && World.instance!.babyAnimals.Count == 1 && World.instance.babyAnimals[0].state == AnimalBabyState.CanGrow, TimeSpan.FromSeconds(10)));
        await browser.Page.WaitForTimeoutAsync(1500);
    }

    // The sound as if made side world units right of the view's middle (left when below 0).
    private static Task<bool> PlayBesideTheView(HostRun run, Sounds sound, float side) => run.OnEngine(() =>
    {
        // The place is counted from the camera's X at the moment of the call, so the side holds
        // wherever the view stands.
        SoundController.instance!.PlaySoundAt(sound, World.instance!.gameCamera!.Transform.Position.X + side, 0f);
        return true;
    });

    private static async Task AssertSilentSince(IPage page, int mark)
    {
        // Long enough for a sound to be fetched, decoded and started.
        await page.WaitForTimeoutAsync(1500);
        // Stops are filtered out, since a stop makes no sound. The plays come over as JSON text
        // and are parsed here, so a failing assertion has the entries to show.
        string heard = await page.EvaluateAsync<string>($"() => JSON.stringify(window.pageSounds.slice({mark}).filter(s => s.op === 'play'))");
        Assert.Empty(JsonSerializer.Deserialize<JsonElement[]>(heard)!);
    }

    private static Vector2 CentreOf(string name)
    {
        // Corners 0 and 2 are taken as opposite ones, so their mean is the centre: (10, 20) and
        // (30, 60) give (20, 40).
        var corners = new Vector3[4];
        (SceneObject.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException(name + " is not in the scene")).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    // The middle of the egg's largest drawn part, where the egg itself is on top.
    private static Vector2 EggPoint()
    {
        SceneObject egg = World.instance!.babyAnimals[0].SceneObject;
        List<VisibleItem> drawn = FramePicture.Current.VisibleItems();
        // Parts with zero alpha are left out, and the largest area wins: a part of 40 by 50 (2000)
        // is chosen over one of 60 by 20 (1200).
        VisibleItem body = drawn.Where(v => v.Item.Color.A > 0f && Belongs(v.Source, egg)).MaxBy(v => v.ScreenRect.Width * v.ScreenRect.Height);
        Vector2 centre = body.ScreenRect.Center;
        // Later items are taken to lie over earlier ones, so the last visible one at the point is
        // what a tap would meet. If that is not the egg, the test fails here with a clear reason
        // rather than later for want of a sound.
        VisibleItem top = drawn.Last(v => v.Item.Color.A > 0f && v.Source is not null && v.ScreenRect.Contains(centre));
        Assert.True(Belongs(top.Source, egg), "the egg is covered");
        return centre;
    }

    /// <summary>
    /// Climbs from the source through its parents until it meets the target, so a part drawn by a
    /// child of the egg counts as the egg. A null source, or one that is neither a component nor a
    /// scene object, gives false at once.
    /// </summary>
    private static bool Belongs(EngineObject? source, SceneObject target)
    {
        for (SceneObject? o = source switch { Component c => c.SceneObject, SceneObject so => so, _ => null }; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            if (ReferenceEquals(o, target))
            {
                return true;
            }
        }

        return false;
    }
}
