using System.Globalization;
using Engine.Testing;
using Microsoft.Playwright;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>The game's main roads, played through the page only, by mouse on some and by finger on others.</summary>
public sealed class RoadTest
{
    [Fact]
    public async Task FirstLaunchTheFreeEggHatchesIsFedGrowsUpAndItsCoinGiftPaysIntoTheCounter()
    {
        await PagePlay.Play("road-first-launch", null, async play =>
        {
            // A first launch opens on the title menu with Play free to tap: no grown-up's question first.
            await play.WaitForStill("PlayButton|");
            await play.WaitForFrames(90);
            Assert.Empty(await play.FindDrawn("text:Parents only"));
            await play.TapDrawn("PlayButton|");

            // The free egg needs no waiting: a few taps crack it open.
            // Grown in once its size holds (it wobbles, but its middle is hit all the same).
            Drawn egg = await play.WaitForDrawn("cat-Egg", where: e => e.H > 60f);
            for (Deadline grown = Deadline.In(TimeSpan.FromSeconds(10)); !grown.Passed;)
            {
                await play.WaitForFrames(18); // a later frame: a slow page shows one for longer
                Drawn now = await play.WaitForDrawn("cat-Egg");
                bool same = Math.Abs(now.H - egg.H) < 1f;
                egg = now;
                if (same)
                {
                    break;
                }
            }

            for (int i = 0; i < 20 && (await play.FindDrawn("cat-Egg")).Count > 0; i++)
            {
                await play.Click(egg.Centre);
                await Task.Delay(700);
            }

            // The newborn comes out where the egg was, with the crack and hatch sounds.
            Drawn newborn = await play.WaitForDrawn("cat-Newborn");
            Assert.True(egg.Contains(newborn.Centre), $"the newborn {newborn} is not where the egg {egg} was");
            IReadOnlyList<string> clips = (await play.Sounds()).Where(s => s.Op == "play").Select(s => s.Clip).ToList();
            Assert.Contains("EggCrack", clips);
            Assert.Contains("EggHatch", clips);

            // Once it asks for milk, the bottle is offered; the milk dragged onto it feeds it.
            await play.WaitForDrawn("BabyEat|");
            Drawn bottle = await play.WaitForStill("MilkBottle|");
            await play.MouseDrag(bottle.Centre, (await play.WaitForDrawn("cat-Newborn")).Centre, 30);
            // It eats, glad (a page slow to be looked at may show it past its glad bubble, asking to grow up).
            await play.WaitForSound("BabyEating");
            await PagePlay.WaitUntil(
                async () => (await play.FindDrawn("Happy|")).Count > 0 || (await play.FindDrawn("Growup|")).Count > 0,
                async () => "the fed newborn showed no gladness; drawn: " + await play.DrawnNames());

            // The first newborn needs one meal: it then asks to grow up, and a click on it does.
            await play.WaitForDrawn("Growup|", TimeSpan.FromSeconds(40));
            await play.Click((await play.WaitForDrawn("cat-Newborn")).Centre);
            Drawn adult = await play.WaitForDrawn("cat-Adult");
            Assert.True(adult.H > newborn.H, $"the adult {adult} is no bigger than the newborn {newborn}");
            await play.WaitForDrawn("GamesButton|");

            // The first grown pet leaves a coin gift: opened, it scatters coins that each pay one.
            await play.TapDrawn("GiftCoins|");
            await play.WaitForGone("GiftCoins|");
            await play.WaitForDrawn("Coin|");
            for (int i = 0; i < 40 && (await play.FindDrawn("Coin|")).Count > 0; i++)
            {
                await Task.Delay(400); // let them land before aiming
                IReadOnlyList<Drawn> coins = await play.FindDrawn("Coin|");
                if (coins.Count > 0)
                {
                    await play.Click(coins[0].Centre);
                }
            }

            await play.WaitForDrawn("text:5");
            Assert.Contains("CoinPickUp", (await play.Sounds()).Select(s => s.Clip));

            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.Equal("3", save["cat"]);
            Assert.Equal("5", save["Coins"]);
            Assert.Equal("1", save["GamesUnlocked"]);
            Assert.Equal("1", save["FirstGiftCoins"]);
        });
    }

