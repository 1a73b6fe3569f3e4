using Platform.Android;
using PetHouse.Game.House;
using Quoxabee;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The same launches on a stand-in device answering otherwise: another store channel, language or network.</summary>
internal sealed partial class Play
{
    /// <summary>A device of the store channel <paramref name="name"/>.</summary>
    public static Action<AndroidLayerSettings> Channel(string name) => settings => settings.ChannelName = name;

    /// <summary>Starts the game on the device and stays on the launch screen for its first half second.</summary>
    public static Play LaunchScreenOn(Action<AndroidLayerSettings> device)
    {
        var play = new Play(new GameRun(device: device));
        play.Game.Launch();
        play.Game.StepSeconds(0.5f);
        return play;
    }

    /// <summary>Starts the game on the device and waits on the house's title menu.</summary>
    public static Play LaunchOn(Action<AndroidLayerSettings> device, Action? seedStore = null)
    {
        var play = new Play(new GameRun(device: device));
        if (seedStore is not null)
        {
            SavedData.Init();
            seedStore();
            SavedData.Save();
        }

        play.Game.Launch();
        Assert.True(play.Game.StepUntil(() => World.instance != null, 10f), "the house never loaded");
        play.Game.Step(2);
        play.WaitForFade();
        return play;
    }

    /// <summary>Starts the game on the device and taps Play: the house is open and running.</summary>
    public static Play HouseOn(Action<AndroidLayerSettings> device, Action? seedStore = null)
    {
        Play play = LaunchOn(device, seedStore);
        play.Tap(SceneData.House.HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f), "Play did not start the house");
        play.WaitForFade();
        return play;
    }

    /// <summary>The stand-in device of this run, with the calls the game made into it.</summary>
    public static AndroidLayer Device => AndroidLayer.Current;

    /// <summary>
    /// Does what opens a mini-game and waits out the phone's interstitial that may show on the
    /// way in, which silences the game while it is up.
    /// </summary>
    public void OpenPastTheAd(Action open)
    {
        open();
        Game.StepSeconds(3f);
        Xunit.Assert.True(Game.StepUntil(() => Engine.Audio.AudioListener.Volume > 0f, 10f), "the interstitial on the way in never ended");
    }
}
