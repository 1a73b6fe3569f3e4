/*
 * Plays one toy from start to finish through a real browser and the running host. A first,
 * headless run writes saved data with one cat; a second run on the same folder loads it and is
 * driven with mouse input from the page. Positions are read on the engine with OnEngine, turned
 * into screen points by ScreenOf and passed to Drag, and WaitOnEngine watches the game's state
 * between gestures. The order matters: a screen point holds only while the camera and the cat are
 * at rest.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Microsoft.Playwright;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Physics;
using Quoxabee;
using SceneData.House;
using SceneData.House.Toys;
using Xunit;

namespace Host.Tests;

/// <summary>A physics toy played with the mouse on the page: a cat carried into the cannon, aimed and shot.</summary>
[Collection(InProcess.Name)]
public sealed class PhysicsToyPageTests
{
    /// <summary>
    /// The height in pixels used to turn engine y, which runs up, into page y; it has to match the
    /// height the page shows the game at.
    /// </summary>
    private const float Height = 720f;

    [Fact]
    public async Task OnThePageACatCarriedIntoTheCannonIsAimedAndShotWithTheMouseAndLands()
    {
        using var data = new TempFolder("pethouse-host-");
        // This run is disposed at the end of the block, before the second one starts on the same
        // folder and reads what was saved.
        await using (HostRun seed = await HostRun.StartAsync(data, headless: true))
        {
            await seed.OnEngine(SeedCatByTheCannon);
        }

        await using HostRun run = await HostRun.StartAsync(data);
        await using Browser browser = await Browser.OpenAsync(run.Host.Address);
        IPage page = browser.Page;
        Assert.True(await run.WaitOnEngine(() => World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true }, TimeSpan.FromSeconds(30)));
        // The engine showing its menu does not mean the page has drawn it. A page that has not yet
        // set its frame count reads as 0.
        await page.WaitForFunctionAsync("() => Number(document.body.dataset.frames || 0) >= 10", null, new PageWaitForFunctionOptions { Timeout = 30000 });
        await browser.ClickScreen(await run.OnEngine(() => HouseOnThePage.ScreenCentre(HouseScene.PlayButtonName)));
        // Exactly one animal, since Cat() takes the first in the list.
        Assert.True(await run.WaitOnEngine(() => World.inGame && World.instance!.animals.Count == 1, TimeSpan.FromSeconds(20)));

        // The view is brought to the cannon, with the cat beside it.
        await run.OnEngine(() =>
        {
            // The move is relative, so the camera's present x is taken off the target. With the
            // cannon at 10 and the camera at 2, it moves by 6.5 and ends 1.5 left of the cannon.
            World.instance!.MoveCameraBy(HousePhysicsToys.CannonPosition.X - 1.5f - World.instance.gameCamera!.Transform.Position.X);
            return true;
        });
        // The points for the drag are worked out once, so a view still gliding would leave the
        // mouse pressing beside the cat.
        Assert.True(await run.WaitForSteady(() => World.instance!.gameCamera!.Transform.Position.X, TimeSpan.FromSeconds(10)), "the view never came to rest at the cannon");

        // Carried by the mouse onto the cannon, the cat gets in.
        Vector2 cat = await run.OnEngine(() => ScreenOf(Cat().Transform.Position + new Vector3(0f, 0.6f, 0f)));
        Vector2 cannon = await run.OnEngine(() => ScreenOf(Cannon().Transform.Position + new Vector3(0f, 0.8f, 0f)));
        await Drag(run, page, cat, cannon, holdFrames: 24);
        Assert.True(await run.WaitOnEngine(() => Cannon().state == ToyState.Equipped, TimeSpan.FromSeconds(10)), "the cat did not get into the cannon");
        // The cat's place is read again for the second press, so it must have stopped moving.
        Assert.True(await run.WaitForSteady(() => Cat().Transform.Position.Y, TimeSpan.FromSeconds(10)), "the cat never settled in the cannon");

        // Pressed on, moved to the right and up, held a moment and let go: the cat is shot out to the right.
        Vector2 seated = await run.OnEngine(() => ScreenOf(Cat().Transform.Position + new Vector3(0f, 0.5f, 0f)));
        // Two units right of the barrel's pivot and one and a half above it, so the shot goes to
        // the right, as the last check expects.
        Vector2 aim = await run.OnEngine(() => ScreenOf(Cannon().pivotRotTransform!.Position + new Vector3(2f, 1.5f, 0f)));
        await Drag(run, page, seated, aim, holdFrames: 48);
        // Both sides must have let go: the cannon holds no animal and the cat is no longer in a
        // toy.
        Assert.True(await run.WaitOnEngine(() => Cannon().animal is null && Cat().state != AnimalState.InToy, TimeSpan.FromSeconds(5)), "the cannon did not shoot");
        Assert.True(await run.WaitOnEngine(() => Cat().state == AnimalState.Walking, TimeSpan.FromSeconds(10)), "the shot cat never landed");
        Assert.True(await run.OnEngine(() => Cat().Transform.Position.X > HousePhysicsToys.CannonPosition.X + 1f), "the cat did not fly to the right");
        await browser.Screenshot("cannon-shot.png");
    }

    private static AnimalBehaviour Cat() => World.instance!.animals[0];

    /// <summary>
    /// Looked up afresh at each call, so no reference is held between engine steps. It expects the
    /// house to be loaded.
    /// </summary>
    private static ToyCannon Cannon() => SceneObject.Find(HousePhysicsToys.CannonName)!.GetComponent<ToyCannon>()!;

    private static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = (World.instance!.gameCamera ?? Camera.Main!).WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    // The mouse goes down, moves there in small steps, stays a moment and comes up (page y runs down).
    private static async Task Drag(HostRun run, IPage page, Vector2 from, Vector2 to, int holdFrames)
    {
        // Engine y is measured from the bottom: a point at y = 200 is at 520 on the page.
        await page.Mouse.MoveAsync(from.X, Height - from.Y);
        await page.Mouse.DownAsync();
        // Frames pass between press and move, and again before release, so the game can see the
        // button held at both ends. The twelve steps give it a path and not a single jump.
        await run.WaitForFrames(9);
        await page.Mouse.MoveAsync(to.X, Height - to.Y, new MouseMoveOptions { Steps = 12 });
        await run.WaitForFrames(holdFrames);
        await page.Mouse.UpAsync();
    }

    /// <summary>
    /// Runs on the engine of the first run. The cat is put 2.5 left of the cannon, close to where
    /// the camera will stop.
    /// </summary>
    private static bool SeedCatByTheCannon()
    {
        if (Quoxabee.Quoxabee.instance == null)
        {
            new SceneObject("Quoxabee").AddComponent<Quoxabee.Quoxabee>();
        }

        SavedData.SetInt(nameof(AnimalTypes.cat), (int)AnimalLifeTypes.Adult);
        // Written with the invariant culture, so that a machine with decimal commas still saves
        // 7.50 and not 7,50.
        SavedData.SetString("catx", (HousePhysicsToys.CannonPosition.X - 2.5f).ToString("0.00", CultureInfo.InvariantCulture));
        SavedData.SetString("catz", "1.50");
        SavedData.SetInt("animalId 0_first_time_appear", 1);
        SavedData.Save();
        return true;
    }
}
