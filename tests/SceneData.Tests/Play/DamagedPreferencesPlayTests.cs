using Engine.Logging;
using Engine.Storage;
using PetHouse.Game.House;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>A preferences file damaged on the device: the child still gets past the title menu into the house.</summary>
public sealed class DamagedPreferencesPlayTests
{
    [Fact]
    public void AByteThatIsNotUtf8InThePreferencesFileStillLetsTheChildPlayOnWhatTheBackupHeld()
    {
        using Play play = Play.House();
        string file = play.Game.Harness.Folders.PreferencesFile;
        Preferences.SetInt("probe", 1);
        Preferences.Save();
        Preferences.SetInt("probe", 2);
        Preferences.Save();

        // One byte inside the first key that no UTF-8 text holds; the process then dies.
        byte[] good = File.ReadAllBytes(file);
        byte[] damaged = [.. good[..2], 0xFF, .. good[2..]];
        File.WriteAllBytes(file, damaged);
        play.Game.Harness.Kill();

        play.Game.Launch();
        Assert.True(play.Game.StepUntil(() => World.instance != null, 10f), "the house never loaded");
        play.Game.Step(2);
        play.WaitForFade();
        play.Tap(HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame, 5f), "Play did not start the house");
        play.Game.StepSeconds(2f);

        Assert.Equal(1, Preferences.GetInt("probe"));
        Assert.True(play.Game.Harness.LogContains("not valid UTF-8", LogLevel.Warning));
        Assert.True(play.Game.Harness.LogContains("restored from the backup", LogLevel.Warning));
        Assert.DoesNotContain(play.Game.Problems, p => p.Level >= LogLevel.Error);

        // The quit saves a sound file and keeps the damaged one beside it.
        play.Game.Harness.ClearLog();
        play.RestartHouse();
        Assert.Equal(damaged, File.ReadAllBytes(file + ".corrupt"));
        Assert.Equal(1, Preferences.GetInt("probe"));
        Assert.DoesNotContain(play.Game.Problems, p => p.Text.StartsWith("Preferences", StringComparison.Ordinal));
    }
}
