/*
 * Launches the game and checks that the application object ends up with no audio source, 2D sound
 * player or listener, leaving the main camera's listener as the current one.
 */
using Engine.Audio;
using Engine.Core;
using PetHouse.Framework;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>What the launch leaves behind: the application object's sound parts.</summary>
public sealed class StartUpPlayTests
{
    [Fact]
    public void TheApplicationObjectCarriesNoSoundOnceTheHouseShows()
    {
        using Play play = Play.Launch();

        // Shows that the title sound did play, so the empty checks below cannot pass merely
        // because the launch was silent.
        Assert.Contains(PetHouse.Game.Infrastructure.ApplicationScene.TitleSound, Play.SoundsSince(0));
        SceneObject app = Play.Object(QVApplication.ObjectName);
        Assert.Empty(app.GetComponents<AudioSource>());
        Assert.True(app.GetComponent<QVSound2D>() == null, "the 2D sound player stayed");
        Assert.True(app.GetComponent<AudioListener>() == null, "the launch listener stayed");
        Assert.Equal("Main Camera", AudioListener.Current?.SceneObject.Name);
    }
}
