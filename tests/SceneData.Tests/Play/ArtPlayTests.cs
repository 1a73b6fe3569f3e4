/*
 * Looks for written words in what the game really draws, not in how its scenes are set up. Saved
 * values are seeded before the house opens, the game is stepped and swiped or tapped, and the
 * drawn items of the current frame are then searched for letters and for placeholder textures that
 * carry a label. Both tests also write a PNG of the screen to the artifact folder for a person to
 * look at.
 */
using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using SceneData.House;
using Quoxabee;
using SceneData.Tests.Art;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The house as a child sees it: pictures, and no thing in the room that spells out its name.</summary>
public sealed class ArtPlayTests
{
    [Fact]
    public void NothingInTheRoomShowsAWordOnlyPicturesAndTheHouseIsKeptAsAScreenshot()
    {
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("Coins", 100);
            SavedData.SetInt("cat", (int)AnimalLifeTypes.Adult);
            SavedData.SetInt("dragon", (int)AnimalLifeTypes.Adult);
            SavedData.SetInt("AnimalId", 3);
            SavedData.SetInt("puppy", (int)AnimalLifeTypes.Newborn);
            SavedData.SetInt("puppyNumber", 3);
            SavedData.SetString("babyType3", nameof(AnimalLifeTypes.Newborn));
        });
        play.Game.StepSeconds(2f);
        // Without this guard an empty room would pass the search for words, having nothing in it
        // to label.
        Assert.True(World.instance!.animals.Count >= 2, "the pets did not come into the house");

        // Every room of the house, panned through, and what is drawn in each.
        var words = new List<string>();
        // The view is searched before the first swipe and after each of the next two; the swipe
        // that ends the last round is not followed by a search.
        for (int pan = 0; pan < 3; pan++)
        {
            play.Game.Step();
            foreach (VisibleItem v in FramePicture.Current.VisibleItems())
            {
                // Fully transparent items, items that no component drew and everything on the UI
                // layer are left out, so button and menu texts do not count here.
                if (v.Item.Color.A <= 0f || v.Source is not Component c || c.SceneObject.Layer == SceneNames.UiLayerIndex)
                {
                    continue;
                }

                // Only numbers (an egg's countdown) may be written in the world.
                if (v.Item.Kind == DrawItemKind.Text && v.PlainText.Any(char.IsLetter))
                {
                    // Findings are gathered rather than asserted one by one, so a failure names
                    // them all. A text such as "2:30" passes, while "Egg 2" is listed.
                    words.Add($"\"{v.PlainText}\" on {c.SceneObject.Name}");
                }
                else if (v.Item.Texture is Texture2D t && PlaceholderArt.TryGetLabel(Sprite.Create(t, new Engine.Mathematics.Rect(0, 0, t.Width, t.Height), new System.Numerics.Vector2(0.5f)), out _, out _, out _))
                {
                    // TryGetLabel takes a sprite, so the whole texture is wrapped in one; only
                    // whether a label exists matters, not its values.
                    words.Add($"\"{t.Name}\" on {c.SceneObject.Name}");
                }
            }

            if (pan == 0)
            {
                // Written before the final assertion, so the picture is there to look at even when
                // words were found.
                File.WriteAllBytes(Path.Combine(PetArtTests.ArtifactFolder(), "house-drawn.png"), FrameRasterizer.CaptureScreenPng());
            }

            play.SwipeRoom(-500f);
            play.Game.StepSeconds(1f);
        }

        Assert.True(words.Count == 0, "words in the room: " + string.Join(", ", words.Distinct()));
    }

    [Fact]
    public void TheGamesListShowsEveryGameAsADrawingWithoutItsName()
    {
        using Play play = Play.House(static () =>
        {
            HouseSeed.GrownPets((AnimalTypes.cow, -4f, 1f), (AnimalTypes.horse, 4f, 1f));
            SavedData.SetInt("GamesUnlocked", 1);
        });
        play.Tap(HouseScene.GamesButtonName);
        play.Game.StepSeconds(1f);

        // A game takes part only if the scene holds an object named after its enum value, which is
        // also how its card is looked up.
        foreach (GamesList game in Enum.GetValues<GamesList>().Where(g => SceneObject.Find(g.ToString()) is not null))
        {
            SceneObject card = Play.Object(game.ToString());
            Assert.True(Play.IsWhollyOnScreen(card), $"{game}'s card is not on screen");
            List<VisibleItem> drawn = Play.DrawnItems(card);
            Assert.Contains(drawn, v => v.Item.Texture is Texture2D t && t.Name.Contains("GameCard|" + game, StringComparison.Ordinal));
            Assert.DoesNotContain(drawn, v => v.Item.Kind == DrawItemKind.Text && v.PlainText.Any(char.IsLetter));
            Assert.DoesNotContain(drawn, v => v.Item.Texture is Texture2D t
                && PlaceholderArt.TryGetLabel(Sprite.Create(t, new Engine.Mathematics.Rect(0, 0, t.Width, t.Height), new System.Numerics.Vector2(0.5f)), out _, out _, out _));
        }

        // Reached only when every card has passed, unlike the house picture above.
        File.WriteAllBytes(Path.Combine(PetArtTests.ArtifactFolder(), "games-list.png"), FrameRasterizer.CaptureScreenPng());
    }
}
