/*
 * Tests which mini-games the pets unlock and when the games badge appears. House builds a
 * GamesManager with two entries, Jumper tied to a cat and Drawing to a puppy, and Pet adds animals
 * straight to world.animals. ActivateGameList then sets the locks and played flags from those
 * animals and from SavedData, while TryShowNotification decides on the badge and its icon.
 */
using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using Xunit;
using SavedData = Quoxabee.SavedData;

namespace PetHouse.Tests.Game.House.Shop;

public sealed class GamesListTests
{
    private static AnimalBehaviour Pet(World world, AnimalTypes kind, AnimalLifeTypes stage)
    {
        var go = new SceneObject(kind.ToString());
        // The object stays inactive; the kind, the life stage and the place in world.animals are
        // what these tests rely on.
        go.SetActive(false);
        AnimalBehaviour pet = go.AddComponent<AnimalBehaviour>();
        pet.animalData = new AnimalData { type = kind, lifeType = stage };
        world.animals.Add(pet);
        return pet;
    }

    private static LockedGames Entry(GamesList game, AnimalTypes kind)
    {
        var entry = new SceneObject(game + "Entry");
        GameListGame listGame = entry.AddComponent<GameListGame>();
        listGame.gameLock = new SceneObject("lock", entry);
        listGame.mainButton = entry.AddComponent<Engine.UI.Button>();
        // The sprite's name forms part of the saved notification key: JumperIcon leads to
        // notif_JumperIcon.
        Sprite sprite = Sprite.Create(new Texture2D(4, 4), new Engine.Mathematics.Rect(0, 0, 4, 4), new System.Numerics.Vector2(0.5f), name: game + "Icon");
        return new LockedGames { game = game, lockItem = kind, displayObject = entry, displaySprite = sprite };
    }

    private static (TestHouse House, GamesManager Games, LockedGames Jumper, LockedGames Drawing) House()
    {
        // The callback fills these locals while the house is being built, so they are set by the
        // time the tuple is returned.
        GamesManager? games = null;
        LockedGames? jumper = null;
        LockedGames? drawing = null;
        var house = TestHouse.Popups(extra: h =>
        {
            games = new SceneObject("Games").AddComponent<GamesManager>();
            jumper = Entry(GamesList.Jumper, AnimalTypes.cat);
            drawing = Entry(GamesList.Drawing, AnimalTypes.puppy);
            games.lockData = [jumper, drawing];
            games.gamesNotification = new SceneObject("badge").AddComponent<NewItemNotification>();
            h.World.gamesManager = games;
        });
        return (house, games!, jumper!, drawing!);
    }

    [Fact]
    public void OnlyAGrownPetOfTheKindUnlocksItsGameAndOpeningMarksItSeen()
    {
        var (house, games, jumper, drawing) = House();
        using (house)
        {
            // Saved before the list is activated, because that call copies it into
            // drawing.isPlayed. The game is played and still locked, so the two states are
            // independent.
            SavedData.SetInt("Drawing_isPlayed", 1);
            Pet(house.World, AnimalTypes.cat, AnimalLifeTypes.Adult);
            // The kind matches Drawing but the pet is a baby, so the lock must stay on.
            Pet(house.World, AnimalTypes.puppy, AnimalLifeTypes.Baby);

            games.ActivateGameList();

            Assert.False(jumper.displayObject!.GetComponent<GameListGame>()!.gameLock!.ActiveSelf);
            Assert.True(drawing.displayObject!.GetComponent<GameListGame>()!.gameLock!.ActiveSelf);
            Assert.True(drawing.isPlayed);
            Assert.Equal(1, SavedData.GetInt("notif_JumperIcon", 0));
            Assert.Equal(0, SavedData.GetInt("notif_DrawingIcon", 0));

            jumper.displayObject.GetComponent<GameListGame>()!.mainButton!.Press();
            // Drawing is still locked, so pressing it gives the refusal sound.
            drawing.displayObject.GetComponent<GameListGame>()!.mainButton!.Press();
            Assert.True(house.Harness.LogContains("House sound 'NotEnough'"));
        }
    }

    [Fact]
    public void TheGamesBadgeNeedsASecondPetOrAnEgg()
    {
        var (house, games, _, _) = House();
        using (house)
        {
            // One grown cat already unlocks Jumper, yet a single pet is not enough for the badge.
            Pet(house.World, AnimalTypes.cat, AnimalLifeTypes.Adult);
            games.TryShowNotification();
            Assert.NotEqual(NotificationState.Enabled, games.gamesNotification!.state);

            // A baby cow unlocks neither entry, so what changes the outcome is the number of pets.
            Pet(house.World, AnimalTypes.cow, AnimalLifeTypes.Baby);
            // Sets the state by hand, so that the second attempt does not depend on what the first
            // one left.
            games.gamesNotification.state = NotificationState.CanBeEnabled;
            games.TryShowNotification();
            Assert.Equal(NotificationState.Enabled, games.gamesNotification.state);
            // Jumper is the unlocked game, so the badge carries its icon.
            Assert.Equal("JumperIcon", games.gamesNotification.sprite?.Name);
        }
    }
}
