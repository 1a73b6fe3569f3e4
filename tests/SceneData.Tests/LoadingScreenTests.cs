using Engine.Scenes;
using Engine.UI;
using PetHouse.CommonUI.Screens;
using SceneData.House;
using SceneData.Launch;
using SceneData.Minigames.Colouring;
using Xunit;

namespace SceneData.Tests;

/// <summary>The framework's loading screen covers the scene being left and takes the game to the next one.</summary>
public sealed class LoadingScreenTests
{
    [Fact]
    public void TheLoadingScreenCoversTheChangeAndLeavesOnlyTheTarget()
    {
        using var game = new GameRun();
        game.Harness.LoadScene(HouseScene.Name);
        game.StepSeconds(1f);

        LoadingSceneScript.Load(DrawingScene.Name, LoadingScene.Name, 0.5f);
        // A second request while the first runs changes nothing.
        LoadingSceneScript.Load(HouseScene.Name, LoadingScene.Name, 0f);
        Assert.True(game.StepUntil(() => Engine.Core.SceneObject.FindObjectOfType<LoadingSceneScript>() != null, 2f));

        LoadingSceneScript screen = Engine.Core.SceneObject.FindObjectOfType<LoadingSceneScript>()!;
        CanvasGroup group = screen.GetComponentInChildren<CanvasGroup>()!;
        Assert.True(game.StepUntil(() => group.Alpha >= 1f, 2f), "the screen should fade in over the old scene");
        Assert.NotNull(screen.ProgressBar);

        Assert.True(game.StepUntil(() => !LoadingSceneScript.IsLoading, 10f), "the transition should end");
        Assert.Equal(DrawingScene.Name, SceneManager.ActiveScene.Name);
        Assert.Null(SceneManager.GetSceneByName(LoadingScene.Name));
        Assert.Null(SceneManager.GetSceneByName(HouseScene.Name));
        Assert.Null(Engine.Core.SceneObject.FindObjectOfType<LoadingSceneScript>());
    }
}
