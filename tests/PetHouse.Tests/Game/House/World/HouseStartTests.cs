/*
 * Starts furnished test houses and checks what their opening frames leave in the World and in
 * SavedData. A house acts only when it is stepped, so a test prepares the store, steps past a fade
 * or a wait, then reads both sides. With an empty store the menu comes first and StartGame leads
 * through black to the restored game; with inGame set the menu is skipped. Further cases cover
 * leaving for a minigame, the trash that gathers during an absence and a stored list that cannot
 * be parsed.
 */
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House;

public sealed class HouseStartTests
{
    [Fact]
    public void AnEmptyStoreShowsTheMenuFadingInThenPlayRestoresWithTheFreeCatEgg()
    {
        using var house = TestHouse.Furnished();
        World world = house.World;
        house.Step();
        Assert.True(world.uiMenu!.ActiveSelf);
        // The default passed here is null, so "0" can only come from a value the start itself
        // stored.
        Assert.Equal("0", SavedData.GetString("Return_from_Vorlix", null));

        // The menu fades in from black over half a second and stays clear.
        house.StepSeconds(0.25f);
        Assert.InRange(world.fade, 0.4f, 0.6f);
        // The two waits add up to 0.55 s, just past the half second.
        house.StepSeconds(0.3f);
        Assert.True(world.fade <= 0f);
        Assert.True(world.imgFade!.Color.A <= 0f);

        world.StartGame();
        Assert.True(World.tutorialMode);
        // StartGame begins a second fade. Halfway through it nothing may be restored yet, which is
        // why inGame and the baby list are checked before the next wait takes the total to 0.55 s.
        house.StepSeconds(0.25f);
        Assert.False(World.inGame);
        Assert.Empty(world.babyAnimals);
        house.StepSeconds(0.3f);

        Assert.True(World.inGame);
        Assert.False(world.uiMenu.ActiveSelf);
        Assert.True(world.uiGame!.ActiveSelf);
        AnimalBabyBehaviour egg = Assert.Single(world.babyAnimals);
        Assert.Equal(AnimalTypes.cat, egg.animalData!.type);
        Assert.Equal(AnimalLifeTypes.Egg, egg.animalData.lifeType);
        Assert.Equal(0, egg.animalData.id);
        Assert.Equal(new System.Numerics.Vector3(0f, 0.9099181f, 2.5f), egg.Transform.Position);
        Assert.Same(world.gameParent!.Transform, egg.Transform.Parent);
        // The default of -1 tells a stored 0 from a missing key. The egg took id 0, so the next
        // free id is 1, and the store and the World must agree on it.
        Assert.Equal(0, SavedData.GetInt("catNumber", -1));
        Assert.Equal(1, SavedData.GetInt("AnimalId", -1));
        Assert.Equal(1, world.animalId);
    }

    [Fact]
    public void PlayRestoresTheGameWhileTheScreenIsBlackAndTheFirstPictureThatShowsTheHouseShowsItWhole()
    {
        using var house = TestHouse.Furnished();
        World world = house.World;
        // Lets the opening fade finish first, so that the black seen below belongs to StartGame.
        house.StepSeconds(0.6f);
        world.StartGame();
        Assert.True(house.StepUntil(() => World.inGame));

        // The frame that restores the game is drawn black.
        Assert.True(world.imgFade!.Color.A >= 1f);
        Assert.True(world.uiGame!.ActiveSelf);

        // The start is whole before any of the house shows through the fade.
        Assert.True(house.StepUntil(() => world.imgFade.Color.A < 1f, maxFrames: 2));
        // The first picture that is not fully black must still be nearly so; a much lower alpha
        // would mean that the fade had jumped ahead while the game was being restored.
        Assert.True(world.imgFade.Color.A > 0.8f);
        AnimalBabyBehaviour egg = Assert.Single(world.babyAnimals);
        Assert.Equal(AnimalLifeTypes.Egg, egg.animalData!.lifeType);
        Assert.Equal(1, SavedData.GetInt("AnimalId", -1));
    }

    [Fact]
    public void ComingBackFromAnotherSceneSkipsTheMenuAndSavesLastTimeEverySecond()
    {
        using var house = TestHouse.Furnished(inGame: true);
        World world = house.World;
        house.Step();
        Assert.False(world.uiMenu!.ActiveSelf);
        Assert.Single(world.babyAnimals);

        // Slightly over one second, so that at least one save falls due.
        house.StepSeconds(1.05f);
        DateTime saved = SavedData.GetDateTime("LastTime", DateTime.MinValue);
        // A missing key would give DateTime.MinValue and a huge difference. The limit is one save
        // interval plus a tenth of a second.
        Assert.True((Engine.Timing.Clock.Now - saved).Duration() < TimeSpan.FromSeconds(1.1));
    }

