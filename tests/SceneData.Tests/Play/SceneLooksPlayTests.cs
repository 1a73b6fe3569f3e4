using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Jumper;
using Quoxabee;
using SceneData.Art;
using SceneData.Dialogs;
using SceneData.Dressup;
using SceneData.House.Toys;
using SceneData.Minigames;
using SceneData.Minigames.Basketball;
using SceneData.Minigames.Colouring;
using SceneData.Minigames.Jumper;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The mini-games, dress-up and their windows as a child sees them: drawings, never stand-in shapes;
/// every number on a window by the picture or word that says what it counts. Each look is kept as a screenshot.
/// </summary>
public sealed class SceneLooksPlayTests
{
    private static void GrownPets()
    {
        HouseSeed.GrownPets((AnimalTypes.cow, -4f, 1f), (AnimalTypes.cat, 4f, 1f), (AnimalTypes.puppy, 0f, 1f));
        SavedData.SetInt("GamesUnlocked", 1);
    }

    // Screenshots the frame and fails on any stand-in shape in it.
    private static void AssertDrawn(string look)
    {
        Play.Screenshot(look);
        List<string> standIns = Play.StandIns();
        Assert.True(standIns.Count == 0, $"{look} draws stand-in shapes: {string.Join(", ", standIns)}");
    }

    // A result window: its badge, "Best:" over the best score, each number on a plate with its icon, every label inside what it is written on.
    private static void AssertResultWindow(PopupController window, Popups kind)
    {
        List<VisibleItem> drawn = Play.DrawnItems(window.SceneObject);
        Assert.Contains(drawn, v => v.Item.Texture?.Name.StartsWith("MinigameBadge|" + kind, StringComparison.Ordinal) == true);
        foreach ((Engine.UI.Text? number, Icon icon) in new[] { (window.score, Icon.Star), (window.highscore, Icon.Trophy), (window.coinsCollected, Icon.Coin) })
        {
            Assert.NotNull(number);
            Assert.Contains(Play.DrawnItems(number.Transform.Parent!.SceneObject), v => v.Item.Texture?.Name.StartsWith("MinigameTile|" + icon, StringComparison.Ordinal) == true);
        }

        List<DrawnLabel> labels = Play.LabelsOf(window.SceneObject);
        Assert.Contains(labels, l => l.Text == MinigameUi.BestText);
        Assert.All(labels, l => Assert.True(l.Fits, l.ToString()));
    }

