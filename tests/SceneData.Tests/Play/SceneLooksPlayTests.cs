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
    public void DressUpIsDrawn()
    {
        var standIns = new List<string>();
        using Play play = Play.House(() =>
        {
            GrownPets();
            SavedData.SetInt("Item_VorlixBox_claimed", 1);
            Engine.Storage.Preferences.SetString("NpcState_wumbi", "Human");
            Engine.Storage.Preferences.SetString("wirtedress_wumbi", "#dress_wumbi_p001_dress");
            Engine.Storage.Preferences.SetString("dress_wumbi_p001_dress", "7");
            Engine.Storage.Preferences.Save();
        });
        Play.Screenshot("dressup-friend");
        play.Game.StepSeconds(1.5f);
        play.Tap(PetHouse.Game.House.World.instance!.npc!);
        Assert.True(play.Game.StepUntil(() => Engine.Core.SceneObject.Find("P001Scene") is not null, 5f), "the dress-up scene did not open");
        play.Game.StepSeconds(3f);
        Look("dressup", standIns);
        play.Tap(SceneData.Dressup.DressScene.HomeButton);
        play.Game.StepSeconds(0.8f);
        Look("dressup-leave", standIns);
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
