/*
 * Runs the basketball game as a state machine. Start picks the skins and decides on endless mode,
 * then Update waits in Init until the pets are ready and calls BeginIntro, which leads through
 * InitLevel into LevelTransition and then Gameplay. InitLevel is the gate for each level: it ends
 * the game as won or lost, or sets up the next basket. IncreaseLevel has to run before it, because
 * InitLevel reads currentLevel. After an ending, Restart begins again from level 0, while
 * PartialRestart brings the pets back at the same level.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Minigames.Frame;
using Quoxabee;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>
/// The basketball scene: three grown pets are the balls, shot from a cannon at a basket. A clear
/// shot pays the level's coins and moves on a level; trophy levels end the game as won; with every
/// trophy won the game runs on random levels for a high score; the last pet out offers a continue
/// for a video.
/// </summary>
public sealed partial class BasketballGameController : MinigameFrame
{
    public const string GameTitle = "Basketball";
    public const string ContinueVideoKey = "purchase_live_Basketball";

    public static BasketballGameController? instance;

    public Transform? leftWall;
    public Transform? rightWall;
    public BasketballProgress? progress;
    public SceneObject? coinHitFX;
    public SceneObject? cannonShotFX;
    public PopupController? popupWin;
    public PopupController? popupLose;
    public PopupController? popupWatchAd;
    public SceneObject? basketLarge;
    public SceneObject? basketMedium;
    public SceneObject? basketSmall;
    public SceneObject? basketFrame;
    public SceneObject? activeBasket;
    /// <summary>
    /// Begin and end points are local positions, filled by SetBasketSize and SetBasketPosition and
    /// read by the transition; the end points are also where the swing starts.
    /// </summary>
    public Vector3 basketFrameBeginPos;
    public Vector3 activeBasketBeginPos;
    public Vector3 basketFrameEndPos;
    public Vector3 activeBasketEndPos;
    public BasketballCannon? cannon;
    public BasketballGameState state;
    /// <summary>
    /// Index into levelData. In normal play it is also the score, and it may reach
    /// levelData.Length, which InitLevel treats as a win.
    /// </summary>
    public int currentLevel;
    /// <summary>
    /// Levels cleared in endless mode, where currentLevel is random and can't serve as a score.
    /// </summary>
    public int endlessLevelCount;
    /// <summary>
    /// The full set of pets, from which gamePlayAnimals is refilled on each restart.
    /// </summary>
    public List<BasketballAnimal> animals = [];
    public List<Transform> waitingSpots = [];
    public LevelData[] levelData = [];
    /// <summary>
    /// Pets still in play, in shooting order. An empty list means the game is lost.
    /// </summary>
    public List<BasketballAnimal> gamePlayAnimals = [];
    public List<AnimalTypes> skinNames = [];
    public List<AnimalTypes> availableSkins = [];
    public float slowSpeed = 2f;
    public float fastSpeed = 4f;
    public float amplitude = 1.6f;
    public float speed;
    /// <summary>
    /// Seconds for the slide, and again for the height change.
    /// </summary>
    public float levelTransitionTime = 0.8f;
    public float posXTimer;
    public float posYTimer;
    public float lerpTimer;

    /// <summary>The level indices that carry a trophy, in the order the trophies are won (scene data).</summary>
    public int[] trophieLevels = [];
    public bool endlessMode;

    private BasketballReward? activeReward;
    private bool firstLevelShown;
    /// <summary>
    /// Keeps Update idle until Start has finished its set-up.
    /// </summary>
    private bool started;

    static BasketballGameController() => StaticState.Register(static () => instance = null);

    public override string GameName => GameTitle;

    public override string VideoKey => ContinueVideoKey;

    public override GetFreeType VideoType => MinigameCatalogue.Basketball.Video;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Only the current holder clears the reference, so destroying an older controller can't
        // wipe out a newer one.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The level row being played, or none past the table's end.</summary>
    public LevelData? CurrentLevelData => currentLevel >= 0 && currentLevel < levelData.Length ? levelData[currentLevel] : null;

    /// <summary>
    /// Prepares the scene once. InitTrophy reads trophieLevels through instance, so instance must
    /// be set before it is called.
    /// </summary>
    protected override void Start()
    {
        ShowBanner(Common.AdsPosition.Top);
        endlessMode = false;
        float h = HalfVisibleWidth();
        if (leftWall is not null)
        {
            Vector3 p = leftWall.Position;
            // Each wall sits 2 units beyond the view's edge. An orthographic size of 5 and an
            // aspect of 0.5 give h = 2.5, so the walls stand at -4.5 and 4.5.
            leftWall.Position = new Vector3(-2f - h, p.Y, p.Z);
            if (rightWall is not null)
            {
                rightWall.Position = new Vector3(h + 2f, leftWall.Position.Y, leftWall.Position.Z);
            }
        }

        ChangeSoundtrack();
        availableSkins = [];
        skinNames = [AnimalTypes.hamster];
        instance = this;
        state = BasketballGameState.Init;
        StartCoins();
        CollectSkins();
        InitGameAnimals();
        if (progress is not null)
        {
            progress.InitTrophy();
            // The progress bar turns inactive once the saved trophy count covers its trophy
            // pictures; from then on levels are drawn at random.
            if (!progress.isActive)
            {
                endlessMode = true;
            }
        }

        started = true;
    }

    /// <summary>Half the visible width of the main camera.</summary>
    public static float HalfVisibleWidth() => Camera.Main is { } camera ? camera.OrthographicSize * camera.Aspect : 0f;

    /// <summary>
    /// Fills skinNames up to three: the hamster, already in the list, plus two grown kinds.
    /// </summary>
    private void CollectSkins()
    {
        for (int k = 0; k < 20; k++)
        {
            var kind = (AnimalTypes)k;
            // Growth is saved under the kind's own name, and a missing entry reads as -1, so it
            // isn't taken for an adult.
            if (kind != AnimalTypes.hamster && SavedData.GetInt(kind.ToString(), -1) == (int)AnimalLifeTypes.Adult)
            {
                availableSkins.Add(kind);
            }
        }

        while (skinNames.Count < 3)
        {
            // Two different kinds are needed to fill both places. With just one, the draw would
            // repeat for ever once it was used, so cat fills the gaps, even twice.
            if (availableSkins.Count < 2)
            {
                skinNames.Add(AnimalTypes.cat);
            }
            else
            {
                AnimalTypes pick = availableSkins[Rng.Range(0, availableSkins.Count)];
                // A repeated draw is dropped and the loop tries again, so drawn skins differ.
                if (!skinNames.Contains(pick))
                {
                    skinNames.Add(pick);
                }
            }
        }
    }

    public void InitGameAnimals()
    {
        // A copy, so that MountNextAnimal can remove pets without shrinking animals.
        gamePlayAnimals = [.. animals];
        for (int i = 0; i < gamePlayAnimals.Count; i++)
        {
            // Earlier pets get higher numbers: three pets receive 3, 2 and 1.
            gamePlayAnimals[i].InitOffSreenPosition(gamePlayAnimals.Count - i);
        }
    }

    /// <summary>
    /// Hands out the names CollectSkins chose, by position. It runs only when Init ends, so pets
    /// keep their skins through restarts. With too few names no pet is changed.
    /// </summary>
    public void SetRandomSkins()
    {
        if (skinNames.Count < gamePlayAnimals.Count)
        {
            return;
        }

        for (int i = 0; i < gamePlayAnimals.Count; i++)
        {
            gamePlayAnimals[i].SetSkin(skinNames[i].ToString());
        }
    }

    /// <summary>
    /// Sends the pets to their waiting spots and starts the level. Restart and PartialRestart come
    /// through here too, after refilling the pets.
    /// </summary>
    public void BeginIntro()
    {
        for (int i = 0; i < gamePlayAnimals.Count; i++)
        {
            BasketballAnimal pet = gamePlayAnimals[i];
            if (i < waitingSpots.Count)
            {
                pet.SetTarget(waitingSpots[i]);
                pet.GoToTarget(0f);
            }

            foreach (BasketballAnimal other in animals)
            {
                // Pets must pass through one another on their way, so each pair's collision is
                // switched off; pets without a collider are skipped.
                if (pet.myCollider is not null && other.myCollider is not null && other != pet)
                {
                    Physics.IgnoreCollision(pet.myCollider, other.myCollider);
                }
            }
        }

        // Must come before InitLevel, which returns at once if the state is still Win or Lose from
        // the last game.
        state = BasketballGameState.Intro;
        InitLevel();
    }

    protected override void Update()
    {
        if (!started)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (BackKeyPressed())
        {
            goBack = true;
        }

        switch (state)
        {
            case BasketballGameState.Init:
                // The count check matters because TrueForAll is true for an empty list.
                if (gamePlayAnimals.Count > 0 && gamePlayAnimals.TrueForAll(a => a.state == BasketballAnimalState.Ready))
                {
                    SetRandomSkins();
                    BeginIntro();
                }

                // Init, LevelTransition and WatchAdToContinue return before the goBack check, so a
                // back press in them is remembered and acted on in a later state.
                return;
            case BasketballGameState.LevelTransition:
                StepTransition(dt);
                return;
            case BasketballGameState.WatchAdToContinue:
                if (PollVideo() == VideoAnswer.Granted)
                {
                    PartialRestart();
                }

                return;
        }

        if (goBack)
        {
            StepLeaving(dt);
            return;
        }

        if (state == BasketballGameState.Intro && cannon is not null && cannon.state == CannonSeatState.Equipped)
        {
            state = BasketballGameState.Gameplay;
        }
        else if (state == BasketballGameState.Gameplay)
        {
            StepMovement(dt);
        }
    }

    public void ChangeSoundtrack() => MusicController.instance?.PlayBasketballSoundtrack();

    public void BeginGameplay() => state = BasketballGameState.Gameplay;

    public void InitLevel()
    {
        if (state is BasketballGameState.Win or BasketballGameState.Lose or BasketballGameState.Exit)
        {
            return;
        }

        // The trophy check comes first because it also saves the trophy, and clearing the level
        // with the last pet still counts as a win.
        if (TryGiveTrophy() || currentLevel >= levelData.Length)
        {
            GameComplete();
        }
        else if (gamePlayAnimals.Count == 0)
        {
            GameLose();
        }
        else
        {
            SetBasketSize();
            SetReward();
            SetBasketPosition();
            posYTimer = 0f;
            state = BasketballGameState.LevelTransition;
        }
    }

    /// <summary>
    /// Awards the trophy for currentLevel if it isn't owned yet, and returns true when the game
    /// should end as won.
    /// </summary>
    public bool TryGiveTrophy()
    {
        if (endlessMode)
        {
            return false;
        }

        foreach (int level in trophieLevels)
        {
            string owned = SaveKeys.TrophyOwned(level);
            // An owned trophy doesn't stop play. If level 5 carries one, the first arrival there
            // ends the game; later runs go straight on.
            if (SavedData.GetInt(owned, 0) == 1 || level != currentLevel)
            {
                continue;
            }

            SavedData.SetInt(owned, 1);
            SavedData.SetInt(SaveKeys.ScrollToTrophy, 1);
            int won = SavedData.GetInt(SaveKeys.TrophyLevel, 0);
            // The saved count is capped at the number of trophy levels.
            if (won < trophieLevels.Length)
            {
                SavedData.SetInt(SaveKeys.TrophyLevel, won + 1);
            }

            return true;
        }

        return false;
    }

    /// <summary>The saved key that marks the trophy of a level as won.</summary>

    public void CheckGameState()
    {
        if (state is BasketballGameState.Win or BasketballGameState.Lose or BasketballGameState.Exit)
        {
            return;
        }

        // Same order as InitLevel, so finishing the table beats running out of pets, but no trophy
        // is given here.
        if (currentLevel >= levelData.Length)
        {
            GameComplete();
        }
        else if (gamePlayAnimals.Count == 0)
        {
            GameLose();
        }
    }

    public void IncreaseLevel()
    {
        if (endlessMode)
        {
            // The table's last row is never drawn (kept as it always played).
            currentLevel = Rng.Range(0, levelData.Length - 1);
            endlessLevelCount += 1;
        }
        else
        {
            currentLevel += 1;
        }
    }

    /// <summary>
    /// Drops the pets marked for removal and moves the rest up: when the first of three goes, the
    /// second takes spot 0 and the third spot 1.
    /// </summary>
    public void MountNextAnimal()
    {
        gamePlayAnimals.RemoveAll(a => a.state == BasketballAnimalState.RemoveFromScreen);
        for (int i = 0; i < gamePlayAnimals.Count && i < waitingSpots.Count; i++)
        {
            gamePlayAnimals[i].SetTarget(waitingSpots[i]);
            gamePlayAnimals[i].GoToTarget(0f);
        }
    }

    /// <summary>
    /// CreateRewardData also saves a new best score, so anything that compares against the old best
    /// has to do so before this call.
    /// </summary>
    public void GameComplete()
    {
        backType = LeaveReason.Finished;
        ShowPopup(popupWin, CreateRewardData());
        SoundController.Play(Sounds.BasketBallWin);
        state = BasketballGameState.Win;
    }

    public void GameLose()
    {
        // A new endless record ends as a win, with no continue offered. With a best of 7, a count
        // of 8 wins, while 7 brings up the video popup.
        if (endlessMode && SavedData.GetInt(SaveKeys.BasketballHighscore, 0) < endlessLevelCount)
        {
            GameComplete();
            return;
        }

        ShowWatchAdPopUp();
    }

    /// <summary>Continue popup: watch the video.</summary>
    public void ShowAd()
    {
        // Granted continues at once; Started leaves Update to poll for the answer. Other results
        // leave the state and popup as they are.
        switch (RequestVideo())
        {
            case VideoRequest.Granted:
                PartialRestart();
                break;
            case VideoRequest.Started:
                state = BasketballGameState.WatchAdToContinue;
                break;
        }
    }

    /// <summary>Continue popup: decline.</summary>
    public void UserCancelWatchAdPopUp()
    {
        HideWatchAdPopUp();
        ShowPopup(popupLose, CreateRewardData());
        SoundController.Play(Sounds.JumperFallDown);
        state = BasketballGameState.Lose;
    }

    /// <summary>
    /// Continues with a full set of pets. Level, endless count, coins and progress bar keep their
    /// values.
    /// </summary>
    private void PartialRestart()
    {
        ShowBanner(Common.AdsPosition.Top);
        HideWatchAdPopUp();
        InitGameAnimals();
        BeginIntro();
    }

    /// <summary>Win and lose popups: play again.</summary>
    public void Restart()
    {
        // Once the player is leaving, a late tap on the button must not start a new game.
        if (goBack)
        {
            return;
        }

        ShowBanner(Common.AdsPosition.Top);
        SoundController.Play(Sounds.ButtonClick);
        Common.ShowChartBoostOutGame();
        Hide(popupWin);
        Hide(popupLose);
        Hide(popupWatchAd);
        endlessLevelCount = 0;
        currentLevel = 0;
        RestartCoinCount();
        progress?.Restart();
        InitGameAnimals();
        BeginIntro();
    }

    public void ExitGame()
    {
        // In Exit, InitLevel and CheckGameState do nothing, so no popup or new level interrupts
        // leaving.
        state = BasketballGameState.Exit;
        LoadHome();
    }

    public void LoadHome() => AskToLeave();

    public bool ShowWatchAdPopUp()
    {
        if (popupWatchAd is null)
        {
            return false;
        }

        popupWatchAd.SceneObject.SetActive(true);
        return true;
    }

    public void HideWatchAdPopUp() => Hide(popupWatchAd);

    public RewardData CreateRewardData()
    {
        int best = SavedData.GetInt(SaveKeys.BasketballHighscore, 0);
        // Both modes share one saved best: levels cleared in endless mode, the level index reached
        // otherwise.
        int value = endlessMode ? endlessLevelCount : currentLevel;
        if (best < value)
        {
            SavedData.SetInt(SaveKeys.BasketballHighscore, value);
            best = value;
        }

        return CreateRewardData(value, best);
    }

    public void DebugClearData()
    {
        SavedData.SetInt(SaveKeys.BasketballHighscore, 0);
        SavedData.SetInt(SaveKeys.TrophyLevel, 0);
        SavedData.SetInt(SaveKeys.AllTrophiesCollected, 0);
        foreach (int level in trophieLevels)
        {
            SavedData.SetInt(SaveKeys.TrophyOwned(level), 0);
        }
    }

    private static void ShowPopup(PopupController? popup, RewardData data)
    {
        if (popup is null)
        {
            return;
        }

        // Data goes in before the popup is shown, so it never appears with the last game's result.
        popup.InitPopupData(data);
        popup.SceneObject.SetActive(true);
    }

    private static void Hide(PopupController? popup)
    {
        if (popup is not null && popup.SceneObject.ActiveSelf)
        {
            popup.SceneObject.SetActive(false);
        }
    }
}