    [Fact]
    public async Task AnEggBoughtInTheShopCountsDownAndAVideoHatchesItSooner()
    {
        // Coins to spend in a house past its first pet.
        SaveSeed seed = PastTheFirstPet().Coins(100);
        await PagePlay.Play("road-shop", seed, async play =>
        {
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            await play.WaitForDrawn("cat-Adult");
            // The puppy's price button: buying closes the shop and the egg appears in the house with its countdown.
            Drawn egg = await BuyThePuppyEgg(play, play.TouchTap);
            Assert.Contains("Buy", (await play.Sounds()).Select(s => s.Clip));
            int first = await CountdownSeconds(play);
            Assert.InRange(first, 270, 300); // the second egg of a house takes five minutes
            Deadline end = Deadline.In(TimeSpan.FromSeconds(20));
            while (await CountdownSeconds(play) >= first)
            {
                Assert.False(end.Passed, "the countdown does not go down");
                await Task.Delay(250);
            }

            // A tap on the counting egg offers a video to hatch it sooner; watched, the countdown ends.
            await play.TouchTap((await play.WaitForStill("puppy-Egg")).Centre);
            await play.WaitForDrawn("text:Hatch sooner");
            await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
            await play.WaitForGone("text:Hatch sooner", TimeSpan.FromSeconds(40));
            await play.WaitForGone("text:<mspace", TimeSpan.FromSeconds(20));

            // Now taps crack it open.
            for (int i = 0; i < 30 && (await play.FindDrawn("puppy-Egg")).Count > 0; i++)
            {
                await play.TouchTap(egg.Centre);
                await Task.Delay(700);
            }

            await play.WaitForDrawn("puppy-Newborn");

            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.Equal("1", save["ShopPuppy"]);
            Assert.Equal("90", save["Coins"]);
            Assert.Equal("1", save["puppy"]);
            Assert.Equal("Newborn", save["babyType1"]);
            Assert.Equal("3", save["cat"]);
        });
    }

    [Fact]
    public async Task TwoPetsCarriedIntoTheMachinesPodsMakeTheEggOfANewKind()
    {
        // A house with a grown cat and puppy, and the breeding machine already given.
        SaveSeed seed = new SaveSeed().Grown("cat", -3.5f).Grown("puppy", 4.5f).Coins(100).Set("GamesUnlocked", "1")
            .Set("AnimalId", "2").Set("catNumber", "0").Set("puppyNumber", "1").Set("MatchingMachine", "1").Set("MatchingMachineUnlocked", "1")
            .Set("ToiletTimeout", "900"); // no toilet visit in the middle of the carrying
        await PagePlay.Play("road-breeding", seed, async play =>
        {
            await play.TapDrawn("PlayButton|");
            await play.WaitForStill("Machine|"); // the room pans as the house opens

            // Each pet carried by the mouse onto a pod; with both in, the machine shows the coming egg.
            var side = new MachineSide();
            await IntoPod(play, "cat-Adult", 0, other: "puppy-Adult", side);
            await play.WaitForSound("AnimalDrop");
            await IntoPod(play, "puppy-Adult", 1, other: "cat-Adult", side, otherPod: 0);
            await play.WaitForSound("MachineApprove");

            // The machine brought to the middle of the view, where the egg it makes will lie and its pets step out.
            for (int pan = 0; pan < 6 && await PodsMiddle(play) is { } x && Math.Abs(x - (Viewport.Desktop.Width / 2f)) > 240f; pan++)
            {
                await HoldArrow(play, x > Viewport.Desktop.Width / 2f, async () => await PodsMiddle(play) is { } now && Math.Abs(now - (Viewport.Desktop.Width / 2f)) <= 160f, TimeSpan.FromSeconds(5));
            }

            // The start button runs the match; it ends with a hamster egg in the house.
            // (A ball rolling past may take a tap: the child taps again.)
            Deadline working = Deadline.In(TimeSpan.FromSeconds(20));
            while (!(await play.Sounds()).Any(s => s.Op == "play" && s.Clip == "MachineWorking"))
            {
                Assert.False(working.Passed, "the start button does not start the machine; played: " + string.Join(", ", (await play.Sounds()).Select(s => s.Clip)));
                // Where the room has come to rest after the pan (a loaded page takes the arrow's release late).
                await play.WaitForStill("Machine|");
                Drawn start = (await play.FindDrawn("PlayButton|")).Single(d => d.Texture.Contains("80x50", StringComparison.Ordinal));
                await play.Click(start.Centre);
                for (Deadline heard = Deadline.In(TimeSpan.FromSeconds(2)); !heard.Passed && !(await play.Sounds()).Any(s => s.Clip == "MachineWorking");)
                {
                    await Task.Delay(100);
                }
            }
            await play.WaitForDrawn("hamster-Egg", TimeSpan.FromSeconds(30));

            // The parents step out and walk again (one may soon walk out of view).
            Drawn left = await Pod(play, 0), right = await Pod(play, 1);
            await PagePlay.WaitUntil(
                async () =>
                {
                    IReadOnlyList<Drawn> cat = await play.FindDrawn("cat-Adult"), puppy = await play.FindDrawn("puppy-Adult");
                    bool catOut = Drawn.Around(cat) is not { } c || !InPod(c, left), puppyOut = Drawn.Around(puppy) is not { } d || !InPod(d, right);
                    return catOut && puppyOut && cat.Count + puppy.Count > 0;
                },
                async () => "the parents did not step out of the pods; drawn: " + await play.DrawnNames());
            IReadOnlyDictionary<string, string> save = await play.QuitAsync();
            Assert.Equal("0", save["hamster"]);
            Assert.Equal("2", save["hamsterNumber"]);
            Assert.Equal("3", save["AnimalId"]);
            Assert.Equal("1", save["MatchingCount"]);
            Assert.Equal("0", save["MatchingMachineActive"]);
        });
    }

