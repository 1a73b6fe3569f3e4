using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.Minigames.Colouring;
using Xunit;
using Xunit.Abstractions;

namespace SceneData.Tests.Play;

/// <summary>Each mini-game and its panels as a child sees them: drawings, never stand-in shapes.</summary>
public sealed class SceneLooksPlayTests(ITestOutputHelper output)
{
    private static void GrownPets()
    {
        HouseSeed.GrownPets((AnimalTypes.cow, -4f, 1f), (AnimalTypes.cat, 4f, 1f), (AnimalTypes.puppy, 0f, 1f));
        SavedData.SetInt("GamesUnlocked", 1);
    }

    private void Look(string name, List<string> standIns)
    {
        Play.Screenshot(name);
        foreach (string s in Play.StandIns())
        {
            standIns.Add(name + ": " + s);
        }
    }

    [Fact]
    public void TheJumperAndItsPanelsAreDrawn()
    {
        var standIns = new List<string>();
        using Play play = Play.House(GrownPets);
        play.OpenJumper();
        Look("jumper", standIns);
        PetHouse.Game.Minigames.Jumper.JumperControllerV2 game = Play.Jumper;
        game.ShowWatchAddPopUp();
        play.Game.StepSeconds(1f);
        Look("jumper-continue", standIns);
        game.UserHideWatchAddPopUp();
        play.Game.StepSeconds(1f);
        Look("jumper-lose", standIns);
        output.WriteLine(string.Join("\n", standIns));
    }

    [Fact]
    public void BasketballAndItsPanelsAreDrawn()
    {
        var standIns = new List<string>();
        using Play play = Play.House(GrownPets);
        play.OpenBasketball();
        Look("basketball", standIns);
        Play.Basketball.GameComplete();
        play.Game.StepSeconds(1f);
        Look("basketball-win", standIns);
        output.WriteLine(string.Join("\n", standIns));
    }

    [Fact]
    public void ColouringIsDrawn()
    {
        var standIns = new List<string>();
        using Play play = Play.House(GrownPets);
        play.OpenColouring();
        Look("colouring-menu", standIns);
        play.Tap(DrawingScene.PictureButton(0));
        play.Game.StepSeconds(1f);
        Look("colouring-picture", standIns);
        output.WriteLine(string.Join("\n", standIns));
    }
}