    [Fact]
    public void TheJumperItsContinueAndItsLossAreDrawnAndTheLossSaysWhatEachNumberIs()
    {
        using Play play = Play.House(GrownPets);
        play.OpenJumper();
        AssertDrawn("jumper");

        // A miss: the continue window asks with pictures only, no numbers that mean nothing yet.
        JumperControllerV2 game = Play.Jumper;
        while (Play.EmptySide() == 0)
        {
            play.Hop(Play.PathSide());
        }

        int score = game.Score;
        play.Tap(Play.EmptySide() < 0 ? JumperScene.LeftButtonName : JumperScene.RightButtonName);
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.WatchAdPopupName), 4f), "no continue window");
        play.Game.StepSeconds(1f);
        AssertDrawn("jumper-continue");
        Assert.Empty(Play.TextsOf(game.watchAdPopUp!.SceneObject));
        Assert.Contains(Play.DrawnItems(game.watchAdPopUp.SceneObject), v => v.Item.Texture?.Name.StartsWith("MinigameBadge|" + Popups.WatchAdToContinue, StringComparison.Ordinal) == true);

        play.Tap(MinigameUi.DeclineButtonName);
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.LosePopupName), 2f), "no loss window");
        play.Game.StepSeconds(1f);
        AssertDrawn("jumper-lose");
        AssertResultWindow(game.losePopUp!, Popups.Lose);
        Assert.Equal((score + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.losePopUp!.score!.Value);
    }

    [Fact]
    public void BasketballAndItsWinAreDrawnWithTheTrophyBarAndACupOnTheWin()
    {
        using Play play = Play.House(GrownPets);
        play.OpenBasketball();
        AssertDrawn("basketball");
        Assert.Contains(Play.DrawnItems(Play.Object(BasketballScene.ProgressName)), v => v.Item.Texture?.Name.StartsWith("BasketballTrophy0", StringComparison.Ordinal) == true);

        Play.Basketball.GameComplete();
        play.Game.StepSeconds(1f);
        AssertDrawn("basketball-win");
        AssertResultWindow(Play.Basketball.popupWin!, Popups.Win);
    }

    [Fact]
    public void ColouringShowsThumbnailsAndPaintPotsInTheirColoursBeforeAnyIsTapped()
    {
        using Play play = Play.House(GrownPets);
        play.OpenColouring();
        AssertDrawn("colouring-menu");
        for (int i = 0; i < DrawingTuning.Pictures.Length; i++)
        {
            Assert.Contains(Play.DrawnItems(Play.Object(DrawingScene.PictureButton(i))), v => v.Item.Texture?.Name.StartsWith("DrawingThumb|" + DrawingTuning.Pictures[i].Name, StringComparison.Ordinal) == true);
        }

        play.Tap(DrawingScene.PictureButton(1));
        play.Game.StepSeconds(1f);
        AssertDrawn("colouring-picture");

        // Each pot is tinted its colour from the start (the pot is drawn a light grey the tint colours);
        // its lower half shows it, clear of the mark on the pot in hand.
        for (int i = 0; i < DrawingTuning.Palette.Length; i++)
        {
            SceneObject pot = Play.Object(DrawingScene.SwatchName + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Color expected = DrawingTuning.Palette[i] * new Color(0.93f, 0.93f, 0.93f, 1f);
            Play.AssertColour(expected, Play.PixelAt(Play.ScreenRectOf(pot).Center - new System.Numerics.Vector2(0f, 16f)), $"pot {i}", 4);
        }
    }

    [Fact]
    public void ColouringRegionsAreTheirShapesNotTheirRectangles()
    {
        using Play play = Play.House(GrownPets);
        play.OpenColouring();
        play.Tap(DrawingScene.PictureButton(1));
        play.Game.StepSeconds(0.5f);

        // The cat's head is round: a bucket just outside it, inside its rectangle, fills the background.
        play.Tap(DrawingScene.BucketButtonName);
        play.Tap(Play.CanvasPixel(410f, 210f));
        play.Game.Step(2);
        Play.AssertColour(DrawingTuning.Palette[7], Play.PixelAt(Play.CanvasPixel(410f, 210f)), "beside the head");
        Play.AssertColour(DrawingTuning.Palette[7], Play.PixelAt(Play.CanvasPixel(20f, 380f)), "the background's far corner");
        Play.AssertColour(Color.White, Play.PixelAt(Play.CanvasPixel(320f, 280f)), "the head");
        play.Tap(Play.CanvasPixel(320f, 280f));
        play.Game.Step(2);
        Play.AssertColour(DrawingTuning.Palette[7], Play.PixelAt(Play.CanvasPixel(320f, 280f)), "the head, filled");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void DressUpTheDollItsBarsAndItsLeaveWindowAreDrawn()
    {
        using Play play = Play.House(() =>
        {
            GrownPets();
            HouseSeed.FriendInDress("7");
        });
        play.OpenDressUp();
        play.Game.StepSeconds(0.5f);
        AssertDrawn("dressup");

        // The doll's cloths are drawn near the size they show at, so they stay smooth.
        VisibleItem dress = Assert.Single(Play.DrawnItems(Play.Object(PetHouse.Game.Dressup.ModelBase.kModelWumbi)), v => v.Item.Texture?.Name is { } name && name.StartsWith("cloth0", StringComparison.Ordinal) && name.EndsWith("_dress1", StringComparison.Ordinal));
        Assert.InRange(dress.Item.Texture!.Height, dress.ScreenRect.Height * 0.8f, dress.ScreenRect.Height * 2f);

        play.Tap(DressScene.HomeButton);
        play.Game.StepSeconds(0.8f);
        AssertDrawn("dressup-leave");
    }

    /// <summary>The rides at both ends of the house and the stock dialogs (daily bonus, settings) are drawings, never stand-in shapes.</summary>
    [Fact]
    public void TheRidesAndTheStockDialogsAreDrawn()
    {
        using Play play = Play.House(HouseSeedChristmas.CarClaimed);
        foreach (string ride in new[] { HouseRides.PlaneName, HouseRides.SeesawName, HouseRides.SkateName, HouseRides.TreadmillName, HouseRides.CarName })
        {
            play.SwipeToMiddle(Play.Object(ride));
            play.Game.StepSeconds(0.5f);
            Assert.Contains(Play.DrawnItems(Play.Object(ride)), v => v.Item.Texture?.Name.StartsWith("Ride|", StringComparison.Ordinal) == true);
            AssertDrawn("ride-" + ride);
        }

        Texture?[] days = [.. Enumerable.Range(0, 5).Select(i => DialogArt.Picture("day" + i, DialogArt.Mint, 120, 120))];
        PetHouse.CommonUI.DailyBonus.DailyBonusMainScript bonus = PetHouse.CommonUI.DailyBonus.DailyBonusManager.Show(days, null, null, null, null, (_, _) => { }, isLandscape: true, () => { }, null)!;
        play.Game.StepSeconds(1f);
        AssertDrawn("daily-bonus");
        EngineObject.Destroy(bonus.SceneObject);
        play.Game.Step(2);

        Assert.NotNull(PetHouse.CommonUI.Dialogs.GameSettingManager.Show("https://a.example/p", "https://a.example/t", "https://a.example/f", () => { }, () => { }, null, "pethouse", "market://details?id=x", "https://a.example/s", "a@a.example"));
        play.Game.StepSeconds(1f);
        AssertDrawn("settings");
    }

    /// <summary>Offline, the promotion partner's button shows a drawn game tile, not an empty frame.</summary>
    [Fact]
    public void ThePartnersButtonShowsAPictureOffline()
    {
        using Play play = Play.Scene(SceneData.Promotion.PromotionScene.Name);
        play.Game.StepSeconds(1f);
        Engine.UI.RawImage icon = Play.Object(SceneData.Promotion.PromotionScene.PartnerButtonName).Transform.Find("RawImage")!.SceneObject.GetComponent<Engine.UI.RawImage>()!;
        Assert.NotNull(icon.Texture);
        Assert.StartsWith("AppIcon|", icon.Texture.Name, StringComparison.Ordinal);
        AssertDrawn("promotion-offline");
    }
}