    [Fact]
    public void LeavingForAMinigameAsksItsSceneAheadOnceThenFadesLoadsItAndMarksItPlayed()
    {
        using var house = TestHouse.Furnished(inGame: true);
        bool loaded = false;
        // Each request stores the value of loaded at that moment, so a list of exactly one false
        // proves both the count and the order: asked once, and before the scene was built.
        var ahead = new List<bool>();
        house.Harness.Runtime.RegisterScene("Drawing", (int)Scenes.Drawing, _ => loaded = true, () => ahead.Add(loaded));
        house.StepSeconds(0.6f);
        house.World.PlayDrawing();
        // Checked before any step, so PlayDrawing must store the mark itself and not leave it to
        // the fade or the loading.
        Assert.Equal(1, SavedData.GetInt("Drawing_isPlayed", 0));

        // Asked as the fade begins, before the scene is built, and once for the whole way.
        house.Step();
        Assert.Equal([false], ahead);
        // One frame and 0.4 s stay short of the half-second fade; the 0.2 s after that goes past
        // its end.
        house.StepSeconds(0.4f);
        Assert.False(loaded);
        house.StepSeconds(0.2f);
        Assert.True(loaded);
        Assert.Equal([false], ahead);
        Assert.Equal(1, SavedData.GetInt("tutorialMode", 0));
    }

    /// <summary>
    /// In the first row two pets, two hours away and three stored pieces give five new ones, eight
    /// in all. A full day gives 12 pieces for four pets and 13 for five, so the count does not grow
    /// in step with the pets. No pets give none, and neither does a LastTime two hours ahead of the
    /// clock.
    /// </summary>
    [Theory]
    [InlineData(7200, 2, 3, 5)]
    [InlineData(1200, 1, 0, 4)]
    [InlineData(86400, 4, 0, 12)]
    [InlineData(86400, 5, 0, 13)]
    [InlineData(86400, 0, 0, 0)]
    [InlineData(-7200, 2, 0, 0)]
    public void TrashForTheTimeAwayFollowsPetsPeriodsAndCap(int secondsAway, int pets, int lying, int expectedNew)
    {
        // A fixed start makes the time away exact, whatever the real clock says.
        DateTime startUtc = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        using var house = new TestHouse(HouseOptions.Furnished with
        {
            StartUtc = startUtc,
            InGame = true,
            SeedStore = () =>
            {
                // The seed has to be in the store before the house starts, because the absence is
                // measured from LastTime during the start.
                SavedData.SetDateTime("LastTime", startUtc.AddSeconds(-secondsAway));
                // The first few names are taken, as many as the row asks for, so a row can have at
                // most five pets.
                string[] kinds = ["bunny", "cat", "cow", "deer", "dragon"];
                for (int i = 0; i < pets; i++)
                {
                    SavedData.SetInt(kinds[i], (int)AnimalLifeTypes.Adult);
                }

                if (lying > 0)
                {
                    var list = new TrashList();
                    for (int i = 0; i < lying; i++)
                    {
                        list.list.Add(new TrashData(i, 1f, 0, 1));
                    }

                    SavedData.SetJSON("TrashList", Engine.Json.JsonUtility.ToJson(list));
                }
            },
        });
        house.Step();

        World world = house.World;
        Assert.Equal(pets, world.animals.Count);
        Assert.Equal(lying + expectedNew, world.listTrash.list.Count);
        // New pieces are added behind the stored ones, so skipping the stored count leaves just
        // those made for the absence.
        foreach (TrashData piece in world.listTrash.list.Skip(lying))
        {
            Assert.NotEqual(3, piece.type);
            // Pieces keep one unit clear of both side walls.
            Assert.InRange(piece.x, 1f - world.roomWidthLeft, world.roomWidthRight - 1f);
            Assert.InRange(piece.z, 0f, 2f);
            // Height follows depth: a piece at z = 2 lies at about y = 0.728, and one at z = 0
            // lies at y = 0.
            Assert.Equal(piece.z / 2.7475f, piece.go!.Transform.Position.Y, 5);
        }

        TrashList saved = Engine.Json.JsonUtility.FromJson<TrashList>(SavedData.GetJSON("TrashList", "{}"));
        Assert.Equal(world.listTrash.list.Count, saved.list.Count);
    }

    [Fact]
    public void AnUnreadableGiftListIsLoggedAndTheHouseStillStarts()
    {
        // The text breaks off after an opening brace, so parsing fails. The start must log the
        // key, carry on with an empty list and still reach the later step that brings the egg.
        using var house = TestHouse.Furnished(inGame: true, seedStore: () => SavedData.SetString("GiftList", "{not json"));
        house.Step();
        Assert.Empty(house.World.listGifts.list);
        Assert.True(house.Harness.LogContains("'GiftList' could not be read"));
        Assert.Single(house.World.babyAnimals);
    }
}
