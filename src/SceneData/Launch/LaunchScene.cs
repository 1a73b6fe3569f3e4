/*
 * Builds the launch scene in code and wires its components together by setting their fields. Build
 * runs the steps in order: camera and event system, the root object, the launch canvas, the logo
 * canvas, and last the application object. The launch canvas holds one panel per language made by
 * the same helper, whose parts are stored on the launch script, and the channel panel then reads
 * those stored parts back. The logo canvas carries its own animation, hoot, loader and channel
 * switch. Sizes, names, colours and times come from LaunchTuning, so the layout here is mostly
 * arithmetic on those values.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using PetHouse.CommonUI.Screens;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using Engine.Resources;
using SceneData.Art;
using SceneData.Content;

namespace SceneData.Launch;

/// <summary>
/// The launch scene: the publisher's root object, the application object with its sound source and
/// listener, the launch screen "Canvas" (English and Chinese layouts with bar, figure and loading
/// text) and the logo with its own loader.
/// </summary>
public static class LaunchScene
{
    public const string Name = "QuoxabeeIntro";

    public static void Build(Scene scene)
    {
        SceneNames.Define();
        BuildCamera();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        // The root component initialises the save store before anything reads it.
        var root = new SceneObject(LaunchTuning.RootObjectName);
        // The overlay takes its name from the component's own constant and hangs inactive under
        // the root before that component is added, so it is hidden and in place when the component
        // comes to life.
        new SceneObject(Quoxabee.Quoxabee.AD_OVERLAY_NAME, root).SetActive(false);
        root.AddComponent<Quoxabee.Quoxabee>();

        BuildLaunchCanvas();
        BuildLogo();

        // The application object is added last, when the launch canvas it names through
        // LaunchCanvasName and the logo are already in the scene.
        var app = new SceneObject(LaunchTuning.AppObjectName);
        app.AddComponent<AudioListener>();
        app.AddComponent<AudioSource>();
        app.AddComponent<ApplicationScene>();
    }

    private static void BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3.6f;
        // The same colour as the panels' sky, so an area that no panel covers shows no seam.
        camera.BackgroundColor = LaunchTuning.Sky;
        camera.ClearFlags = CameraClearFlags.SolidColor;
    }

    private static void BuildLaunchCanvas()
    {
        Canvas canvas = Ui.ScreenCanvas(ApplicationScene.LaunchCanvasName);
        SceneObject canvasObject = canvas.SceneObject;
        LaunchSceneScript launch = canvasObject.AddComponent<LaunchSceneScript>();

        (launch.Panel_EN, launch.ProgressBar_EN, launch.Loading_EN, launch.LoadingText_EN) = Panel(canvasObject, "EN", "Pet House");
        (launch.Panel_CN, launch.ProgressBar_CN, launch.Loading_CN, launch.LoadingText_CN) = Panel(canvasObject, "CN", "宠物之家");

        RectTransform health = Ui.Rect("HealthText", canvasObject, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1200f, 40f));
        launch.HealthText = Ui.Label(health, "Playing with care keeps the fun healthy.", 18, Color.Black);
        RectTransform copyright = Ui.Rect("CopyRightText", canvasObject, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(1200f, 24f));
        launch.CopyRightText = Ui.Label(copyright, string.Empty, 14, Color.Black);
        // The starter runs UpdateText from its Start and does nothing while screen is null, so the
        // field is set as soon as the component is added.
        canvasObject.AddComponent<LoadingTextStarter>().screen = launch;
        // Must follow both panels and both notices, because it reads them from the launch script
        // and would fail on a null one.
        BuildChannelPanel(canvasObject, launch);
    }

    // On the "HUAWEI" channel its own panel stands in for both logos and the notices.
    private static void BuildChannelPanel(SceneObject canvasObject, LaunchSceneScript launch)
    {
        // Stands at the same height as the "Title" of each language panel, 180 above the centre,
        // so it takes the place of the titles it replaces.
        RectTransform plate = Ui.Centred(LaunchTuning.HuaweiPanelName, canvasObject, new Vector2(0f, 180f), new Vector2(900f, 140f));
        Ui.Picture(plate, LaunchTuning.HuaweiPlate);
        Ui.Label(Ui.Filling("Title", plate.SceneObject), "Pet House", 64, Color.White);
        // Hidden from the start; showing it is left to ChannelControl, which gets the plate as its
        // panel.
        plate.SceneObject.SetActive(false);

        ChannelControl channel = canvasObject.AddComponent<ChannelControl>();
        channel.panel = plate.SceneObject;
        channel.logo_En = ChildNamed(launch.Panel_EN!, "Title");
        channel.logo_Zh = ChildNamed(launch.Panel_CN!, "Title");
        channel.healthNotice = launch.HealthText!.SceneObject;
        channel.text = launch.CopyRightText!.SceneObject;
    }

    /// <summary>
    /// Looks through direct children and takes the first match. First throws when there is none, so
    /// renaming "Title" in Panel without changing the callers stops the scene from building.
    /// </summary>
    private static SceneObject ChildNamed(SceneObject parent, string name) =>
        parent.Transform.Children.First(c => c.SceneObject.Name == name).SceneObject;

    /// <summary>
    /// Builds one language's layout; the language is the suffix of the object names, so "EN" gives
    /// "Panel_EN" and "ProgressBar_EN". The tuple's order must match the order in which
    /// BuildLaunchCanvas assigns it to the script's fields.
    /// </summary>
    private static (SceneObject Panel, Slider Bar, Graphic Figure, Text Loading) Panel(SceneObject canvas, string language, string title)
    {
        SceneObject panel = Ui.Filling("Panel_" + language, canvas).SceneObject;
        Ui.Picture(Ui.Filling("Sky", panel), LaunchTuning.Sky);
        RectTransform titleRect = Ui.Centred("Title", panel, new Vector2(0f, 180f), new Vector2(900f, 120f));
        Ui.Label(titleRect, title, 72, Color.White);

        RectTransform barRect = Ui.Centred("ProgressBar_" + language, panel, LaunchTuning.BarPosition, new Vector2(LaunchTuning.BarWidth, LaunchTuning.BarHeight));
        Ui.Picture(barRect, LaunchTuning.BarBack);
        RectTransform fillArea = Ui.Filling("Fill Area", barRect.SceneObject);
        RectTransform fill = Ui.Filling("Fill", fillArea.SceneObject);
        Ui.Picture(fill, LaunchTuning.BarFill);
        Slider bar = barRect.SceneObject.AddComponent<Slider>();
        bar.FillRect = fill;
        // The bar shows progress and takes no input; its value starts at 0 and is moved by code.
        bar.Interactable = false;
        bar.Value = 0f;

        // The figure starts at the bar's left end and rides its edge.
        var figurePosition = new Vector2(LaunchTuning.BarPosition.X - LaunchTuning.BarWidth / 2f, LaunchTuning.BarPosition.Y + LaunchTuning.FigureLift);
        // With a bar 640 wide centred at (0, -200) and a lift of 50, the figure starts at (-320,
        // -150).
        RectTransform figureRect = Ui.Centred("Loading_" + language, panel, figurePosition, LaunchTuning.FigureSize);
        Image figure = Ui.Drawn(figureRect, PetArt.Picture(PetHouse.Game.House.Pets.AnimalTypes.cat, PetForm.Adult, (int)LaunchTuning.FigureSize.Y));

        // The text is centred 44 below the bar's centre, at y -244, and begins empty.
        RectTransform textRect = Ui.Centred("LoadingText_" + language, panel, LaunchTuning.BarPosition - new Vector2(0f, 44f), new Vector2(400f, 36f));
        Text loading = Ui.Label(textRect, string.Empty, 26, Color.White);
        return (panel, bar, figure, loading);
    }

    private static void BuildLogo()
    {
        Canvas canvas = Ui.ScreenCanvas("LogoCanvas", sortingOrder: 1);
        SceneObject logo = Ui.Centred(LaunchTuning.LogoObjectName, canvas.SceneObject, new Vector2(0f, 40f), new Vector2(220f, 220f)).SceneObject;
        Image owl = Ui.Drawn(logo.GetComponent<RectTransform>()!, Props.Owl(220, LaunchTuning.Logo));
        owl.RaycastTarget = false;

        var controller = new AnimatorController("Logo");
        AnimatorLayer layer = controller.AddLayer("Base");
        var first = new AnimationClip(LaunchTuning.LogoFirstState, LaunchTuning.LogoFirstStateSeconds);
        // The event names its method through nameof, so renaming PlayIntroSound keeps the two in
        // step. It fires 0.1 seconds into the clip, and the controller that has the method is
        // added to this same logo object below.
        first.AddEvent(LaunchTuning.IntroSoundAt, nameof(IntroSoundController.PlayIntroSound));
        // Each state shares its name with its clip. Exit time 1 is the end of the clip, so the
        // logo leaves the first state after 4 seconds and then loops the one-second idle.
        layer.AddState(LaunchTuning.LogoFirstState, first)
            .AddTransition(LaunchTuning.LogoIdleState, exitTime: 1f);
        layer.AddState(LaunchTuning.LogoIdleState, new AnimationClip(LaunchTuning.LogoIdleState, LaunchTuning.LogoIdleSeconds, loop: true));
        layer.DefaultState = LaunchTuning.LogoFirstState;
        Animator animator = logo.AddComponent<Animator>();
        animator.Controller = controller;
        IntroSoundController intro = logo.AddComponent<IntroSoundController>();
        intro.audioPlayer = logo.AddComponent<AudioSource>();
        // The source must stay silent on its own, since the hoot is started by the animation
        // event.
        intro.audioPlayer.PlayOnAwake = false;
        intro.intro = PackedResources.Load<AudioClip>(PackedContent.AudioFolder + LaunchTuning.IntroSound);

        SceneObject holder = Ui.Centred("LoaderBar", canvas.SceneObject, new Vector2(0f, -120f), new Vector2(300f, 24f)).SceneObject;
        Ui.Picture(holder.GetComponent<RectTransform>()!, LaunchTuning.BarFill);
        holder.AddComponent<Text>().FontSize = 18;
        ProgressBar bar = holder.AddComponent<ProgressBar>();

        // The loader is handed the same animator that plays the logo's states, along with the bar
        // and the object that holds it.
        Loader logoLoader = logo.AddComponent<Loader>();
        logoLoader.animator = animator;
        logoLoader.progressBarHolder = holder;
        logoLoader.progressBar = bar;

        // The store's own logo comes with the scene; the plain one is shown on every channel.
        SceneObject storeLogo = Ui.Centred(LaunchTuning.HuaweiGameLogoName, canvas.SceneObject, new Vector2(0f, 40f), new Vector2(220f, 220f)).SceneObject;
        Ui.Drawn(storeLogo.GetComponent<RectTransform>()!, Icons.Button(Icon.Star, LaunchTuning.HuaweiPlate, 220, 220, "StoreLogo")).RaycastTarget = false;
        // The switch object is inactive while its component is added and filled, then turned on,
        // so the component wakes with both logos set. Activating it earlier would let it start
        // with null fields.
        var switcher = new SceneObject("LogoChannelControl", canvas.SceneObject);
        switcher.SetActive(false);
        LogoChannelControl logos = switcher.AddComponent<LogoChannelControl>();
        logos.logo = logo;
        logos.logo_HUAWEI_GAME = storeLogo;
        switcher.SetActive(true);
    }
}
