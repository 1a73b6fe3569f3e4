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
/// loads the house.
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
        }

        launch.ProgressTo(1f);
        while (Time.ElapsedAsDouble - start < SPLASH_WAIT_TIME)
        {
            yield return null;
        }

        LoadFirstScene();
    }

    /// <summary>Removes this object's sound components and loads the house in place of the launch scene.</summary>
    public void LoadFirstScene()
    {
        Destroy(GetComponent<QVSound2D>());
        Destroy(GetComponent<AudioSource>());
        Destroy(GetComponent<AudioListener>());
        SceneManager.LoadScene(FIRST_SCENE_NAME, LoadSceneMode.Single);
    }
}
