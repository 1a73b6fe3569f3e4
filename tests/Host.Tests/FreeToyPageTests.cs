/*
 * Plays the music corner and the ball through a real browser page against an in-process host. A
 * first, headless host writes a save with one adult cat and is shut down, then a second host on
 * the same folder loads it for the page. The test alternates between two sides: OnEngine and
 * WaitOnEngine read or change game state on the engine thread, while the browser supplies clicks
 * and drags at the screen points read there. Each step waits for the state the next one depends
 * on, so the order matters.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Microsoft.Playwright;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Items;
using PetHouse.Game.Toys.Music;
using Quoxabee;
using SceneData.House;
using SceneData.House.Toys;
using Xunit;

namespace Host.Tests;

/// <summary>The music corner and the ball on the page: a cat carried onto the xylophone with the mouse, a key clicked, the ball thrown.</summary>
[Collection(InProcess.Name)]
public sealed class FreeToyPageTests
{
    private const float CatX = 27f;

    [Fact]
    public async Task TheCatCarriedOntoTheXylophonePlaysAClickedKeyAndTheThrownBallFlies()
    {
        using var data = new TempFolder("pethouse-host-");
        // The block ends the seeding host before the next one starts, so the two never share the
        // data folder at once.
        await using (HostRun seed = await HostRun.StartAsync(data, headless: true))
        {
            await seed.OnEngine(SeedCat);
        }

        await using HostRun run = await HostRun.StartAsync(data);
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(30)));
        // A missing frame counter reads as 0, so the wait holds until the page itself has counted
        // ten frames.
        await browser.Page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 30000 });
        await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseScene.PlayButtonName)));
        // A count of exactly one shows that the seeded save was loaded and no other pet joined it.
        Assert.True(await run.WaitOnEngine(() => World.inGame && World.instance!.animals.Count == 1, TimeSpan.FromSeconds(20)));

        // The view goes to the music corner; the cat is carried from where it stands onto the xylophone.
        await run.OnEngine(() => World.instance!.camMovement!.MovePosition(HouseMusic.XylophonePosition.X - Camera.Main!.Transform.Position.X) > 0f);
        // Screen points are worked out from the camera next, so a view still gliding would make
        // them stale before the mouse gets there.
        Assert.True(await run.WaitForSteady(() => Camera.Main!.Transform.Position.X, TimeSpan.FromSeconds(10)), "the view never came to rest at the music corner");
        Vector2 cat = await run.OnEngine(() => ScreenOf(World.instance!.animals[0].Transform.Position + new Vector3(0f, 0.7f, 0f)));
        Vector2 onto = await run.OnEngine(() => ScreenOf(HouseMusic.XylophonePosition + new Vector3(0f, 1.4f, 0f)));
        await DragAsync(run, browser, cat, onto);
        Assert.True(await run.WaitOnEngine(() => Xylophone().state == ToyState.Equipped, TimeSpan.FromSeconds(5)), "the cat never sat at the xylophone");

        // The log length is taken before the click, so Skip(mark) below looks only at sounds
        // started afterwards and an earlier note can't pass the test.
        int mark = await run.OnEngine(() => AudioLog.All.Count);
        await browser.ClickScreen(await run.OnEngine(() => ScreenOf(Xylophone().notes[0].Transform.Position)));
        // Keys are indexed from 0 but note names are numbered from 1, so notes[0] must sound as
        // note 1.
        Assert.True(await run.WaitOnEngine(() => AudioLog.All.Skip(mark).Any(s => s.Clip == HouseMusic.NoteName(HouseMusic.XylophoneNoteSound, 1)), TimeSpan.FromSeconds(5)), "the key did not sound");

        // Back at the ball, a flick throws it.
        await run.OnEngine(() => World.instance!.camMovement!.MovePosition(HouseItems.BallPosition.X - Camera.Main!.Transform.Position.X) < 100f);
        Assert.True(await run.WaitForSteady(() => Camera.Main!.Transform.Position.X, TimeSpan.FromSeconds(10)), "the view never came to rest at the ball");
        // The resting position is read before the drag because the flight check below measures
        // against it.
        Vector3 before = await run.OnEngine(() => Ball().Transform.Position);
        Vector2 ball = await run.OnEngine(() => ScreenOf(Ball().Transform.Position));
        // Three mouse moves instead of the default twelve make the same distance a quick flick,
        // aimed 150 pixels left and 250 up.
        await DragAsync(run, browser, ball, ball + new Vector2(-150f, 250f), steps: 3);
        // Either direction of the flick counts: more than one unit up or more than one unit left
        // of the start.
        Assert.True(await run.WaitOnEngine(() => Ball().Transform.Position.Y > before.Y + 1f || Ball().Transform.Position.X < before.X - 1f, TimeSpan.FromSeconds(3)), "the ball did not fly");
        // The 0.01 allows for float rounding when the speed sits right at the throw limit.
        Assert.True(await run.OnEngine(() => Ball().rb!.Velocity.Length() <= Ball().maxThrowVelocity + 0.01f));
    }

    /// <summary>
    /// Looks the toy up afresh on each call and is used inside engine-thread work; a missing object
    /// or component fails the test with a null reference.
    /// </summary>
    private static ToyXylophone Xylophone() => SceneObject.Find(HouseMusic.XylophoneName)!.GetComponent<ToyXylophone>()!;

    private static ToyBall Ball() => SceneObject.Find(HouseItems.BallName)!.GetComponent<ToyBall>()!;

    /// <summary>
    /// Projects through the main camera and drops the depth, leaving pixels counted from the bottom
    /// left.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    // The mouse held down, moved in steps and let go, in the game's screen pixels (origin bottom left).
    private static async Task DragAsync(HostRun run, Browser browser, Vector2 from, Vector2 to, int steps = 12)
    {
        // Matches the default screen height of HostRun.StartAsync. The page counts y from the top,
        // so a game y of 100 becomes 620 for the mouse; a run with another height would need this
        // changed too.
        const float height = 720f;
        await browser.Page.Mouse.MoveAsync(from.X, height - from.Y);
        await browser.Page.Mouse.DownAsync();
        // Frames are waited out here so the engine takes in the press at the starting point before
        // the pointer leaves it.
        await run.WaitForFrames(9);
        await browser.Page.Mouse.MoveAsync(to.X, height - to.Y, new MouseMoveOptions { Steps = steps });
        // Keeps the button down at the target for 24 frames, so the move has been played before
        // the release arrives.
        await run.WaitForFrames(24);
        await browser.Page.Mouse.UpAsync();
    }

    /// <summary>
    /// Runs on the engine thread through OnEngine, which needs a result, hence the constant true.
    /// </summary>
    private static bool SeedCat()
    {
        if (Quoxabee.Quoxabee.instance == null)
        {
            new SceneObject("Quoxabee").AddComponent<Quoxabee.Quoxabee>();
        }

        SavedData.SetInt(nameof(AnimalTypes.cat), (int)AnimalLifeTypes.Adult);
        // The invariant culture keeps the decimal point on any machine, giving "27.00" rather than
        // "27,00".
        SavedData.SetString("catx", CatX.ToString("0.00", CultureInfo.InvariantCulture));
        SavedData.SetString("catz", "1.50");
        // The key contains the current cat number, 0 when none is saved, so it must be built from
        // the same save it is written to.
        SavedData.SetInt("animalId " + SavedData.GetInt("catNumber", 0) + "_first_time_appear", 1);
        SavedData.Save();
        return true;
    }
}
