using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using PetHouse.CommonUI.Screens;
using PetHouse.Framework;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Widgets;
using PetHouse.Game.Infrastructure.Motion;
using SceneData.Art;

namespace SceneData.Launch;

/// <summary>
/// The framework's loading screen, loaded on top of the scene being left: a sky picture with a bar,
/// a pet and a "Loading..." line in the device's language, faded in and out as one group by its
/// controller, which then loads the target scene.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    public const string SkyName = "Sky";
    public const string BarName = "ProgressBar";
    public const string FigureName = "LoadingFigure";
    public const string FigureBoxName = "LoadingFigureBox";

    /// <summary>The box the pet hops about in, around its place.</summary>
    public static readonly Vector2 FigureBox = new(240f, 24f);
    public const string TextName = "LoadingText";
    public const string EnglishText = "Loading...";
    public const string ChineseText = "加载中...";

    /// <summary>The sky picture's size: wider than the screen's shape, so it is cut at the sides rather than stretched.</summary>
    public const int SkyWidth = 1600;
    public const int SkyHeight = 720;

    // Above every canvas of the scene it covers.
    private const int CoverSortingOrder = 100;

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        Canvas canvas = Ui.ScreenCanvas("LoadingCanvas", CoverSortingOrder);
        SceneObject root = canvas.SceneObject;
        SceneObject screen = Ui.Filling("Screen", root).SceneObject;
        screen.AddComponent<CanvasGroup>();

        // The sky keeps its shape on every screen: its fitter makes it as tall as the canvas, and at least as wide.
        RectTransform skyRect = Ui.Centred(SkyName, screen, Vector2.Zero, Vector2.Zero);
        Image sky = Ui.Drawn(skyRect, SkyPicture());
        BackgroundUI fit = skyRect.SceneObject.AddComponent<BackgroundUI>();
        fit.rectTransform = skyRect;
        fit.canvasTransform = (RectTransform)root.Transform;
        fit.img = sky;

        RectTransform barRect = Ui.Centred(BarName, screen, LaunchTuning.BarPosition, new Vector2(LaunchTuning.BarWidth, LaunchTuning.BarHeight));
        Ui.Picture(barRect, LaunchTuning.BarBack);
        RectTransform fill = Ui.Filling("Fill", Ui.Filling("Fill Area", barRect.SceneObject).SceneObject);
        Ui.Picture(fill, LaunchTuning.BarFill);
        Slider bar = barRect.SceneObject.AddComponent<Slider>();
        bar.FillRect = fill;
        bar.Interactable = false;
        bar.Value = 0f;

        // The bar takes the same share of any screen's width.
        ScalerUI widen = barRect.SceneObject.AddComponent<ScalerUI>();
        widen.canvasTransform = (RectTransform)root.Transform;
        widen.rectTransform = barRect;

        // The pet hops about a little box above the bar while the next scene loads.
        int figureSize = (int)LaunchTuning.FigureSize.Y;
        RectTransform box = Ui.Centred(FigureBoxName, screen, LaunchTuning.BarPosition + new Vector2(0f, 40f + figureSize / 2f), FigureBox);
        RectTransform figureRect = Ui.Centred(FigureName, box.SceneObject, Vector2.Zero, LaunchTuning.FigureSize);
        LerpPosition hop = box.SceneObject.AddComponent<LerpPosition>();
        hop.obj = figureRect;
        hop.bounds = box;
        hop.lerpCount = 0;
        hop.lerpSpeed = 2.5f;
        hop.nextLerpState = LerpPositionState.Random;
        CultureImage figure = figureRect.SceneObject.AddComponent<CultureImage>();
        figure.defaultLangSprite = PetArt.Picture(AnimalTypes.cat, PetForm.Adult, figureSize);
        figure.otherLangSprite = PetArt.Picture(AnimalTypes.puppy, PetForm.Adult, figureSize);
        figure.RaycastTarget = false;

        var textPosition = LaunchTuning.BarPosition - new Vector2(0f, 44f);
        RectTransform textRect = Ui.Centred(TextName, screen, textPosition, new Vector2(400f, 36f));
        CultureText text = textRect.SceneObject.AddComponent<CultureText>();
        text.FontSize = 26;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.originalPos = textPosition;
        text.defaultLangStr = new TextInfo { text = EnglishText };
        text.otherLangStrs = [new TextInfo { langKey = "chinese", text = ChineseText }, new TextInfo { langKey = "chinesesimplified", text = ChineseText }];

        root.AddComponent<LoadingSceneScript>().ProgressBar = bar;
    }

    // A day sky that pales towards the ground, with a few clouds.
    private static Sprite SkyPicture() => ArtCache.Sprite("LoadingSky", SkyWidth, SkyHeight, p =>
    {
        for (int band = 0; band < 8; band++)
        {
            float t = band / 7f;
            p.Box(SkyWidth / 2f, SkyHeight * (band + 0.5f) / 8f, SkyWidth, (SkyHeight / 8f) + 2f, 0f, Color.Lerp(LaunchTuning.Sky, Color.White, t * 0.5f), false, false);
        }

        foreach ((float x, float y, float r) in new[] { (260f, 560f, 60f), (760f, 610f, 44f), (1240f, 540f, 70f), (1480f, 620f, 40f) })
        {
            p.Ellipse(x, y, r * 2f, r, Color.White, false, false);
            p.Ellipse(x + (r * 0.8f), y + (r * 0.3f), r * 1.2f, r * 0.8f, Color.White, false, false);
        }
    });
}
