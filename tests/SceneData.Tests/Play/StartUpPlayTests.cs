using Engine.Audio;
using Engine.Core;
using PetHouse.Framework;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>What the launch plays and leaves behind: the application object's sound parts and the store's files.</summary>
public sealed class StartUpPlayTests
{
    [Fact]
    public void TheApplicationObjectCarriesNoSoundOnceTheHouseShows()
    {
        using Play play = Play.Launch();

        Assert.Contains(PetHouse.Game.Infrastructure.ApplicationScene.TitleSound, Play.SoundsSince(0));
        // The logo's first state hoots through the intro sound player bound to it.
        Assert.Contains(Launch.LaunchTuning.IntroSound, Play.SoundsSince(0));
        SceneObject app = Play.Object(QVApplication.ObjectName);
        Assert.Empty(app.GetComponents<AudioSource>());
        Assert.True(app.GetComponent<QVSound2D>() == null, "the 2D sound player stayed");
        Assert.True(app.GetComponent<AudioListener>() == null, "the launch listener stayed");
        Assert.Equal("Main Camera", AudioListener.Current?.SceneObject.Name);
    }

    [Fact]
    public void TheFirstLaunchRenamesItsCheckedFileIntoPlaceAndTheNextSaveKeepsItAsTheBackup()
    {
        using Play play = Play.Boot();

        // The first write renames its checked temporary file to the main file: no second copy stays.
        string main = play.SavePath(SavedData.SAVED_DATA_FILE);
        string temp = play.SavePath(SavedData.SAVED_DATA_FILE_TEMP);
        string backup = play.SavePath(SavedData.SAVED_DATA_FILE_BACKUP);
        Assert.True(SavedData.first_run);
        Assert.True(File.Exists(main));
        Assert.False(File.Exists(temp));
        Assert.False(File.Exists(backup));
        string id = play.SaveFile()["player_id"];

        // The next save swaps a new temporary file in and keeps the first one as the backup.
        Assert.True(play.Game.StepUntil(() => File.Exists(backup), 10f), "no later save was swapped in");
        Assert.False(File.Exists(temp));
        Assert.Equal("1", play.SaveFile(SavedData.SAVED_DATA_FILE_BACKUP)["session_num"]);
        Assert.Equal(id, play.SaveFile()["player_id"]);

        play.Restart();
        play.Game.Launch();
        Assert.True(play.Game.StepUntil(() => SavedData.s_initialized, 5f));
        Assert.Equal(id, SavedData.player_id);
        Assert.Equal(2, SavedData.session_num);
    }
}
