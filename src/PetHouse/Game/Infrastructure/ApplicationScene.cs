using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;
using PetHouse.CommonUI.Dialogs;
using PetHouse.CommonUI.Screens;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure.Config;
using PetHouse.Services;

namespace PetHouse.Game.Infrastructure;

/// <summary>
/// The game's application object in the launch scene: starts the framework, the native bridge and
/// analytics, plays the title sound, and shows the launch bar for at least 3 seconds before it
/// shows the house, which it builds meanwhile, a part a frame behind the launch screen.
/// </summary>
public sealed class ApplicationScene : QVApplication
{
    public const string FIRST_SCENE_NAME = "Game";
    public const float SPLASH_WAIT_TIME = 3.0f;

    /// <summary>The product name of play-time tracking and the start event.</summary>
    public const string ProductName = "Ridivido";

    public const string LaunchCanvasName = "Canvas";
    public const string FpsCounterName = "FPS Counter";
    public const string TitleSound = "titlesound";

    // The house's load, held until the launch screen has had its time. It begins once the start's
    // own first frames are past (the page's first load, the bundles' first look), so that the
    // house's parts are not built in the same frames.
    private SceneLoadOperation? house;
    private const float BuildHouseFrom = 0.2f;

    private static readonly (float Value, float Wait)[] Steps =
    {
        (0.01f, 0.1f),
        (0.1f, 0.2f),
        (0.2f, 0.5f),
        (0.75f, 0.5f),
        (0.9f, 0.25f),
    };

    protected override bool SuperOnAwake()
    {
        // A duplicate is already on its way out and must start nothing.
        if (!base.SuperOnAwake())
        {
            return false;
        }

        Input.MultiTouchEnabled = false;
        Initialize();
        QVSound2D.PlayEffect(TitleSound, false, 1f, 0f);
        KSUtils.Instance?.StartGame(ProductName);
        KestruneHelper.Track("gameStart", ProductName);
        StartRoutine(nameof(InitPress));
        return true;
    }

    /// <summary>Starts the framework for the channel, the native bridge, analytics and the parental gate.</summary>
    public void Initialize()
    {
        CommonTemplate row = CommonTemplate.ForChannel(QVUtils.GetChannelName());
        QVUtils.Start(row.PACKAGE_NAME);
        QVUtils.SetVorlixNativeAndroidVersion(2);
        _ = DrombUtils.GetCurrentABType();

        AnalyticsSettings analytics = AnalyticsSettings.Current;
        KestruneHelper.Init(analytics.AppId, analytics.SigningKey);

        SceneObject? fps = SceneObject.Find(FpsCounterName);
        if (fps != null)
        {
            DestroyImmediate(fps);
        }

        ParentalGateDialog.Install();
        QVUtils.CallAction_Void(QVUtils.ACTION_VOID_GAME_INIT_COMPLETE, string.Empty);
    }

    /// <summary>Moves the launch bar through its steps, holds the screen for the minimum time, then loads the house.</summary>
    [MessageHandler]
    public IEnumerator InitPress()
    {
        double start = Time.ElapsedAsDouble;
        LaunchSceneScript? launch = SceneObject.Find(LaunchCanvasName)?.GetComponent<LaunchSceneScript>();
        if (launch == null)
        {
            Log.Error("Launch screen \"" + LaunchCanvasName + "\" is missing; the house is not loaded");
            yield break;
        }

        foreach ((float value, float wait) in Steps)
        {
            launch.ProgressTo(value);
            yield return new WaitForSeconds(wait);
            if (house is null && value >= BuildHouseFrom)
            {
                house = SceneManager.LoadSceneAsync(FIRST_SCENE_NAME, LoadSceneMode.Single);
                house?.AllowSceneActivation = false;
            }
        }

        launch.ProgressTo(1f);
        while (Time.ElapsedAsDouble - start < SPLASH_WAIT_TIME)
        {
            yield return null;
        }

        LoadFirstScene();
    }

    /// <summary>Removes this object's sound components and shows the house in place of the launch scene (at the end of this frame).</summary>
    public void LoadFirstScene()
    {
        Destroy(GetComponent<QVSound2D>());
        Destroy(GetComponent<AudioSource>());
        Destroy(GetComponent<AudioListener>());
        if (house is not null)
        {
            house.AllowSceneActivation = true;
        }
        else
        {
            SceneManager.LoadScene(FIRST_SCENE_NAME, LoadSceneMode.Single);
        }
    }
}
