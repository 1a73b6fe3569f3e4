using Engine.Logging;
using SceneData.House;
using SceneData.Launch;
using Xunit;
using Xunit.Abstractions;

namespace SceneData.Tests;

public sealed class SceneCheckTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(LaunchScene.Name)]
    [InlineData(HouseScene.Name)]
    public void SceneRunsWithoutWarnings(string scene)
    {
        using var game = new GameRun();
        game.Harness.LoadScene(scene);
        game.StepSeconds(5f);
        foreach (var e in game.Harness.LogEntries)
        {
            output.WriteLine(e.Level + ": " + e.Text);
        }

        Assert.Empty(game.Problems.Select(p => p.Text));
    }
}
