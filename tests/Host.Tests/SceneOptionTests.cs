/*
 * Checks the scene option at two levels: how HostOptions.Parse reads it from the arguments, and
 * which scene a headless host then has active. The host test polls the engine, because the scene
 * may become active only some time after the start.
 */
using Engine.Scenes;
using PetHouse.Game.Minigames.Sequence;
using Xunit;

namespace Host.Tests;

/// <summary>--scene NAME starts the host in a scene no game entry opens; a name that is no scene starts the game as usual.</summary>
[Collection(InProcess.Name)]
public sealed class SceneOptionTests
{
    [Fact]
    public void TheOptionNamesTheSceneAndNeedsAName()
    {
        Assert.Equal("SpaceShooter", HostOptions.Parse(["--headless", "--scene", "SpaceShooter"], _ => null).StartScene);
        Assert.Null(HostOptions.Parse([], _ => null).StartScene);
        Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--scene"], _ => null));
    }

    [Theory]
    [InlineData("Sequence", "Sequence")]
    [InlineData("MountainRunner", "MountainRunner")]
    [InlineData("SpaceShooter", "SpaceShooter")]
    [InlineData("NoSuchScene", "QuoxabeeIntro")]
    public async Task TheHostStartsInTheNamedScene(string scene, string expected)
    {
        await using HostRun run = await HostRun.StartAsync(headless: true, scene: scene);
        Assert.True(await run.WaitOnEngine(() => SceneManager.ActiveScene.Name == expected, TimeSpan.FromSeconds(20)), $"the host is not in {expected}");
        // For Sequence an active scene is not enough: the test also waits for the controller's
        // instance, so a scene that opens without its controller fails.
        if (scene == "Sequence")
        {
            Assert.True(await run.WaitOnEngine(() => SequenceController.instance is { }, TimeSpan.FromSeconds(5)));
        }
    }
}
