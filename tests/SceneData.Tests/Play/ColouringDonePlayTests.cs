/*
 * Opens colouring in a running house, with a grown puppy and unlocked games seeded so the games
 * list offers it. One test leaves by Done straight from the selection and looks for any trace of a
 * picture back in the house. The other opens picture 0 and compares the paper's scale with the
 * camera's view.
 */
using Engine.Cameras;
using PetHouse.Game.House;
using Quoxabee;
using SceneData.Minigames.Colouring;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Colouring's Done button and its paper backdrop.</summary>
public sealed class ColouringDonePlayTests
{
    [Fact]
    public void DoneOnTheSelectionLeavesWithoutAPictureOrCoins()
    {
        using Play play = Play.House(ColouringPlayTests.GrownPuppy);
        play.OpenColouring();
        Assert.True(Play.IsDrawn(DrawingScene.DoneButtonName), "Done should show on the selection");

        play.Tap(DrawingScene.DoneButtonName);
        play.WaitForHouseAgain();
        Assert.Equal(-1, World.newPainting);
        Assert.False(File.Exists(play.SavePath("Picture0.png")));
        Assert.Equal(0, SavedData.GetInt("CoinsFromPainting", 0));
    }

    [Fact]
    public void DoneGoesWhenAPictureOpensAndThePaperCoversTheView()
    {
        using Play play = Play.House(ColouringPlayTests.GrownPuppy);
        play.OpenColouring();
        play.Tap(DrawingScene.PictureButton(0));
        play.Game.Step(2);
        Assert.True(Play.Colouring.isGamePlay);
        Assert.False(Play.IsDrawn(DrawingScene.DoneButtonName), "Done should go once a picture is open");

        Camera cam = Play.Colouring.gameCamera!;
        var paper = Play.Object(DrawingScene.BackdropName).Transform.LocalScale;
        // OrthographicSize is half the view's height, so twice it is the full height, and that
        // times Aspect the full width.
        Assert.True(paper.Y >= 2f * cam.OrthographicSize - 0.01f, "the paper should be as tall as the view");
        Assert.True(paper.X >= 2f * cam.OrthographicSize * cam.Aspect - 0.01f, "the paper should be as wide as the view");
    }
}
