/*
 * Drives the loading screen from the house to the drawing scene and inspects it along the way. The
 * first test follows one whole transition: the screen fades in, its figure moves, and at the end
 * only the target scene is left. The second sets a language before the change starts and checks
 * the text, the picture and the fitted sizes while the screen is up. Both step the game until a
 * condition holds, since the loading object appears some frames after the request.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using PetHouse.CommonUI.Screens;
using PetHouse.Framework;
using PetHouse.Game.House.Pets;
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

        // The pet hops about its little box meanwhile, never out of it.
        Transform figure = SceneObject.Find(LoadingScene.FigureName)!.Transform;
        // Collects distinct positions: the box check alone would also pass for a figure that never
        // moves.
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            Vector3 at = figure.LocalPosition;
            // The position is measured from the middle of the box, so half its size is the
            // furthest the figure may go on either side.
            Assert.InRange(Math.Abs(at.X), 0f, LoadingScene.FigureBox.X / 2f);
            Assert.InRange(Math.Abs(at.Y), 0f, LoadingScene.FigureBox.Y / 2f);
            seen.Add(at);
        }

        Assert.True(seen.Count > 10, "the pet stood still");

        // The loading flag must clear before the scenes are checked, because the old scene and the
        // loading scene may still be loaded while it is set.
        Assert.True(game.StepUntil(() => !LoadingSceneScript.IsLoading, 10f), "the transition should end");
        Assert.Equal(DrawingScene.Name, SceneManager.ActiveScene.Name);
        Assert.Null(SceneManager.GetSceneByName(LoadingScene.Name));
        Assert.Null(SceneManager.GetSceneByName(HouseScene.Name));
        Assert.Null(Engine.Core.SceneObject.FindObjectOfType<LoadingSceneScript>());
    }

    [Theory]
    [InlineData(SystemLanguage.English, LoadingScene.EnglishText, AnimalTypes.cat)]
    [InlineData(SystemLanguage.ChineseSimplified, LoadingScene.ChineseText, AnimalTypes.puppy)]
    [InlineData(SystemLanguage.Chinese, LoadingScene.ChineseText, AnimalTypes.puppy)]
    [InlineData(SystemLanguage.French, LoadingScene.EnglishText, AnimalTypes.puppy)]
    public void TheScreenSpeaksTheSettingsLanguageAndItsSkyAndBarFitTheScreen(SystemLanguage language, string line, AnimalTypes figureKind)
    {
        using var game = new GameRun();
        game.Harness.LoadScene(HouseScene.Name);
        game.StepSeconds(1f);
        // Set once the house is running, where the settings object exists, and before the request,
        // so that the screen is built with this language.
        SettingReader.ScriptableObject!.Language = language;

        LoadingSceneScript.Load(DrawingScene.Name, LoadingScene.Name, 0.5f);
        Assert.True(game.StepUntil(() => SceneObject.Find(LoadingScene.TextName) != null, 2f));
        game.Step(2);

        // A language with no entry of its own reads the English line; the picture has only English and the rest.
        Assert.Equal(line, SceneObject.Find(LoadingScene.TextName)!.GetComponent<CultureText>()!.Value);
        Sprite expected = SceneData.Art.PetArt.Picture(figureKind, SceneData.Art.PetForm.Adult, (int)LaunchTuning.FigureSize.Y);
        // Same compares references, so the picture must come back as one shared sprite for equal
        // kind, form and height; a repainted copy would fail here.
        Assert.Same(expected, SceneObject.Find(LoadingScene.FigureName)!.GetComponent<CultureImage>()!.Sprite);

        // The sky is as tall as the canvas and keeps its shape; the bar takes its share of the width.
        Vector2 canvas = ((RectTransform)SceneObject.Find("LoadingCanvas")!.Transform).Size;
        Vector2 sky = ((RectTransform)SceneObject.Find(LoadingScene.SkyName)!.Transform).SizeDelta;
        Assert.Equal(canvas.Y, sky.Y, 2);
        // At the canvas's height the sky is as wide as its proportions give, but never narrower
        // than the canvas: the larger of the two widths wins.
        Assert.Equal(Math.Max(canvas.X, canvas.Y * LoadingScene.SkyWidth / LoadingScene.SkyHeight), sky.X, 2);
        float barScale = SceneObject.Find(LoadingScene.BarName)!.Transform.LocalScale.X;
        // The scale is one plus the share of the canvas that the unscaled bar leaves free: a bar
        // half as wide as the canvas gets 1.5, one as wide as the canvas stays at 1.
        Assert.Equal(1f + (canvas.X - LaunchTuning.BarWidth) / canvas.X, barScale, 3);
        Assert.True(game.StepUntil(() => !LoadingSceneScript.IsLoading, 10f), "the transition should end");
    }
}
