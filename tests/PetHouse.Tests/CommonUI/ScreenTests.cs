/*
 * Covers the launch screen's choice of layout and the loading screen's passage from one scene to
 * another. Both tests start their own EngineHarness and build small scenes in code. The first sets
 * the language query and CommonUISettings before the scene is built, then reads the result; the
 * second advances the clock in stages and checks which scene objects exist at each one.
 */
using Engine.Core;
using Engine.Testing;
using Engine.UI;
using PetHouse.CommonUI;
using PetHouse.CommonUI.Screens;
using Xunit;

namespace PetHouse.Tests.CommonUI;

public sealed class ScreenTests
{
    /// <summary>
    /// Each code's value is its own number, so the expected text spells out the order: code6,
    /// code3, code2 on the first line, then code1, code4, code5. The lines need both the Chinese
    /// layout and showVorlixGameCode; with either missing the text is empty.
    /// </summary>
    [Theory]
    [InlineData(true, true, "6 3 2\n1 4 5")]
    [InlineData(true, false, "")]
    [InlineData(false, true, "")]
    public void TheLaunchScreenPicksItsLayoutAndShowsThePublishingLinesOnlyWhenAsked(bool chinese, bool showCode, string lines)
    {
        using EngineHarness game = EngineHarness.Start();
        FrameworkText.ChineseQuery = () => chinese;
        CommonUISettings.Current = new CommonUISettings
        {
            showHealthNotice = true,
            showVorlixGameCode = showCode,
            code1 = "1", code2 = "2", code3 = "3", code4 = "4", code5 = "5", code6 = "6",
        };
        LaunchSceneScript launch = null!;
        game.BuildScene("Launch", _ =>
        {
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            canvas.AddComponent<Canvas>();
            launch = canvas.AddComponent<LaunchSceneScript>();
            launch.Panel_CN = new SceneObject("Panel_CN", canvas, new RectTransform());
            launch.Panel_EN = new SceneObject("Panel_EN", canvas, new RectTransform());
            launch.ProgressBar_CN = new SceneObject("bar_cn", launch.Panel_CN, new RectTransform()).AddComponent<Slider>();
            launch.ProgressBar_EN = new SceneObject("bar_en", launch.Panel_EN, new RectTransform()).AddComponent<Slider>();
            launch.HealthText = new SceneObject("health", canvas, new RectTransform()).AddComponent<Text>();
            launch.CopyRightText = new SceneObject("copyright", canvas, new RectTransform()).AddComponent<Text>();
        });

        Assert.Equal(chinese, launch.Panel_CN!.ActiveSelf);
        Assert.Equal(!chinese, launch.Panel_EN!.ActiveSelf);
        Assert.True(launch.ProgressBar == (chinese ? launch.ProgressBar_CN : launch.ProgressBar_EN));
        Assert.True(launch.HealthText!.SceneObject.ActiveSelf);
        Assert.Equal(lines, launch.CopyRightText!.Value);
        Assert.Equal(FrameworkText.Get("LOADING"), launch.loadingStr);
    }

    [Fact]
    public void TheLoadingSceneFadesInSwapsTheScenesFadesOutAndIgnoresASecondLoad()
    {
        using EngineHarness game = EngineHarness.Start();
        // Counts runs of the Target builder, so a scene that was built twice would show up as 2.
        int targets = 0;
        CanvasGroup? group = null;
        game.Runtime.RegisterScene("Target", 5, _ => targets++);
        game.Runtime.RegisterScene("Loading", 6, _ =>
        {
            var screen = new SceneObject("LoadingScreen");
            group = screen.AddComponent<CanvasGroup>();
            screen.AddComponent<LoadingSceneScript>();
        });
        game.BuildScene("Old", _ => new SceneObject("old thing"));

        LoadingSceneScript.Load("Target", "Loading", 0.5f);
        // Comes while the first load is under way, so it must leave TargetSceneName at Target.
        // Other is not even registered as a scene.
        LoadingSceneScript.Load("Other", "Loading", 0f);
        game.Step(2, 1f / 64f);
        Assert.Equal("Target", LoadingSceneScript.TargetSceneName);
        Assert.Equal("Old", LoadingSceneScript.CurrentSceneName);
        Assert.NotNull(group);
        Assert.InRange(group!.Alpha, 0f, 0.5f);

        // Frames of 1/64 s are exact in binary, so their sum carries no rounding error. At about
        // 0.33 s the old scene is gone and Target is not yet built; by about 0.93 s it has been
        // built once, and by about 1.33 s the loading screen has gone.
        game.StepSeconds(0.3f, 1f / 64f);
        Assert.True(SceneObject.Find("old thing") == null);
        Assert.Equal(0, targets);

        game.StepSeconds(0.6f, 1f / 64f);
        Assert.Equal(1, targets);
        game.StepSeconds(0.4f, 1f / 64f);
        Assert.True(SceneObject.Find("LoadingScreen") == null);
        Assert.False(LoadingSceneScript.IsLoading);
        Assert.Equal("Target", Engine.Scenes.SceneManager.ActiveScene.Name);
    }
}