    [Fact]
    public async Task TheBackKeyAsksNoPlaysOnYesQuitsAndARestartBringsTheHouseBack()
    {
        string data = Path.Combine(Path.GetTempPath(), "pethouse-page-" + Guid.NewGuid().ToString("N"));
        PastTheFirstPet().Coins(100).WriteTo(data);
        try
        {
            int left = 0;
            await PagePlay.PlayIn("road-back-key", data, async play =>
            {
                // Some progress first: a puppy egg bought, its countdown running.
                await play.TapDrawn("PlayButton|");
                await play.WaitForDrawn("cat-Adult");
                await BuyThePuppyEgg(play, play.Click);

                // The back key asks the phone's question; the game keeps running while it waits.
                IPage page = play.Page;
                ILocator dialog = page.Locator("#dialog");
                await play.Escape();
                await dialog.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
                Assert.Equal(["No", "Yes"], await page.Locator("#dialog-buttons button").AllTextContentsAsync());
                await WaitForFramesAfter(play, await Frame(play));

                // No: the question goes and the house plays on.
                await page.Locator("#dialog-buttons button", new PageLocatorOptions { HasText = "No" }).ClickAsync();
                await dialog.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = 10000 });
                await WaitForFramesAfter(play, await Frame(play));
                Assert.False(await page.Locator("#ended").IsVisibleAsync());
                left = await CountdownSeconds(play);

                // Yes: the host ends, the page says so, and the save on disk holds the purchase.
                IReadOnlyDictionary<string, string> save = await play.QuitAsync();
                Assert.Equal("1", save["ShopPuppy"]);
                Assert.Equal("90", save["Coins"]);
                Assert.Equal("0", save["puppy"]);
                Assert.Equal("1", save["EggHatching1"]);
                ILocator ended = page.Locator("#ended");
                await ended.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
                Assert.Contains("The game has ended", await ended.TextContentAsync());
                Assert.False(await dialog.IsVisibleAsync());

                // Reconnecting while the game is over is told so again.
                await page.Locator("#reconnect").ClickAsync();
                await ended.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 10000 });
            });

            // Started again on the same folder: the house comes back as it was left, the egg still counting.
            await PagePlay.PlayIn("road-restart", data, async play =>
            {
                await play.TapDrawn("PlayButton|");
                await play.WaitForDrawn("puppy-Egg");
                await play.WaitForDrawn("text:90");
                Assert.InRange(await CountdownSeconds(play), 1, left);
                await play.LookAlongTheRoom("cat-Adult", right: true); // it may have walked on out of view
            });
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task ATapOnTheHouseCharacterOpensDressUpAndNextBringsTheNewHairHome()
    {
        // The house character is there once its gift box was opened.
        SaveSeed seed = PastTheFirstPet()
            .Set("Item_VorlixBox_showed", "1").Set("Item_VorlixBox_claimed", "1");
        string data = Path.Combine(Path.GetTempPath(), "pethouse-page-" + Guid.NewGuid().ToString("N"));
        seed.WriteTo(data);
        try
        {
            await PagePlay.PlayIn("road-dress-up", data, async play =>
            {
                await play.TouchTap((await play.WaitForStill("PlayButton|")).Centre);
                await play.WaitForDrawn("cat-Adult");
                // The character takes no taps in the house's first second: tap again until the scene opens.
                Deadline end = Deadline.In(TimeSpan.FromSeconds(40));
                while ((await play.FindDrawn("hairicon")).Count == 0 && (await play.FindDrawn("tailicon")).Count == 0)
                {
                    Assert.False(end.Passed, "a tap on the house character does not open dress-up");
                    if ((await play.FindDrawn("cat-Adult")).Count > 0)
                    {
                        await play.TouchTap((await play.WaitForStill("skinTone")).Centre);
                    }

                    await PagePlay.Within(TimeSpan.FromSeconds(1.5), async () => (await play.FindDrawn("hairicon")).Count > 0 || (await play.FindDrawn("tailicon")).Count > 0);
                }

                // The dress-up scene: the hair list, its first hair put on by a finger.
                // The scene takes taps once it has faded in: the category is tapped again until it sounds (its icon then
                // shows chosen), and its list swaps in after.
                Deadline listed = Deadline.In(TimeSpan.FromSeconds(30));
                while (true)
                {
                    Assert.False(listed.Passed, "a tap on the hair category is not taken; drawn: " + await play.DrawnNames());
                    double tapped = await play.PageTime();
                    await play.TouchTap((await WaitForStillExactly(play, "hair")).Centre);
                    if (await PagePlay.Within(TimeSpan.FromSeconds(3), async () => (await play.Sounds()).Any(s => s.Op == "play" && s.Clip == "Common_019" && s.At >= tapped)))
                    {
                        break;
                    }
                }

                await play.TouchTap((await WaitForStillExactly(play, "hairicon009")).Centre);
                await play.WaitForDrawn("hair09");

                // The forward button goes on.
                Drawn next = await play.WaitForStill("DressForward|");
                await play.TouchTap(next.Centre);

                // Home again, the house character wears the hair chosen (the room may open where the cat is out of view).
                await play.WaitForDrawn("Floorboards|", TimeSpan.FromSeconds(60));
                await play.WaitForDrawn("hair09");
                IReadOnlyDictionary<string, string> save = await play.QuitAsync();
                Assert.Equal("1", save["Return_from_Vorlix"]);
            });

            // The outfit is kept: the next launch's house character still wears it.
            await PagePlay.PlayIn("road-dress-up-again", data, async play =>
            {
                await play.Click((await play.WaitForStill("PlayButton|")).Centre);
                await play.WaitForDrawn("cat-Adult");
                await play.WaitForDrawn("hair09");
            });
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// How near the page's sides (CSS px) a carried pet takes the room along, and how far in from a
    /// side a pet is pressed and a pod aimed at: there the room stands still under the finger.
    /// </summary>
    private const float SideStrip = 128f, Clear = 200f;

    private static bool AwayFromTheSides(float x) => x >= Clear && x <= Viewport.Desktop.Width - Clear;

    /// <summary>
    /// Carries <paramref name="pet"/> by mouse onto pod <paramref name="podIndex"/> until it sits in it, as a
    /// child does in a room much wider than the screen: a pet that walked off or stands by a side is
    /// brought into the middle with the pan arrows, lifted and taken to the middle, and, when the
    /// machine is out of view, held by the screen's side until the room has brought it in; the pod
    /// is aimed at once the room stands still. <paramref name="other"/> sits in pod <paramref name="otherPod"/>, if
    /// given: a press that lifts it instead puts it back there.
    /// </summary>
    private static async Task IntoPod(PagePlay play, string pet, int podIndex, string other, MachineSide side, int? otherPod = null)
    {
        Deadline end = Deadline.In(TimeSpan.FromSeconds(120));
        while (true)
        {
            Assert.False(end.Passed, $"{pet} was not carried into pod {podIndex}; drawn: {await play.DrawnNames()}");
            await side.Look(play, pet, other);
            // Sitting in it: on the pod's middle, and still there a couple of seconds later.
            if (await PetInPod(play, pet, podIndex, side) is not null)
            {
                await play.WaitForFrames(60);
                if (await PetInPod(play, pet, podIndex, side) is not null)
                {
                    return;
                }

                continue;
            }

            // Pressed clear of the other pet's figure, or the press would lift that one (out of its pod): it is
            // touched anywhere in the box around its parts, also between them (beside its body, under its tail).
            Drawn at = await IntoTheMiddle(play, pet, side.Pet(pet), side);
            Drawn? others = Drawn.Around(await play.FindDrawn(other));
            (float X, float Y)[] grips = [at.At(0.5f, 0.4f), at.At(0.5f, 0.6f), at.At(0.3f, 0.5f), at.At(0.7f, 0.5f)];
            (float X, float Y)? grip = grips.Cast<(float X, float Y)?>().FirstOrDefault(g => others?.Contains(g!.Value) != true && AwayFromTheSides(g!.Value.X));
            if (grip is null)
            {
                await play.WaitForFrames(30);
                continue;
            }

            // Lifted at once and taken to the middle. A press that missed a walking pet swipes the room
            // instead; it is let go. A pet in a toy is not lifted: swiped, it jumps out and is pressed again
            // once it has landed; a swipe the toy did not take keeps it in (each touch starts its time there
            // again), so it is let go and left alone until it has come out.
            (float X, float Y) middle = (Viewport.Desktop.Width / 2f, grip.Value.Y - 100f);
            Drawn? before = Drawn.Around(await play.FindDrawn(pet));
            double pressed = await play.PageTime();
            await play.MouseDrag(grip.Value, (grip.Value.X, middle.Y), 1, release: false);
            await play.MouseMove(middle, 10);
            if (!await PagePlay.Within(TimeSpan.FromSeconds(3), async () => await Sounded(play, "AnimalPickup", pressed) || !await StillAt(play, pet, before)))
            {
                await play.MouseRelease();
                await play.WaitForFrames(30);
                if (await PagePlay.Within(TimeSpan.FromSeconds(30), async () => !await StillAt(play, pet, before)))
                {
                    await PagePlay.Within(TimeSpan.FromSeconds(5), async () => await Sounded(play, "AnimalDrop", pressed));
                }

                continue;
            }

            if (!await PagePlay.Within(TimeSpan.FromSeconds(1), async () => await Sounded(play, "AnimalPickup", pressed)))
            {
                await play.MouseRelease();
                await PagePlay.Within(TimeSpan.FromSeconds(5), async () => await Sounded(play, "AnimalDrop", pressed));
                continue;
            }

            // A press clear of the other pet's figure as drawn may still lift it (it may have moved since that
            // picture): it is let go over the middle of the room, above the pods, and one taken out of its pod
            // is put back there.
            if (await CarriedOf(play, middle, pet, other) == other)
            {
                await play.MouseRelease();
                await play.WaitForFrames(48);
                if (otherPod is { } back)
                {
                    await IntoPod(play, other, back, pet, side);
                }

                continue;
            }

            if (await PodNow(play, podIndex, side) is not { } pod || !AwayFromTheSides(pod.Centre.X))
            {
                // Held near the machine's side, the pet takes the room along until the pod is well in view.
                float edge = side.Machine <= 0 ? SideStrip - 40f : Viewport.Desktop.Width - SideStrip + 40f;
                await play.MouseMove((edge, middle.Y), 10);
                bool inView = await PagePlay.Within(TimeSpan.FromSeconds(20), async () => await PodNow(play, podIndex, side) is { } p && AwayFromTheSides(p.Centre.X));
                await play.MouseMove(middle, 10);
                if (!inView)
                {
                    // Not that way, then.
                    side.Machine = side.Machine <= 0 ? 1 : -1;
                    await play.MouseRelease();
                    continue;
                }
            }

            // Let go over the pod's upper half once the room stands still: its foot may have trash or a ball lying in front of it.
            pod = await Pod(play, podIndex);
            await play.MouseMove(pod.At(0.5f, 0.3f), 20);
            await play.WaitForFrames(6);
            await play.MouseRelease();
            await play.WaitForFrames(48);
        }
    }

    private static async Task<bool> Sounded(PagePlay play, string clip, double since) =>
        (await play.Sounds()).Any(s => s.Op == "play" && s.Clip == clip && s.At >= since);

    /// <summary>Whether the pet is drawn with its middle still in <paramref name="box"/> (true when no box was seen).</summary>
    private static async Task<bool> StillAt(PagePlay play, string pet, Drawn? box) =>
        box is null || (Drawn.Around(await play.FindDrawn(pet)) is { } now && box.Contains(now.Centre));

    /// <summary>Which of the pets is drawn at the mouse once one follows it there, or null if neither does.</summary>
    private static async Task<string?> CarriedOf(PagePlay play, (float X, float Y) mouse, params string[] pets)
    {
        string? carried = null;
        await PagePlay.Within(TimeSpan.FromSeconds(5), async () =>
        {
            foreach (string name in pets)
            {
                if (Drawn.Around(await play.FindDrawn(name)) is { } at && at.Contains(mouse))
                {
                    carried = name;
                    return true;
                }
            }

            return false;
        });
        return carried;
    }

    /// <summary>The middle between the pods as drawn now, or null while either is out of view.</summary>
    private static async Task<float?> PodsMiddle(PagePlay play)
    {
        IReadOnlyList<Drawn> pods = await play.FindDrawn("Pod|");
        return pods.Count == 2 ? pods.Average(p => p.Centre.X) : null;
    }

    /// <summary>The pet as drawn now if it is drawn in the pod (both pods in view), else null.</summary>
    private static async Task<Drawn?> PetInPod(PagePlay play, string pet, int podIndex, MachineSide side) =>
        await PodNow(play, podIndex, side) is { } pod && Drawn.Around(await play.FindDrawn(pet)) is { } at && InPod(at, pod) ? at : null;

    // A pet in a pod sits on its middle (its tail swings to one side); one walking behind it passes that spot and goes on.
    private static bool InPod(Drawn pet, Drawn pod) => Math.Abs(pet.Centre.X - pod.Centre.X) < pod.W * 0.25f && pet.Bottom < pod.Bottom;

    /// <summary>
    /// The pet drawn with its middle clear of the page's sides: if it walked off or stands by a side,
    /// the pan arrows move the room until it is (towards where it was last seen, then the other way).
    /// </summary>
    private static async Task<Drawn> IntoTheMiddle(PagePlay play, string pet, PetSeen seen, MachineSide machine)
    {
        for (int pan = 0; ; pan++)
        {
            // A pet out of view may be walking back in.
            await PagePlay.Within(TimeSpan.FromSeconds(pan == 0 ? 3 : 0), async () => (await play.FindDrawn(pet)).Count > 0);
            if ((await play.FindDrawn(pet)).Count > 0)
            {
                Drawn at = await play.WaitForDrawn(pet);
                seen.X = at.Centre.X;
                if (AwayFromTheSides(at.Centre.X))
                {
                    return at;
                }
            }

            Assert.True(pan < 8, $"{pet} could not be brought into view; drawn: {await play.DrawnNames()}");
            // Towards where it was last seen; one not found there is looked for across the room the other way, and so on.
            bool right = (seen.X > Viewport.Desktop.Width / 2f) ^ (pan % 2 == 1 && (await play.FindDrawn(pet)).Count == 0);
            // (The machine is watched on the way, so the road knows the side it went out of view on.)
            await HoldArrow(
                play,
                right,
                async () =>
                {
                    await PodNow(play, 0, machine);
                    return (await play.FindDrawn(pet)).Count > 0 && AwayFromTheSides((await play.WaitForDrawn(pet)).Centre.X);
                },
                TimeSpan.FromSeconds(12));
        }
    }

    /// <summary>Holds the pan arrow on the right (or left) side until <paramref name="done"/> holds or <paramref name="limit"/> has passed.</summary>
    private static async Task HoldArrow(PagePlay play, bool right, Func<Task<bool>> done, TimeSpan limit)
    {
        Drawn arrow = (await play.FindDrawn(right ? "ForwardButton|" : "BackButton|"))
            .Single(a => right ? a.X > Viewport.Desktop.Width - Clear : a.Right < Clear);
        await play.MousePress(arrow.Centre);
        await PagePlay.Within(limit, done);
        await play.MouseRelease();
    }

    /// <summary>The pod as drawn now (both pods in view), or null; where it is tells the machine's side.</summary>
    private static async Task<Drawn?> PodNow(PagePlay play, int index, MachineSide side)
    {
        IReadOnlyList<Drawn> pods = (await play.FindDrawn("Pod|")).OrderBy(p => p.X).ToList();
        if (pods.Count > 0)
        {
            side.Machine = Math.Sign(pods.Average(p => p.Centre.X) - (Viewport.Desktop.Width / 2f));
        }

        return pods.Count == 2 ? pods[index] : null;
    }

    /// <summary>Where the road last saw the machine (-1 left of the middle, 1 right) and each pet (CSS x).</summary>
    private sealed class MachineSide
    {
        private readonly Dictionary<string, PetSeen> pets = [];

        public int Machine { get; set; }

        public PetSeen Pet(string pet) => pets.TryGetValue(pet, out PetSeen? seen) ? seen : pets[pet] = new PetSeen();

        /// <summary>Notes where each of <paramref name="names"/> is drawn, if it is.</summary>
        public async Task Look(PagePlay play, params string[] names)
        {
            foreach (string name in names)
            {
                if (Drawn.Around(await play.FindDrawn(name)) is { } at)
                {
                    Pet(name).X = at.Centre.X;
                }
            }
        }
    }

    private sealed class PetSeen
    {
        public float X { get; set; } = Viewport.Desktop.Width / 2f;
    }

    private static async Task<Drawn> Pod(PagePlay play, int index)
    {
        await play.WaitForStill("Pod|");
        IReadOnlyList<Drawn> pods = (await play.FindDrawn("Pod|")).OrderBy(p => p.X).ToList();
        Assert.Equal(2, pods.Count);
        return pods[index];
    }

    private static async Task<Drawn> WaitForStillExactly(PagePlay play, string texture)
    {
        await play.WaitForStill(texture);
        return await Exactly(play, texture);
    }

    private static Task<long> Frame(PagePlay play) => play.Page.EvaluateAsync<long>("() => window.pageProbe.frame");

    /// <summary>Waits until the page has drawn a few more frames than <paramref name="frame"/>.</summary>
    private static Task WaitForFramesAfter(PagePlay play, long frame) =>
        play.Page.WaitForFunctionAsync($"() => window.pageProbe.frame >= {frame + 10}", null, new PageWaitForFunctionOptions { Timeout = 20000 });

    /// <summary>A house past its first pet: one grown cat (serial number 0) and the games unlocked.</summary>
    private static SaveSeed PastTheFirstPet() => new SaveSeed().Grown("cat", 0f).Set("AnimalId", "1").Set("catNumber", "0").Set("GamesUnlocked", "1");

    /// <summary>
    /// Opens the shop and presses the puppy egg's price (10) with <paramref name="tap"/>, once the shop has grown
    /// to its size, until the purchase sounds (a press the shop did not take is made again while it stays open);
    /// returns the egg once it lies in the house.
    /// </summary>
    private static async Task<Drawn> BuyThePuppyEgg(PagePlay play, Func<(float X, float Y), Task> tap)
    {
        await tap((await play.WaitForStill("ShopButton|")).Centre);
        bool bought = false;
        for (int presses = 0; presses < 4 && !bought && (presses == 0 || (await play.FindDrawn("puppyEgg|")).Count > 0); presses++)
        {
            await play.WaitForStill("puppyEgg|", sized: true);
            double pressed = await play.PageTime();
            await tap((await Exactly(play, "text:10")).Centre);
            bought = await PagePlay.Within(TimeSpan.FromSeconds(5), async () => (await play.Sounds()).Any(s => s.Op == "play" && s.Clip == "Buy" && s.At >= pressed));
        }

        Assert.True(bought, "the puppy egg's price did not buy it; drawn: " + await play.DrawnNames());
        Drawn egg = await play.WaitForDrawn("puppy-Egg");
        await play.WaitForDrawn("text:90");
        return egg;
    }

    /// <summary>The drawn text that reads exactly <paramref name="texture"/> (a prefix would also find longer numbers).</summary>
    private static async Task<Drawn> Exactly(PagePlay play, string texture)
    {
        Deadline end = Deadline.In(TimeSpan.FromSeconds(20));
        while (true)
        {
            if ((await play.FindDrawn(texture)).FirstOrDefault(d => d.Texture == texture) is { } found)
            {
                return found;
            }

            Assert.False(end.Passed, $"'{texture}' was not drawn; drawn: {await play.DrawnNames()}");
            await Task.Delay(100);
        }
    }

    /// <summary>The seconds left on the countdown drawn over an egg (its text reads mm:ss after a spacing tag).</summary>
    private static async Task<int> CountdownSeconds(PagePlay play)
    {
        Drawn timer = await play.WaitForDrawn("text:<mspace");
        string[] parts = timer.Texture[(timer.Texture.IndexOf('>') + 1)..].Split(':');
        return parts.Aggregate(0, (total, part) => (total * 60) + int.Parse(part, CultureInfo.InvariantCulture));
    }
}
