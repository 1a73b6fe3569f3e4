using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Services;
using Quoxabee;
using QuoxabeeRoot = Quoxabee.Quoxabee;

namespace PetHouse.Game.Minigames.Frame;

/// <summary>
/// What every mini-game scene shares, as the base of its controller: the play clock and the
/// "gameStart" / "gameEnd" events under the game's name, the banner, the coin counter and the coins
/// earned in this game, the fade to black and the way back to the house (which then skips its title
/// menu), and the continue or unlock by reward video.
/// </summary>
public abstract class MinigameFrame : Behaviour, IHouseMinigame
{
    /// <summary>Full-screen image of the fade to black (scene data).</summary>
    public Image? imgFade;

    /// <summary>The scene's coin counter (scene data).</summary>
    public CoinsBar? coinsBar;

    /// <summary>Template and canvas of the coins that fly to the counter (scene data).</summary>
    public SceneObject? flyingCoin;
    public SceneObject? canvas;

    /// <summary>Alpha of the fade to black.</summary>
    public float fade;

    /// <summary>Leaving was asked for.</summary>
    public bool goBack;

    /// <summary>The leaving reason "gameEnd" sends.</summary>
    public LeaveReason backType = LeaveReason.Left;

    /// <summary>The coin total when the current game began.</summary>
    public int initialCoinValue;

    private bool houseRequested;

    /// <summary>The game's name for the play clock and the events.</summary>
    public abstract string GameName { get; }

    /// <summary>The key of the game's continue video.</summary>
    public abstract string VideoKey { get; }

    /// <summary>What the continue video is for, as the publisher root records it.</summary>
    public abstract GetFreeType VideoType { get; }

    public SceneObject? FlyingCoinTemplate => flyingCoin;

    public SceneObject? CoinCanvas => canvas;

    /// <summary>True on a frame the device back key asked to leave (Escape down or Menu up).</summary>
    public static bool BackKeyPressed() => Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Menu);

    /// <summary>The coin counter's total with the coins still flying to it, so a result shown at once counts them.</summary>
    public int CoinValue => IsAlive(coinsBar) ? coinsBar.value + coinsBar.CoinsInFlight : SavedData.GetInt(SaveKeys.Coins, 0);

    /// <summary>Coins earned since the game began.</summary>
    public int CoinsCollected => CoinValue - initialCoinValue;

    /// <summary>Whether the house load has been asked for.</summary>
    public bool HouseRequested => houseRequested;

    // At creation: the play clock starts under the game's name, and the coin counter finds the game.
    protected override void Awake()
    {
        HouseNeighbours.minigame = this;
        KSUtils.Instance?.StartMiniGame(GameName);
        KestruneHelper.Track("gameStart", GameName);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(HouseNeighbours.minigame, this))
        {
            HouseNeighbours.minigame = null;
        }
    }

    /// <summary>The banner at a side, without moving the scene's UI.</summary>
    public static void ShowBanner(Common.AdsPosition position) => BannerLogic.ShowBanner(position, false, false);

    /// <summary>The counter shows the saved coins, and the game's earnings count from them.</summary>
    public void StartCoins()
    {
        int coins = SavedData.GetInt(SaveKeys.Coins, 0);
        coinsBar?.SetValue(coins);
        initialCoinValue = coins;
    }

    /// <summary>A new game counts its earnings from the coins there are now.</summary>
    public void RestartCoinCount() => initialCoinValue = CoinValue;

    /// <summary>The results a game hands to its popup: its score, best score and the coins of this game.</summary>
    public RewardData CreateRewardData(int score, int highscore) => new()
    {
        score = score,
        highscore = highscore,
        coinsCollected = CoinsCollected,
    };

    /// <summary>A leave button: the click sound, then the fade out to the house.</summary>
    public void AskToLeave()
    {
        SoundController.Play(Sounds.ButtonClick);
        goBack = true;
    }

    /// <summary>
    /// One frame of leaving: the fade to black grows by the frame time; once black, the interstitial
    /// is asked for, the play clock ends, "gameEnd" is sent with the play time and the reason, the coins
    /// still flying are counted and saved, and the house (or <paramref name="target"/>) loads. True once it was asked for.
    /// </summary>
    public bool StepLeaving(float dt, Scenes target = Scenes.Game)
    {
        if (houseRequested)
        {
            return true;
        }

        if (GlobalMessage.IsActive())
        {
            GlobalMessage.Hide();
        }

        fade = MathF.Min(1f, fade + dt);
        if (IsAlive(imgFade))
        {
            imgFade.Color = new Color(0f, 0f, 0f, fade);
        }

        if (fade < 1f)
        {
            return false;
        }

        houseRequested = true;
        Common.ShowChartBoostOutGame();
        KSUtils? clock = KSUtils.Instance;
        clock?.EndMiniGame(GameName);
        double seconds = clock?.playminigametime ?? 0d;
        KestruneHelper.Track("gameEnd", GameName, seconds, (int)backType);
        coinsBar?.PayCoinsInFlight();
        SavedData.Save();
        SceneManager.LoadScene((int)target);
        return true;
    }

    /// <summary>Asks for the game's continue video.</summary>
    public VideoRequest RequestVideo() => RequestVideo(VideoKey, VideoType);

    /// <summary>
    /// Asks for a reward video: granted at once in the test channel (a build setting); otherwise the
    /// publisher root learns what it is for, and with no video to be had the toast shows.
    /// </summary>
    public static VideoRequest RequestVideo(string key, GetFreeType type)
    {
        if (Common.CHANNEL_TEST)
        {
            return VideoRequest.Granted;
        }

        if (QuoxabeeRoot.instance is { } root)
        {
            root.getFreeType = type;
        }

        if (!Common.IsGetFreeRewardVideoReady())
        {
            GlobalMessage.Show();
            return VideoRequest.NotReady;
        }

        QVUtils.PlayGetFreeRewardVideo(key, true);
        return VideoRequest.Started;
    }

    /// <summary>Polls the game's continue video.</summary>
    public VideoAnswer PollVideo() => PollVideo(VideoKey);

    /// <summary>Reads and clears the outcome of the video with <paramref name="key"/>; another key's result is left alone.</summary>
    public static VideoAnswer PollVideo(string key)
    {
        if (QuoxabeeRoot.instance is not { } root)
        {
            return VideoAnswer.None;
        }

        string? outcome = root.currentGetFreeKey;
        if (outcome == key)
        {
            root.currentGetFreeKey = string.Empty;
            return VideoAnswer.Granted;
        }

        if (outcome == QuoxabeeRoot.GET_FREE_FAILED)
        {
            root.currentGetFreeKey = string.Empty;
            return VideoAnswer.Failed;
        }

        return VideoAnswer.None;
    }
}
