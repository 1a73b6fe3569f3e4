using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using PetHouse.CommonUI.Screens;
using SceneData.Art;

namespace SceneData.Launch;

/// <summary>
/// The framework's loading screen, loaded on top of the scene being left: a sky panel with a bar,
/// faded in and out as one group by its controller, which then loads the target scene.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    // Above every canvas of the scene it covers.
    private const int CoverSortingOrder = 100;

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        Canvas canvas = Ui.ScreenCanvas("LoadingCanvas", CoverSortingOrder);
        SceneObject root = canvas.SceneObject;
        SceneObject screen = Ui.Filling("Screen", root).SceneObject;
        screen.AddComponent<CanvasGroup>();
        Ui.Picture(Ui.Filling("Sky", screen), LaunchTuning.Sky);

        RectTransform barRect = Ui.Centred("ProgressBar", screen, LaunchTuning.BarPosition, new Vector2(LaunchTuning.BarWidth, LaunchTuning.BarHeight));
        Ui.Picture(barRect, LaunchTuning.BarBack);
        RectTransform fill = Ui.Filling("Fill", Ui.Filling("Fill Area", barRect.SceneObject).SceneObject);
        Ui.Picture(fill, LaunchTuning.BarFill);
        Slider bar = barRect.SceneObject.AddComponent<Slider>();
        bar.FillRect = fill;
        bar.Interactable = false;
        bar.Value = 0f;

        root.AddComponent<LoadingSceneScript>().ProgressBar = bar;
    }
}
