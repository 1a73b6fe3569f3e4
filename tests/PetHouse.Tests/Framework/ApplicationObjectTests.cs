/*
 * Checks that QVApplication stays a single, persistent object that passes native lifecycle events
 * on to its subscribers. Scenes built by the tests create the component, and
 * QVApplication.AppInstance then gives access to the surviving one. Destruction of a duplicate,
 * scene loads and native events take effect over frames, so the tests step the game before they
 * look at the result.
 */
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Scenes;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class ApplicationObjectTests : IDisposable
{
    private readonly BridgeGame bridge = new(withApplication: false);

    public void Dispose() => bridge.Dispose();

    /// <summary>A launch component whose own start-up must not run on a duplicate.</summary>
    private sealed class LaunchApp : QVApplication
    {
        /// <summary>
        /// Static, so both components write to one list and entries outlive a test; the test that
        /// reads it clears it first.
        /// </summary>
        public static List<string> Journal { get; } = new();

        protected override bool SuperOnAwake()
        {
            // The base call decides whether this component is the live instance. On false the
            // override must return before any start-up work of its own, or a duplicate would
            // initialise a second time.
            if (!base.SuperOnAwake())
            {
                Journal.Add("duplicate");
                return false;
            }

            Journal.Add("started");
            return true;
        }

        protected override void OnApplicationStart() => Journal.Add("application start");
    }

    [Fact]
    public void TheFirstInstanceKeepsTheNameFrameRateAndSoundPlayerAndTheSecondIsDestroyed()
    {
        LaunchApp.Journal.Clear();
        QVApplication? first = null;
        QVApplication? second = null;
        bridge.Game.BuildScene("Launch", _ =>
        {
            first = new SceneObject("first").AddComponent<LaunchApp>();
            second = new SceneObject("second").AddComponent<LaunchApp>();
        });

        // Checked before any step: the duplicate has already been refused during scene building,
        // but its object is still waiting to be destroyed.
        Assert.Same(first, QVApplication.AppInstance);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(bridge.Game.LogContains("KRLibrary: There can be only one instance for QVApplication. This gameObject would be destroyed", LogLevel.Error));
        Assert.Equal(new[] { "started", "duplicate" }, LaunchApp.Journal);

        bridge.Step();
        // Uses the engine's == operator, which reports a destroyed object as null although the
        // variable still holds a reference.
        Assert.True(second == null);
        // The object was created as "first", so the component has renamed its own scene object.
        Assert.Equal(QVApplication.ObjectName, first!.SceneObject.Name);
        Assert.NotNull(first.GetComponent<QVSound2D>());
        Assert.Single(SceneObject.FindObjectsOfType<QVSound2D>());
        // The application start hook runs only after awakening, and once, because the duplicate
        // never reaches it.
        Assert.Equal(new[] { "started", "duplicate", "application start" }, LaunchApp.Journal);
    }

    [Fact]
    public void LifecycleEventsArriveFromTheNativeLayerAndNobodySubscribedIsFine()
    {
        bridge.Game.BuildScene("Launch", _ => new SceneObject("app").AddComponent<QVApplication>());
        bridge.Layer.EnterBackground();
        bridge.Step();
        // With no subscriber the event must pass without even a warning in the log.
        Assert.DoesNotContain(bridge.Game.LogEntries, e => e.Level >= LogLevel.Warning);

        var heard = new List<string>();
        QVApplication.AppInstance!.onApplicationDidEnterBackground += () => heard.Add("background");
        QVApplication.AppInstance.onApplicationWillEnterForeground += () => heard.Add("foreground");
        // Both changes are made before one step, so they must arrive within it and in the order
        // they were made.
        bridge.Layer.EnterBackground();
        bridge.Layer.EnterForeground();
        bridge.Step();

        Assert.Equal(new[] { "background", "foreground" }, heard);
    }

    [Fact]
    public void TheObjectItsSubscriptionsAndItsSoundPlayerSurviveASceneLoad()
    {
        bridge.Game.Runtime.RegisterScene("Game", 1, _ => new SceneObject("house"));
        bridge.Game.BuildScene("Launch", _ => new SceneObject("app").AddComponent<QVApplication>());
        var heard = new List<string>();
        // Subscribed before the scene change on purpose: hearing the event afterwards proves that
        // the same instance survived, not a new one under the same name.
        QVApplication.AppInstance!.onApplicationDidEnterBackground += () => heard.Add("background");

        SceneManager.LoadScene("Game");
        bridge.Step(2);
        bridge.Layer.EnterBackground();
        bridge.Step();

        Assert.NotNull(SceneObject.Find("house"));
        Assert.NotNull(SceneObject.Find(QVApplication.ObjectName)?.GetComponent<QVSound2D>());
        Assert.Equal(new[] { "background" }, heard);
    }

    [Fact]
    public void ALaterLaunchSceneDoesNotReplaceTheLiveInstance()
    {
        bridge.Game.Runtime.RegisterScene("Launch", 0, _ => new SceneObject("app").AddComponent<QVApplication>());
        bridge.Game.LoadScene("Launch");
        QVApplication first = QVApplication.AppInstance!;

        // Loading the scene again builds a second QVApplication. The live one must win, and the
        // steps give the newcomer time to disappear before the count.
        SceneManager.LoadScene("Launch");
        bridge.Step(3);

        Assert.Same(first, QVApplication.AppInstance);
        Assert.Single(SceneObject.FindObjectsOfType<QVApplication>());
    }
}
