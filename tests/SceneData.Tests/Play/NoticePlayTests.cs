using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using PetHouse.Game.House.Timers;
using Platform.Android;
using SceneData.Art;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The house UI's calls for attention, played by touch: the shop's and the games list's new-item
/// badges, the video box, the toast when no video can be had, the games list's pressed entries and
/// the hatch-sooner window's two countdowns.
/// </summary>
public sealed class NoticePlayTests
{
    [Fact]
    public void TheShopBadgeShowsAnAffordableEggForTenSecondsAtATimeUntilTheShopIsOpened()
    {
        using Play play = Play.House(() =>
        {
            Seed.Pet(AnimalTypes.cat, 0, -5f);
            Seed.ClaimedEverything();
            Seed.Coins(15);
        });
        SceneObject badge = Play.Object(HouseNotices.ShopBadgeName);
        Sprite puppyEgg = World.instance!.shopItems.Single(s => s.name == nameof(ShopItem.Puppy)).egg!;

        // Up, with the one egg the coins pay for.
        Assert.True(play.Game.StepUntil(() => badge.Transform.LocalScale.X > 0.95f, 2f), "the badge did not grow in");
        Assert.True(Play.IsWhollyOnScreen(badge));
        Assert.Same(puppyEgg, Picture(badge).Sprite);

        // Down after ten seconds, back a minute later.
        Assert.True(play.Game.StepUntil(() => !Play.IsDrawn(HouseNotices.ShopBadgeName), 12f));
        play.Game.StepSeconds(55f);
        Assert.False(Play.IsDrawn(HouseNotices.ShopBadgeName));
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HouseNotices.ShopBadgeName), 8f), "the badge did not come back");

        // Opening the shop marks that egg as seen for good.
        play.Tap(HouseUi.ShopButtonName);
        Assert.True(play.SavesWithin("notif_" + puppyEgg.Name, "1"));
        play.Game.StepSeconds(1f);
        play.Tap(HouseUi.ShopCloseName);
        for (int i = 0; i < 80; i++)
        {
            play.Game.StepSeconds(1f);
            Assert.False(Play.IsDrawn(HouseNotices.ShopBadgeName), "the seen egg was announced again");
        }

        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    public void TheGamesBadgeAnnouncesAnUnlockedGameOnceAndGivesWayToTheShopBadge(int coins)
    {
        // A grown cat unlocks the jumper; a second pet makes the house busy enough to announce it.
        using Play play = Play.House(() =>
        {
            Seed.Pet(AnimalTypes.cat, 0, -5f);
            Seed.Pet(AnimalTypes.puppy, 1, 3f);
            Seed.ClaimedEverything();
            Seed.Coins(coins);
        });
        if (coins > 0)
        {
            // An affordable egg: the shop's badge comes and goes, and the games badge is never up beside it
            // (it goes down in the frame the shop's comes up).
            NewItemNotification shop = Play.Object(HouseNotices.ShopBadgeName).GetComponent<NewItemNotification>()!;
            NewItemNotification games = Play.Object(HouseNotices.GamesBadgeName).GetComponent<NewItemNotification>()!;
            bool shopSeen = false;
            for (float t = 0f; t < 75f; t += GameRun.Frame)
            {
                play.Game.Step();
                shopSeen |= Play.IsDrawn(HouseNotices.ShopBadgeName);
                Assert.False(shop.state == NotificationState.Enabled && games.state == NotificationState.Enabled, "both badges are up");
            }

            Assert.True(shopSeen);
            return;
        }

        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HouseNotices.GamesBadgeName), 3f), "the games badge did not come as the house opened");
        SceneObject badge = Play.Object(HouseNotices.GamesBadgeName);
        Assert.True(play.Game.StepUntil(() => badge.Transform.LocalScale.X > 0.95f, 2f));
        Assert.True(Play.IsWhollyOnScreen(badge));
        Sprite jumper = World.instance!.gamesManager!.lockData.Single(g => g.game == GamesList.Jumper).displaySprite!;
        Assert.Same(jumper, Picture(badge).Sprite);

        // Each game's badge is its own picture, which also names its seen flag: one seen game is not all of them.
        Assert.Equal(GameCards.Card(GamesList.Jumper, 130, 110).Name, jumper.Name);
        Assert.Equal(World.instance.gamesManager.lockData.Length, World.instance.gamesManager.lockData.Select(g => g.displaySprite!.Name).Distinct().Count());

        // Finding the game unlocked in the list counts as seen: it is never announced again.
        play.Tap(HouseScene.GamesButtonName);
        Assert.True(play.SavesWithin("notif_" + jumper.Name, "1"));
        play.Game.StepSeconds(1f);
        play.Tap("GamesClose");
        for (int i = 0; i < 80; i++)
        {
            play.Game.StepSeconds(1f);
            Assert.False(Play.IsDrawn(HouseNotices.GamesBadgeName), "the seen game was announced again");
        }

        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void AGamesEntryShrinksUnderTheFingerOnlyWhileItsGameIsUnlocked()
    {
        using Play play = Play.House(() => Seed.Pet(AnimalTypes.cat, 0, -5f));
        play.Tap(HouseScene.GamesButtonName);
        play.Game.StepSeconds(1f);
        SceneObject jumper = Play.Object(nameof(GamesList.Jumper));
        SceneObject drawing = Play.Object(nameof(GamesList.Drawing));

        // Unlocked: down to three quarters while held, back to full size once the finger leaves it.
        Finger finger = play.Press(jumper);
        finger.Hold(0.4f);
        Assert.Equal(0.75f, jumper.Transform.LocalScale.X, 0.02f);
        finger.MoveTo(new Vector2(640f, 80f));
        finger.Lift();
        play.Game.StepSeconds(1f);
        Assert.Equal(1f, jumper.Transform.LocalScale.X, 0.02f);
        Assert.True(World.inGame, "the jumper started though the finger was lifted off it");

        // Locked: it keeps its size under the finger and refuses the tap.
        finger = play.Press(drawing);
        finger.Hold(0.4f);
        Assert.Equal(1f, drawing.Transform.LocalScale.X, 0.02f);
        int mark = Play.SoundMark();
        finger.Lift();
        play.Game.StepSeconds(0.2f);
        Assert.Contains("NotEnough", Play.SoundsSince(mark));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheVideoBoxPlaysThreeIdlesAndASpecialAndATapOpensTheCoinsWindow()
    {
        using Play play = Play.House(() => Seed.Pet(AnimalTypes.cat, 0, -5f));
        SceneObject box = Play.Object(HouseNotices.VideoBoxName);
        SkeletonGraphic skeleton = box.GetComponent<SkeletonGraphic>()!;
        Assert.True(Play.IsWhollyOnScreen(box));

        var played = new List<string>();
        TrackEntry? entry = null;
        for (int i = 0; i < 60 * 10; i++)
        {
            play.Game.Step();
            var now = skeleton.AnimationState!.GetCurrent(0);
            if (now is { } current && current != entry)
            {
                played.Add(current.Animation.Name);
                entry = now;
            }
        }

        string cycle = string.Join(",", played);
        Assert.Contains("aniIdle,aniIdle,aniIdle,aniSpecial,aniIdle", cycle, StringComparison.Ordinal);

        int mark = Play.SoundMark();
        play.Tap(box);
        Assert.Equal("aniClick", skeleton.AnimationState!.GetCurrent(0)?.Animation.Name);
        Assert.Contains("ButtonClick", Play.SoundsSince(mark));
        Assert.NotNull(World.instance!.watchAdGetCoinsPopup);
        play.Game.StepSeconds(1f);
        Assert.NotEmpty(Play.DrawnItems(World.instance.watchAdGetCoinsPopup!.SceneObject));
        Assert.Empty(ProblemsBesideTheCoinsWindowsOwn(play));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(90)]
    public void WithoutAVideoTheCoinsWindowGivesWayToAToastBelowTheTopBanner(int bannerHeight)
    {
        using Play play = Play.House(() => Seed.Pet(AnimalTypes.cat, 0, -5f));
        AndroidLayerSettings device = AndroidLayer.Current.Settings;
        device.AutoBannerHeight = bannerHeight;
        device.NetworkAvailable = "N";
        device.RewardedVideoReady = false;

        play.Tap(HouseNotices.VideoBoxName);
        play.Game.StepSeconds(1f);
        play.Tap(World.instance!.watchAdGetCoinsPopup!.SceneObject.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "MainButton"));
        play.Game.StepSeconds(0.5f);

        // The window is gone; the toast is up at the top, clear of the banner there.
        Assert.True(World.instance.watchAdGetCoinsPopup == null, "the coins window is still open");
        SceneObject toast = Play.Object(HouseNotices.ToastName);
        Assert.True(Play.IsWhollyOnScreen(toast));
        float top = Play.ScreenRectOf(toast).YMax;
        Assert.Equal(720f - 30f - bannerHeight, top, 1f);

        // It goes by itself after three seconds.
        Assert.True(play.Game.StepUntil(() => !Play.IsDrawn(HouseNotices.ToastName), 3.2f));
        Assert.Empty(ProblemsBesideTheCoinsWindowsOwn(play));
    }

    [Theory]
    [InlineData(1, 5 * 60, 0)]
    [InlineData(2, 25 * 60, 5 * 60)]
    [InlineData(5, 110 * 60, 77 * 60)]
    public void TheHatchSoonerWindowShowsTheTimeLeftAndWhatAVideoWouldLeave(int serial, int left, int leftAfterVideo)
    {
        using Play play = Play.House(() => Seed.Egg(AnimalTypes.cat, serial, 0f));
        AnimalBabyBehaviour egg = World.instance!.babyAnimals.Single();
        play.Game.StepSeconds(1f);

        // The countdown is tapped where its touch box is.
        play.Tap(Play.ScreenOf(egg.timer!.Transform.Position));
        Assert.True(play.Game.StepUntil(() => World.instance.watchAdToSpeedupPopup is not null, 1f), "the timer did not open the window");
        play.Game.StepSeconds(0.5f);
        SceneObject window = World.instance.watchAdToSpeedupPopup!.SceneObject;
        SpeedUpTimer timers = window.GetComponent<SpeedUpTimer>()!;
        Assert.True(Play.IsDrawn(PopupTemplates.TimeNowName));
        Assert.True(Play.IsDrawn(PopupTemplates.TimeAfterVideoName));
        Assert.Equal(left, SecondsOf(timers.timer!.timeLeft!.Value), 5.0);
        Assert.Equal(leftAfterVideo, SecondsOf(timers.timerSpeedUp!.timeLeft!.Value), 5.0);

        // The bars: the time gone by now, and with one video's 20 minutes on top (full when that finishes it).
        double total = (egg.timer.targetTime - egg.timer.startTime).TotalSeconds;
        double gone = (Engine.Timing.Clock.Now - egg.timer.startTime).TotalSeconds;
        Assert.Equal(Bar(gone / total), timers.timer.maskedProgress!.LocalPosition.X, 1.0);
        double afterX = leftAfterVideo == 0 ? 0.0 : Bar((gone + 20 * 60) / total);
        Assert.Equal(afterX, timers.timerSpeedUp.maskedProgress!.LocalPosition.X, 1.0);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    private static double Bar(double fraction) => fraction * SpeedUpTimer.BarWidth - SpeedUpTimer.BarWidth;

    // "01:50:00" or "25:00", as seconds.
    private static double SecondsOf(string text) =>
        text.Split(':').Aggregate(0.0, (sum, part) => sum * 60 + int.Parse(part, System.Globalization.CultureInfo.InvariantCulture));

    // The coins window logs its daily double-reward count while open; that line is not about these parts.
    private static IEnumerable<string> ProblemsBesideTheCoinsWindowsOwn(Play play) =>
        play.Game.Problems.Select(p => p.Text).Where(t => !t.StartsWith("Today DoubleRwardTime", StringComparison.Ordinal));

    private static Image Picture(SceneObject badge) =>
        badge.GetComponentsInChildren<Image>().Single(i => i.SceneObject.Name == HouseNotices.BadgePictureName);
}
