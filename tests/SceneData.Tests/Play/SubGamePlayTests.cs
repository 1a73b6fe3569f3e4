using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Testing;
using Engine.UI;
using PetHouse.Content.Downloads;
using PetHouse.Game.House;
using PetHouse.Scripting;
using SceneData.SubGames;
using Servers;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// The app started as a container of sub-games: the child taps the sample sub-game's entry, the
/// pack comes from the content stand-in, its scene and script run, and the back button leads to the house.
/// </summary>
[Collection(SubGameCollection.Name)]
public sealed class SubGamePlayTests : IDisposable
{
    private readonly StandInServers servers = StandInServers.Start();
    private readonly string published = Path.Combine(Path.GetTempPath(), "subgame-pack-" + Guid.NewGuid().ToString("N"));

    public SubGamePlayTests()
    {
        TapGamePack.Write(Path.Combine(published, "game", TapGamePack.Name, TapGamePack.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), "AssetBundle"));
        servers.Content.Publish(published);
    }

    public void Dispose()
    {
        // The container's launcher turns the shared logger off as the shipped settings ask.
        Log.Enabled = true;
        servers.Dispose();
        Directory.Delete(published, true);
    }

    [Fact]
    public void TheSubGameDownloadsLaunchesFromTheContainerCountsTapsOnItsDriftingBalloonAndReturnsToTheHouse()
    {
        using Play play = Play.Scene(ContainerScene.Name);
        ContentServer.BaseUrl = servers.BaseOf(ContentStandIn.DefaultName);
        Assert.True(StepUntil(play, () => SceneObject.Find(ContainerScene.EntryName) is not null), "the container menu did not appear: " + Logs(play));

        play.Tap(ContainerScene.EntryName);

        Assert.True(StepUntil(play, () => SceneObject.Find(TapGameScene.BalloonName) is not null), "the sub-game's scene did not open: " + string.Join("\n", play.Game.Harness.LogEntries.Select(e => e.ToString())));
        Assert.Contains(servers.Received(ContentStandIn.DefaultName), r => r.Path.EndsWith("/game/tapgame/1/AssetBundle/tapgame/scene.7z", StringComparison.Ordinal));
        Assert.Equal(1, LuaVm.LiveCount);
        play.Game.Step(2);
        Assert.Equal("0", Counter());

        // The script drifts the balloon: where it is drawn changes from one second to the next.
        Vector2 before = Play.ScreenRectOf(Play.Object(TapGameScene.BalloonName)).Center;
        play.Game.StepSeconds(1f);
        Vector2 after = Play.ScreenRectOf(Play.Object(TapGameScene.BalloonName)).Center;
        Assert.True(Vector2.Distance(before, after) > 20f, $"the balloon stayed at {before}");

        for (int i = 1; i <= 3; i++)
        {
            play.Tap(TapGameScene.BalloonName);
            play.Game.StepSeconds(0.3f);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter());
        }

        // A tap beside the balloon counts nothing.
        Rect balloon = Play.ScreenRectOf(Play.Object(TapGameScene.BalloonName));
        play.Tap(new Vector2(balloon.Center.X > 640f ? 150f : 1130f, 360f));
        play.Game.Step(2);
        Assert.Equal("3", Counter());

        play.Tap(TapGameScene.BackName);

        Assert.True(play.Game.StepUntil(() => World.instance != null, 10f), "the house did not open");
        play.Game.Step(2);
        Assert.Null(SceneObject.Find(TapGameScene.BalloonName));
        Assert.Equal(0, LuaVm.LiveCount);
    }

    private static string Logs(Play play) => string.Join(Environment.NewLine, play.Game.Harness.LogEntries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text));

    private static string Counter() => Play.Object(TapGameScene.CounterName).GetComponent<Text>()!.Value;

    // Downloads take real time: the game steps while the stand-in answers.
    private static bool StepUntil(Play play, Func<bool> condition)
    {
        Deadline until = Deadline.In(TimeSpan.FromSeconds(30));
        while (!condition())
        {
            if (until.Passed)
            {
                return false;
            }

            play.Game.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SubGameCollection
{
    public const string Name = "sub-games";
}
