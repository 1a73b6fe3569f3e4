/*
 * Builds two small sub-game packs, starts them through GameManager and checks which Lua machine is
 * alive and which game's scripts it runs. The scripts keep their counts in Lua globals, so a kept
 * machine shows its old counts and a new one begins again. Start drives a launch to its callback,
 * and SubGame and EvalSubGame then look into the machine that is current at that moment. The last
 * tests cover how the download address of a sub-game gets its version.
 */
using AssetBundlePacker;
using Engine.Core;
using Engine.Resources;
using PetHouse.Content.Bundles;
using PetHouse.Content.Packing;
using PetHouse.Content.Remote;
using PetHouse.Scripting;
using Xunit;

namespace PetHouse.Tests.Scripting;

/// <summary>Starting sub-games: their scripts come from their own pack, the machine follows the folder, and leaves with it.</summary>
public sealed class GameManagerTests : IDisposable
{
    private readonly ScriptRig rig = new();

    /// <summary>
    /// Both games ship the same script names under their own folders and differ in the value of
    /// "which", so a test can tell whose pack was loaded. The bundle manager must finish its launch
    /// before a game is started.
    /// </summary>
    public GameManagerTests()
    {
        foreach (string game in new[] { "game001", "game002" })
        {
            new PackBuilder()
                .AddBundle(game + "/scripts", b => b
                    .Text($"Assets/Game/{game}/LuaScripts/CommonMain.lua.txt", "frames = 0 function Update() frames = frames + 1 end")
                    .Text($"Assets/Game/{game}/LuaScripts/GameMain.lua.txt", $"GameMain = {{}} function GameMain.Start() starts = (starts or 0) + 1 which = \"{game}\" end")
                    .Text($"Assets/Game/{game}/Scripts/Ball.lua.txt", "local C = {} function C.New() return {} end return C"))
                .Write(rig.Content.Shipped(game));
        }

        Assert.True(rig.Content.StepUntil(AssetBundleManager.Instance!.WaitForLaunch));
    }

    public void Dispose() => rig.Dispose();

    private static LuaVm SubGame => LumoManager.Instance!.GetLuaEnv()!;

    /// <summary>
    /// Lua integers arrive as long, which is why the tests compare with 1L and cast to long.
    /// </summary>
    private static object? EvalSubGame(string expression) => SubGame.DoString("return " + expression, "test").FirstOrDefault();

    /// <summary>
    /// Subscribes before StartGame so that a callback raised inside the call is counted too, and
    /// unsubscribes afterwards so that a later Start counts just its own. Returns the number of
    /// callbacks seen.
    /// </summary>
    private int Start(string game)
    {
        int calls = 0;
        void Started() => calls++;
        GameManager manager = GameManager.Instance!;
        manager.onStartGameCallback += Started;
        manager.StartGame(game);
        Assert.True(rig.Content.StepUntil(() => calls > 0), "the sub-game did not start");
        manager.onStartGameCallback -= Started;
        return calls;
    }

    [Fact]
    public void ASubGameRunsItsOwnPacksScriptsAndStartingItAgainKeepsItsMachine()
    {
        Start("game001");
        LuaVm first = SubGame;

        Assert.Equal("game001", EvalSubGame("which"));
        Assert.Equal("game001", LumoManager.CurrentGameFolder);
        Assert.True(LumoManager.HasGameStart);
        rig.Game.Step(3);
        Assert.True((long)EvalSubGame("frames")! >= 3);

        // The second start still raises the callback once, but GameMain.Start does not run again:
        // "starts" stays at 1 in the same machine.
        Assert.Equal(1, Start("game001"));
        Assert.Same(first, SubGame);
        Assert.Equal(1L, EvalSubGame("starts"));

        Start("game002");
        Assert.True(first.IsDisposed);
        Assert.Equal("game002", EvalSubGame("which"));
        // The count is 1 again because it lives in the new machine, not because it was carried
        // over.
        Assert.Equal(1L, EvalSubGame("starts"));
    }

    [Fact]
    public void TwentyLaunchesAndLeavesOfASubGameLeaveNoMachineBehind()
    {
        // LiveCount covers machines other than the sub-game's, so the loop compares with this
        // starting value instead of zero.
        int before = LuaVm.LiveCount;
        for (int i = 0; i < 20; i++)
        {
            Start(i % 2 == 0 ? "game001" : "game002");
            Assert.Equal(before + 1, LuaVm.LiveCount);
            var ball = new SceneObject("Ball");
            // The object stays inactive until luaScript is set, so its script is in place when it
            // wakes.
            ball.SetActive(false);
            LuaBehaviour script = ball.AddComponent<LuaBehaviour>();
            // The relative path resolves inside the current game's folder, so even rounds load
            // game001's Ball and odd rounds game002's.
            script.luaScript = ResourcesManager.LoadByRelativePath(typeof(TextAsset), "Scripts/Ball.lua.txt") as TextAsset;
            ball.SetActive(true);
            Assert.NotNull(script.GetTable());
            rig.Game.Step();

            SceneObject.Destroy(ball);
            rig.Game.Step();
            LumoManager.Instance!.QuitGame();
            LumoManager.Instance.DestroySelf();
            // The machine count is read after this frame, once the destruction has taken effect.
            rig.Game.Step();
            Assert.Equal(before, LuaVm.LiveCount);
        }

        Assert.Null(LumoManager.Current);
    }

    /// <summary>
    /// The rows cover the game's own version 3, the same address with a trailing slash, a game
    /// missing from the summary that falls back to mainapp's 7, and a negative version that becomes
    /// 0.
    /// </summary>
    public static TheoryData<string, string, string> Addresses => new()
    {
        // summary, server address, address of game001's bundles
        { """{"mainapp":{"version":7},"gameconfig":{"game001":{"version":3}}}""", "http://cdn/content", "http://cdn/content/game/game001/3/AssetBundle/" },
        { """{"mainapp":{"version":7},"gameconfig":{"game001":{"version":3}}}""", "http://cdn/content/", "http://cdn/content/game/game001/3/AssetBundle/" },
        { """{"mainapp":{"version":7},"gameconfig":{"other":{"version":3}}}""", "http://cdn/content", "http://cdn/content/game/game001/7/AssetBundle/" },
        { """{"mainapp":{"version":7},"gameconfig":{"game001":{"version":-3}}}""", "http://cdn/content", "http://cdn/content/game/game001/0/AssetBundle/" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void TheSubGameAddressTakesTheSummarysVersionOfTheGameElseOfTheMainApp(string summary, string url, string expected)
    {
        Assert.True(SummaryModel.HandleJson(summary));
        GameManager.Instance!.Startup();

        Assert.Equal(expected, GameManager.CalcAssetBundleDownloadURLBySubGame(url, "game001"));
        // After Startup the hook in Common must give the same address as the direct call.
        Assert.Equal(expected, Common.GetAssetBundleDownloadURLBySubGameFunc!(url, "game001"));
    }

    [Fact]
    public void WithoutASummaryTheAddressTakesTheVersionOfTheMainPackThatRuns() =>
        Assert.Equal(
            $"http://cdn/game/game001/{AssetBundleManager.Instance!.Version}/AssetBundle/",
            GameManager.CalcAssetBundleDownloadURLBySubGame("http://cdn", "game001"));
}
