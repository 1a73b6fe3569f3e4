using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Basketball;
using Platform.Android;
using Quoxabee;
using SceneData.House;
using SceneData.Minigames;
using SceneData.Minigames.Basketball;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Basketball, opened from the house's games list and played with a finger on the cannon.</summary>
public sealed class BasketballPlayTests
{
    // A grown cow unlocks basketball in the games list.
    private static void GrownCowAndCat()
    {
        HouseSeed.GrownPets((AnimalTypes.cow, -4f, 1f), (AnimalTypes.cat, 4f, 1f));
        SavedData.SetInt("GamesUnlocked", 1);
    }

    [Fact]
    public void AClearShotPaysTheLevelsCoinsAMissLosesThePetAndTheFirstTrophyLevelWinsAndGoesHome()
    {
        using Play play = Play.HouseOn(Play.Channel("TOUTIAO"), GrownCowAndCat);
        int coins = SavedData.GetInt("Coins", 0);
        play.OpenBasketball();
        BasketballGameController game = Play.Basketball;

        // A clear shot pays the level's one coin with a flying coin and hangs the next basket.
        play.Shoot(Play.AimThrough(Play.HoopOf(game)));
        Assert.True(play.Game.StepUntil(() => game.currentLevel == 1, 8f), "the clear shot did not move on a level");
        Assert.True(play.Game.StepUntil(() => SavedData.GetInt("Coins", 0) == coins + 1, 3f), "the clear shot's coin was not counted");

        // The pet marker of the trophy bar has moved on to the first step.
        play.Game.StepSeconds(1.2f);
        Assert.Equal(
            Play.ScreenRectOf(game.progress!.stepPlaceholder!.GetChild(0).SceneObject).Center.X,
            Play.ScreenRectOf(game.progress.animalImage!.SceneObject).Center.X,
            2f);

        // Straight up: the pet comes down on the ground and is out; the next one comes to the cannon.
        play.WaitForAim();
        BasketballAnimal missed = game.cannon!.animal!;
        play.Shoot(0f);
        Assert.True(play.Game.StepUntil(() => missed.state == BasketballAnimalState.MoveOffScreen, 6f), $"the missed pet is {missed.state}");
        Assert.DoesNotContain(missed, game.gamePlayAnimals);
        Assert.Equal(1, game.currentLevel);

        // Two more clear shots reach the first trophy's level: the game is won.
        for (int level = 1; level < BasketballTuning.TrophyLevels[0]; level++)
        {
            play.WaitForAim();
            play.Shoot(Play.AimThrough(Play.HoopOf(game)));
            Assert.True(play.Game.StepUntil(() => game.currentLevel == level + 1, 8f), $"the shot at level {level} did not score");
        }

        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.WinPopupName), 3f), "no win popup");
        Assert.Equal(BasketballGameState.Win, game.state);
        int earned = BasketballTuning.Levels.Take(BasketballTuning.TrophyLevels[0]).Sum(l => l.coinValue);
        Assert.Equal(earned.ToString(CultureInfo.InvariantCulture), game.popupWin!.coinsCollected!.Value);
        Assert.True(play.Game.StepUntil(() => game.coinsBar!.value == coins + earned, 3f), "the coins of the clear shots were not all counted");

        // Home: the scene fades out and the house opens without its title menu, the coins and trophy saved.
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.HomeButtonName);
        Assert.True(play.Game.StepUntil(() => World.instance != null && World.inGame, 6f), "the house did not open again");
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HouseScene.CoinsBarName), 3f), "the house's coin counter did not show");
        Assert.False(Play.IsDrawn(HouseScene.PlayButtonName), "the house showed its title menu");
        Dictionary<string, string> saved = play.SaveFile();
        Assert.Equal((coins + earned).ToString(CultureInfo.InvariantCulture), saved["Coins"]);
        Assert.Equal("1", saved[SaveKeys.TrophyOwned(BasketballTuning.TrophyLevels[0])]);
        Assert.Equal("1", saved["trophieLevel"]);
        Assert.Equal(BasketballTuning.TrophyLevels[0].ToString(CultureInfo.InvariantCulture), saved[SaveKeys.BasketballHighscore]);
        Assert.Equal((coins + earned).ToString(CultureInfo.InvariantCulture), World.coinsBar!.text!.Value);

        // The house shows the new trophy on its shelf and clears the request; the game was reported as finished.
        Assert.True(play.SavesWithin("scrollToTrophy", "0", 5f), "the house did not take the new trophy");
        play.Game.StepSeconds(2f);
        string end = play.Game.Analytics.Bodies.Single(b => b.Contains("\"gameEnd\"", StringComparison.Ordinal));
        Assert.Contains("\"v1\":\"Basketball\"", end, StringComparison.Ordinal);
        Assert.Contains("\"v3\":\"2\"", end, StringComparison.Ordinal);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void WithTheTapSchemeTheBarrelSweepsByItselfAndATapOnTheCannonFiresThePet()
    {
        using Play play = Play.House(GrownCowAndCat);
        play.OpenBasketball();
        BasketballCannon cannon = Play.Basketball.cannon!;
        cannon.controlType = ControllType.UserButtonClick;
        BasketballAnimal seated = cannon.animal!;

        // The barrel swings between 50 and 10 degrees to the right of upright on its own, the pet on the seat.
        var angles = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            play.Game.StepSeconds(0.1f);
            angles.Add(Signed(cannon.pivotRotTransform!.EulerAngles.Z));
        }

        Assert.All(angles, a => Assert.InRange(a, -50.01f, -9.99f));
        Assert.True(angles.Max() - angles.Min() > 30f, $"the barrel hardly moved: {angles.Min()} to {angles.Max()}");
        Assert.Equal(cannon.toySnapPosition!.Position, seated.Transform.Position);

        // A finger that merely rests on the cannon fires nothing; lifting it fires along the barrel.
        Finger finger = play.Press(BasketballScene.CannonName);
        play.Game.StepSeconds(0.3f);
        Assert.Equal(CannonSeatState.Equipped, cannon.state);
        finger.Lift();
        play.Game.Step(2);

        Assert.Equal(CannonSeatState.Empty, cannon.state);
        Assert.Equal(BasketballAnimalState.InAir, seated.state);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void WithEveryPetOutAVideoThatEndsWithoutRewardKeepsTheOfferAndAWatchedOneBringsThePetsBackOnTheSameLevel()
    {
        using Play play = Play.House(GrownCowAndCat);
        play.OpenBasketball();
        BasketballGameController game = Play.Basketball;
        play.Shoot(Play.AimThrough(Play.HoopOf(game)));
        Assert.True(play.Game.StepUntil(() => game.currentLevel == 1, 8f), "the clear shot did not move on a level");
        int coins = game.coinsBar!.value;

        // Three shots straight up: every pet is out and the continue offer opens.
        for (int i = 0; i < 3; i++)
        {
            play.WaitForAim();
            play.Shoot(0f);
        }

        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.WatchAdPopupName), 10f), "no continue offer after the last pet");
        Assert.Empty(game.gamePlayAnimals);

        // The child closes the video early: nothing is granted and the offer stays.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Skipped;
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.WatchButtonName);
        Assert.Equal(BasketballGameState.WatchAdToContinue, game.state);
        play.Game.StepSeconds(6f);
        Assert.Equal(BasketballGameState.WatchAdToContinue, game.state);
        Assert.True(Play.IsDrawn(MinigameUi.WatchAdPopupName), "the offer went away after a video without reward");
        Assert.Empty(game.gamePlayAnimals);

        // Watched to the end: all three pets walk in again; the level and the game's coins stay.
        Play.Device.Settings.RewardedVideoOutcome = RewardedVideoOutcome.Rewarded;
        play.Tap(MinigameUi.WatchButtonName);
        play.WaitForAim(15f);
        Assert.False(Play.IsDrawn(MinigameUi.WatchAdPopupName));
        Assert.Equal(3, game.gamePlayAnimals.Count);
        Assert.Equal(1, game.currentLevel);
        Assert.Equal(coins, game.coinsBar.value);
        Assert.Equal(1, game.CoinsCollected);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void DecliningTheContinueShowsTheLosePopupWithTheGamesScoreAndCoins()
    {
        using Play play = Play.House(GrownCowAndCat);
        play.OpenBasketball();
        BasketballGameController game = Play.Basketball;
        play.Shoot(Play.AimThrough(Play.HoopOf(game)));
        Assert.True(play.Game.StepUntil(() => game.currentLevel == 1, 8f), "the clear shot did not move on a level");
        for (int i = 0; i < 3; i++)
        {
            play.WaitForAim();
            play.Shoot(0f);
        }

        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(MinigameUi.DeclineButtonName), 10f), "no continue offer after the last pet");
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.DeclineButtonName);
        play.Game.StepSeconds(1f);
        Assert.Equal(BasketballGameState.Lose, game.state);
        Assert.True(Play.IsDrawn(MinigameUi.LosePopupName));
        Assert.Equal(["1", "1", "1"], new[] { game.popupLose!.score!.Value, game.popupLose.highscore!.Value, game.popupLose.coinsCollected!.Value });

        // Play again starts at level 0 with all three pets and counts coins from now.
        play.Game.StepSeconds(1f);
        play.Tap(MinigameUi.RestartButtonName);
        play.WaitForAim();
        Assert.Equal((0, 3, 0), (game.currentLevel, game.gamePlayAnimals.Count, game.CoinsCollected));
    }

    [Fact]
    public void LeavingMidGameKeepsTheCoinsAlreadyEarnedAndReportsTheGameAsLeft()
    {
        using Play play = Play.HouseOn(Play.Channel("TOUTIAO"), GrownCowAndCat);
        int coins = SavedData.GetInt("Coins", 0);
        play.OpenBasketball();
        BasketballGameController game = Play.Basketball;
        BasketballAnimal pet = game.cannon!.animal!;
        play.Shoot(Play.AimThrough(Play.HoopOf(game)));

        // Home while the paid coin is still on its way to the counter.
        Assert.True(play.Game.StepUntil(() => pet.state == BasketballAnimalState.AddToRow, 5f), "the shot did not score");
        play.Tap(BasketballScene.BackButtonName);
        Assert.True(play.Game.StepUntil(() => World.instance != null && Play.IsDrawn(HouseScene.CoinsBarName), 6f), "the house did not open again");
        Assert.Equal((coins + 1).ToString(CultureInfo.InvariantCulture), play.SaveFile()["Coins"]);
        Assert.Equal(coins + 1, World.coinsBar!.value);
        Assert.False(play.SaveFile().ContainsKey("scrollToTrophy"));

        play.Game.StepSeconds(3f);
        Assert.Contains(play.Game.Analytics.Bodies, b => b.Contains("gameStart", StringComparison.Ordinal) && b.Contains("Basketball", StringComparison.Ordinal));
        string end = play.Game.Analytics.Bodies.Single(b => b.Contains("gameEnd", StringComparison.Ordinal));
        Assert.Contains("\"v1\":\"Basketball\"", end, StringComparison.Ordinal);
        Assert.Contains("\"v3\":\"1\"", end, StringComparison.Ordinal);
        Assert.DoesNotContain("\"v2\":\"0\"", end, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDottedPreviewLiesOnTheFlightTheShotThenTakesAndTheBarrelStaysWithinSixtyDegrees()
    {
        using Play play = Play.House(GrownCowAndCat);
        play.OpenBasketball();
        BasketballGameController game = Play.Basketball;
        BasketballCannon cannon = game.cannon!;
        Assert.True(Play.IsDrawn(BasketballScene.DotsName), "no dotted preview while a pet sits in the cannon");

        // The trophy bar: the pet marker at its start, the trophy at its end, a step between each of
        // the first trophy's three segments.
        float start = Play.ScreenRectOf(game.progress!.animalImage!.SceneObject).Center.X;
        float end = Play.ScreenRectOf(game.progress.trophyImage!.SceneObject).Center.X;
        List<float> steps = [.. game.progress.stepPlaceholder!.Children.Select(c => Play.ScreenRectOf(c.SceneObject).Center.X)];
        Assert.Equal(2, steps.Count);
        Assert.Equal(start + ((end - start) / 3f), steps[0], 2f);
        Assert.Equal(start + (2f * (end - start) / 3f), steps[1], 2f);

        // The first pet of the queue sits in the cannon; the others stand still on their spots.
        play.Game.StepSeconds(1f);
        Assert.Same(game.gamePlayAnimals[0], cannon.animal);
        for (int i = 1; i < 3; i++)
        {
            Assert.Equal(game.waitingSpots[i].Position.X, game.gamePlayAnimals[i].Transform.Position.X, 0.05f);
        }


        // A finger far down to the right turns the barrel no further than 60 degrees from upright.
        Finger far = play.Aim(-150f);
        Assert.Equal(-60f, Signed(cannon.pivotRotTransform!.EulerAngles.Z), 0.5f);
        far.MoveTo(Play.ScreenOf(cannon.pivotRotTransform.Position + new Vector3(-3f, 4f, 0f)));
        far.Hold(1.5f);
        Assert.Equal(36.87f, Signed(cannon.pivotRotTransform.EulerAngles.Z), 0.5f);
        far.MoveTo(Play.ScreenOf(cannon.pivotRotTransform.Position + new Vector3(1f, 5f, 0f)));
        far.Hold(1.5f);

        // The dots as the finger lifts (a steep shot, clear of the basket), then the pet's place after each physics step of its flight.
        BasketballAnimal pet = cannon.animal!;
        var dots = cannon.trajectoryPoints.Select(d => d!.Transform.Position).ToArray();
        far.Lift();
        for (int frame = 0; frame < 3 && pet.state != BasketballAnimalState.InAir; frame++)
        {
            play.Game.Step();
        }

        Assert.Equal(BasketballAnimalState.InAir, pet.state);
        Assert.False(Play.IsDrawn(BasketballScene.DotsName), "the preview stayed after the shot");
        long fired = PhysicsWorld.Current.StepCount;
        var flight = new Dictionary<long, Vector3>();
        while (PhysicsWorld.Current.StepCount - fired < 60)
        {
            play.Game.Step();
            flight[PhysicsWorld.Current.StepCount - fired] = pet.Transform.Position;
        }

        // Dot k stands where the pet is after 3k + 1 steps (dots 2 to 19 are shown).
        for (int k = 2; k < 20; k++)
        {
            Vector3 expected = flight[(3 * k) + 1];
            Assert.True(Vector2.Distance(new Vector2(dots[k].X, dots[k].Y), new Vector2(expected.X, expected.Y)) < 0.01f, $"dot {k} at {dots[k]}, the pet at {expected}");
        }
    }

    [Fact]
    public void EveryLevelsBasketCanBeScoredFromTheCannonWhereverItsSlideAndSwayPutIt()
    {
        using Play play = Play.House(GrownCowAndCat);
        play.OpenBasketball();
        BasketballGameController game = Play.Basketball;
        Transform frame = game.basketFrame!.Transform;
        float amplitude = game.amplitude;

        // Each level's basket at the ends of its slide and of its sway: the nearest to the cannon is the hardest.
        var unscorable = new List<string>();
        foreach (LevelData row in BasketballTuning.Levels)
        {
            SceneObject basket = row.basketSize switch
            {
                BasketSize.Small => game.basketSmall!,
                BasketSize.Medium => game.basketMedium!,
                _ => game.basketLarge!,
            };
            float height = row.basketPosition switch
            {
                BasketPosition.Middle => -1f,
                BasketPosition.Bottom => -2f,
                _ => 0f,
            };
            bool sideways = row.basketMovement is BasketMovement.HorizontalSlow or BasketMovement.HorizontalFast;
            bool upright = row.basketMovement is BasketMovement.VerticalSlow or BasketMovement.VerticalFast;
            float[] xs = sideways ? [0f, -amplitude * 1.5f] : [-BasketballGameController.MinSlide, -BasketballGameController.MaxSlide];
            float[] ys = upright ? [height, height - amplitude] : [height];
            foreach (float x in xs)
            {
                foreach (float y in ys)
                {
                    frame.LocalPosition = new Vector3(0f, y, 0f);
                    basket.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                    if (!Scorable(game.cannon!, basket))
                    {
                        unscorable.Add($"level {row.level} with the basket at {Play.HoopOf(basket)}");
                    }
                }
            }
        }

        Assert.True(unscorable.Count == 0, string.Join("; ", unscorable));
    }

    // Whether some barrel angle within the cannon's turn sends the pet down through the hoop without
    // touching a rim or the board on the way: the preview's flight against the basket's colliders.
    private static bool Scorable(BasketballCannon cannon, SceneObject basket)
    {
        Vector3 pivot = cannon.pivotRotTransform!.Position;
        Vector3 hoop = Play.HoopOf(basket);
        float radius = BasketballTuning.PetRadius;
        Transform[] rims = [.. basket.Transform.Children.Where(c => c.SceneObject.Name == "rim")];
        Transform board = basket.Transform.Children.Single(c => c.SceneObject.Name == "board");
        Vector3 half = board.SceneObject.GetComponent<BoxCollider>()!.Size / 2f;

        bool Touches(Vector3 centre) =>
            rims.Any(r => Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(r.Position.X, r.Position.Y)) < radius + r.SceneObject.GetComponent<SphereCollider>()!.Radius)
            || (MathF.Abs(centre.X - board.Position.X) < half.X + radius && MathF.Abs(centre.Y - board.Position.Y) < half.Y + radius);

        for (float angle = -1f; angle >= -60f; angle -= 0.05f)
        {
            float a = angle * MathF.PI / 180f;
            var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
            Vector3[] path = BasketballCannon.PreviewPath(pivot + (up * BasketballTuning.SeatDistance), up * cannon.shootForce, Physics.Gravity, Time.FixedDeltaTime, 400);
            for (int i = 1; i < path.Length; i++)
            {
                Vector3 centre = path[i] + new Vector3(0f, radius, 0f);
                if (Touches(centre))
                {
                    break;
                }

                // Down through the hoop's middle, and clear of the rims until below them.
                if (path[i].Y < path[i - 1].Y && centre.Y < hoop.Y && MathF.Abs(centre.X - hoop.X) < 0.1f)
                {
                    if (!path.Skip(i).TakeWhile(p => p.Y + radius > hoop.Y - (2f * radius)).Any(p => Touches(p + new Vector3(0f, radius, 0f))))
                    {
                        return true;
                    }

                    break;
                }

                if (centre.Y < hoop.Y && path[i].Y < path[i - 1].Y)
                {
                    break;
                }
            }
        }

        return false;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
