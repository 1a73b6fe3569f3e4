/*
 * Runs the container launcher inside a ContentGame and checks the objects, switches and log state
 * it leaves behind. The constructor registers the settings asset and both templates first, because
 * Launch adds the launcher and steps frames until IsLaunched turns true. A test that needs other
 * settings changes them before it calls Launch.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using PetHouse.DevTools;
using PetHouse.Framework;
using PetHouse.Tests.Content;
using Xunit;

namespace PetHouse.Tests.Framework;

/// <summary>The framework's container launcher brings the services up in order and sets up logging and the two switches.</summary>
public sealed class EngynGameLauncherTests : IDisposable
{
    private readonly ContentGame content = new();
    /// <summary>
    /// The registered factory returns this same instance, so the launcher sees changes made before
    /// Launch and a test can read back what the launcher wrote into it.
    /// </summary>
    private readonly SettingAsset settings = new();

    public EngynGameLauncherTests()
    {
        PackedResources.Register("SettingAsset", () => settings);
        PackedResources.Register(EngynGameLauncher.ApplicationTemplate, static () =>
        {
            SceneObject app = SceneObject.CreateDetached("App");
            app.AddComponent<QVApplication>();
            return app;
        });
        PackedResources.Register("Assets/MainApp/Prefabs/GameLaunch", static () => SceneObject.CreateDetached("MainAppStart"));
    }

    public void Dispose()
    {
        // The flag is static and a launch with logging off leaves it false, which would carry over
        // into later tests.
        Log.Enabled = true;
        content.Dispose();
    }

    private EngynGameLauncher Launch()
    {
        EngynGameLauncher launcher = new SceneObject("Launcher").AddComponent<EngynGameLauncher>();
        Assert.True(content.StepUntil(() => launcher.IsLaunched), "the launcher did not finish");
        return launcher;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLauncherMakesOneApplicationObjectTheMainAppsLaunchObjectAndBothSwitches(bool appAlreadyThere)
    {
        if (appAlreadyThere)
        {
            // With an application object already in the scene the launcher must not add a second
            // one, since the count below has to be one in both cases.
            new SceneObject("Existing").AddComponent<QVApplication>();
        }

        EngynGameLauncher launcher = Launch();

        Assert.Single(SceneObject.FindObjectsOfType<QVApplication>());
        Assert.Equal("MainAppStart(Clone)", launcher.LaunchObject?.Name);
        Assert.NotNull(SceneObject.Find(EngynGameLauncher.LogSwitchName)?.GetComponent<RuntimeDebug>());
        Assert.Equal(DevToolsLauncher.ConsoleSequence, SceneObject.Find(DevToolsLauncher.ConsoleSwitchName)!.GetComponent<RuntimeDebug>()!.CommandPositions);
        Assert.True(PetHouse.CommonUI.Promotion.PromoteManager.isPromoteLogEnabled);
        Assert.True(PetHouse.Content.ContentSettings.IsNeedHotFix);
    }

    [Fact]
    public void WithLoggingOffTheNoticeIsStillWrittenAndLoggingGoesOffRightAfterIt()
    {
        settings.IsLogEnabled = false;

        Launch();

        // The notice must be in the log although logging ends up off, so the launcher has to write
        // it before it clears Log.Enabled.
        Assert.True(content.Game.LogContains(EngynGameLauncher.LogOffNotice, LogLevel.Error));
        Assert.False(Log.Enabled);
    }

    [Theory]
    [InlineData(new CommandPosEnum[0], new[] { CommandPosEnum.LeftBottom, CommandPosEnum.LeftBottom, CommandPosEnum.Top, CommandPosEnum.Left, CommandPosEnum.Right })]
    [InlineData(new[] { CommandPosEnum.Top, CommandPosEnum.Top }, new[] { CommandPosEnum.Top, CommandPosEnum.Top })]
    public void TheLogSwitchUsesTheSettingsSequenceAndTheBuiltInOneOnlyForAnEmptyList(CommandPosEnum[] configured, CommandPosEnum[] used)
    {
        settings.IsLogEnabled = true;
        settings.CommandPostions = [.. configured];

        Launch();

        // An empty list is replaced by the five built-in positions in the settings object itself,
        // not only in the switch. A list with entries, such as Top, Top, stays as it is.
        Assert.Equal(used, settings.CommandPostions);
        Assert.Equal(used, SceneObject.Find(EngynGameLauncher.LogSwitchName)!.GetComponent<RuntimeDebug>()!.CommandPositions);
        Assert.True(content.Game.LogContains(EngynGameLauncher.LogOnNotice, LogLevel.Error));
        Assert.True(Log.Enabled);
    }
}
