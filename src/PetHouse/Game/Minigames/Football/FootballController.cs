/*
 * Runs a football level from choice to result. Awake picks a level and makes a copy of it, Start
 * collects its gnomes and teammates, and Update turns taps into passes, shots or one queued pass.
 * Two values steer the flow: gameState says whether the run is playing, won or lost, while
 * canControl is off during a pass, so a tap then only sets nextPlayer. EndGame leaves Playing; a
 * lost run returns to it through ContinueLevel, which clears the way and keeps the level copy, or
 * through Reload, which builds a new copy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.Routines;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Minigames.Frame;
using Quoxabee;

namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// The football scene: the child's pets stand on a pitch as a line of teammates; a tap on the next
/// one passes the ball, a tap on the goal shoots. Gnomes take the ball and barriers stop it, which
/// loses the run (continue by video, or retry); reaching the goal wins and counts one more win.
/// </summary>
public sealed class FootballController : MinigameFrame
{
    public const string GameTitle = "Football";
    public const string ContinueVideoKey = "purchase_live_Football";

    /// <summary>What the engine adds to a copy's name.</summary>
    public const string CloneSuffix = "(Clone)";

    public static FootballController? instance;

    public SceneObject? watchAdToContinuePopUp;
    public SceneObject? winPopUp;
    public SceneObject? losePopUp;
    public FootballTrophies? trophies;
    public ParticleController? winParticles;
    public SceneObject? enemyPrefab;
    public SceneObject? homeButton;
    public Player? activePlayer;
    /// <summary>
    /// The teammate active before the current one; ContinueLevel falls back to it when the active
    /// one is marked last.
    /// </summary>
    public Player? lastPlayer;
    public FootballGameState gameState;
    /// <summary>
    /// False from the moment a pass or shot starts, and after the run ends.
    /// </summary>
    public bool canControl = true;
    public Text? levelText;
    public float cameraSpeed = 2.3f;
    public Ease cameraEaseType = Ease.OutExpo;
    public List<SceneObject> allLevels = [];
    public List<Enemy> enemies = [];
    public List<Player> players = [];
    public List<Enemy> spawnedEnemies = [];
    /// <summary>
    /// How far the camera has to travel to regain camOffset from the active player.
    /// </summary>
    public Vector2 moveDistance;
    public FootballCamera? mainCam;
    public int playerWins;
    public SceneObject? levelToPlay;
    public int levelIndex;
    /// <summary>
    /// Camera position minus the first player's, measured at load; each later camera move keeps
    /// this distance.
    /// </summary>
    public Vector3 camOffset;
    public SceneObject? collisionObstacle;
    public bool showingAd;
    /// <summary>
    /// Target of a tap made while the ball was under way; a later tap replaces it, and
    /// CheckForQueuedPass uses it up.
    /// </summary>
    public Player? nextPlayer;
    /// <summary>
    /// Enum names, which serve both as save keys and as skin names.
    /// </summary>
    public List<string> animalSkinNames = [];

    private SceneObject? loadedLevel;

    static FootballController() => StaticState.Register(static () => instance = null);

    public override string GameName => GameTitle;

    public override string VideoKey => ContinueVideoKey;

    public override GetFreeType VideoType => MinigameCatalogue.Football.Video;

    /// <summary>The level copy being played.</summary>
    public SceneObject? LoadedLevel => loadedLevel;

    /// <summary>
    /// The order matters: the level must be chosen before it is loaded, and the instance is set
    /// before the level copy is created, so objects in the copy can find the controller.
    /// </summary>
    protected override void Awake()
    {
        enemies = [];
        players = [];
        spawnedEnemies = [];
        instance = this;
        FillSkinList();
        LevelSelection();
        LoadLevel();
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Clears the reference only if it is still this one, so a successor that has already
        // registered itself is kept.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The kinds the child has grown up, bunny to unicat (the polar bear never plays here).</summary>
    public void FillSkinList()
    {
        animalSkinNames = [];
        for (int k = (int)AnimalTypes.bunny; k <= (int)AnimalTypes.unicat; k++)
        {
            // The enum name is the save key, so renaming a member would lose its progress; the
            // loop also relies on the values between the two ends being contiguous.
            string kind = ((AnimalTypes)k).ToString();
            if (SavedData.GetInt(kind, 0) == (int)AnimalLifeTypes.Adult)
            {
                animalSkinNames.Add(kind);
            }
        }
    }

    public void LevelSelection()
    {
        playerWins = SavedData.GetInt(SaveKeys.FootballWins, 0);
        Log.Info("Wins: " + playerWins.ToString(CultureInfo.InvariantCulture));
        int count = allLevels.Count;
        if (playerWins >= count)
        {
            Log.Info("Selecting from: " + FootballLevelChoice.RangeStart(count).ToString(CultureInfo.InvariantCulture) + " to " + count.ToString(CultureInfo.InvariantCulture));
        }

        // The number of wins, the level count and the last level played decide the index; a
        // negative result is handled below as a scene without levels.
        levelIndex = FootballLevelChoice.Choose(playerWins, count, SavedData.GetInt(SaveKeys.LastFootballLevel, 0), Rng.Range);

        // A level picked in the developers' list plays once in place of the usual choice.
        string? test = SavedData.GetString(SaveKeys.FootballTestLevel, string.Empty);
        if (!string.IsNullOrEmpty(test))
        {
            // Cleared before the lookup, so the pick is used up even when no level has that name;
            // the usual choice then stands.
            SavedData.SetString(SaveKeys.FootballTestLevel, string.Empty);
            int picked = allLevels.FindIndex(l => l.Name == test);
            if (picked >= 0)
            {
                levelIndex = picked;
            }
        }
        if (levelIndex < 0)
        {
            Log.Error("Football: the scene has no levels");
            levelToPlay = null;
            return;
        }

        levelToPlay = allLevels[levelIndex];
        // Stored at selection, not on winning, so the next choice knows this level even if the run
        // is abandoned.
        SavedData.SetInt(SaveKeys.LastFootballLevel, levelIndex);
    }

    /// <summary>
    /// Makes a fresh copy of the chosen level and puts the game into play. Also used by Reload,
    /// which must return the camera to its start beforehand, because camOffset is measured here
    /// from wherever the camera stands.
    /// </summary>
    public void LoadLevel()
    {
        if (levelToPlay is null)
        {
            return;
        }

        loadedLevel = SceneObject.Instantiate(levelToPlay);
        loadedLevel.SetActive(true);
        activePlayer = lastPlayer = loadedLevel.GetComponent<FootballLevel>()?.player;
        if (levelText is not null)
        {
            levelText.Value = WithoutCloneSuffix(loadedLevel.Name);
        }

        mainCam = FootballCamera.instance;
        if (mainCam is not null && activePlayer is not null)
        {
            camOffset = mainCam.Transform.Position - activePlayer.Transform.Position;
            // Comes out as zero, since camOffset is exactly the difference being undone: no camera
            // move is pending at the start.
            Vector3 d = activePlayer.Transform.Position - mainCam.Transform.Position + camOffset;
            moveDistance = new Vector2(d.X, d.Y);
        }

        gameState = FootballGameState.Playing;
        canControl = true;
        Log.Info("Current level id: " + levelIndex.ToString(CultureInfo.InvariantCulture) + " | name: " + levelText?.Value);
    }

    protected override void Start()
    {
        // The banner shows only with the win and continue windows.
        QVUtils.HideAds();
        MusicController.instance?.PlayFootballSoundtrackLayer(0);
        FootballMusicHandler.instance?.SetUp(false);
        if (loadedLevel is not null)
        {
            FindEnemies();
            FindPlayers();
            SetAnimalSkins();
        }
    }

    /// <summary>
    /// Inactive gnomes are included, so those not yet switched on are also reset by ContinueLevel.
    /// </summary>
    public void FindEnemies()
    {
        enemies.Clear();
        if (FindInLevel(FootballLevel.EnemyHolderTag) is { } holder)
        {
            enemies.AddRange(holder.GetComponentsInChildren<Enemy>(true));
        }
    }

    public void FindPlayers()
    {
        players.Clear();
        if (loadedLevel?.Transform.Find(FootballLevel.PlayersName) is { } holder)
        {
            // Goal is a kind of Player, so it has to be filtered out here or it would be given an
            // animal skin.
            players.AddRange(holder.SceneObject.GetComponentsInChildren<Player>(true).Where(p => p is not Goal));
        }
    }

    // Looked up in the level copy, so a template kept in the scene is never taken for it.
    private SceneObject? FindInLevel(string tag) =>
        loadedLevel is null ? null : loadedLevel.GetComponentsInChildren<Transform>(true).Select(t => t.SceneObject).FirstOrDefault(o => o.CompareTag(tag));

    public void SetAnimalSkins()
    {
        // Without a grown-up pet the teammates keep the look they have; the return also keeps the
        // modulo below from dividing by zero.
        if (animalSkinNames.Count == 0)
        {
            return;
        }

        for (int i = 0; i < players.Count; i++)
        {
            // Skins repeat in order: two skins over five teammates give 0, 1, 0, 1, 0.
            players[i].SetSkin(animalSkinNames[i % animalSkinNames.Count]);
        }
    }

    protected override void Update()
    {
        if (BackKeyPressed())
        {
            goBack = true;
        }

        // Only the frame in which the first finger lands counts, so holding or dragging does
        // nothing more.
        Touch? touch = Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began ? Input.GetTouch(0) : null;
        if (!canControl)
        {
            // Input is off but the run goes on, which means the ball is on its way: the tap is
            // remembered for later.
            if (gameState == FootballGameState.Playing && touch is { } t)
            {
                CheckForAditionalInput(t.Position);
            }
        }
        else if (touch is { } t)
        {
            CheckForMainInput(t.Position);
        }

        if (goBack)
        {
            StepLeaving(Time.DeltaTime);
        }

        // A free ball is drawn relative to the active player; once taken, its carrier sets the
        // order instead.
        if (Ball.instance is { taken: false } ball && activePlayer is not null && IsAlive(activePlayer) && activePlayer.Body is { } body)
        {
            ball.UpdateSorting(body.SortingOrder + 4);
        }

        if (showingAd)
        {
            switch (PollVideo())
            {
                case VideoAnswer.Granted:
                    showingAd = false;
                    OnAdFinished(true);
                    break;
                // The continue popup is left open, so the video can be asked for again or
                // declined.
                case VideoAnswer.Failed:
                    showingAd = false;
                    break;
            }
        }
    }

    /// <summary>The teammates (and the goal) under a screen point, in the order the physics layer returns them.</summary>
    public static IEnumerable<(Player Player, Vector2 Point)> PlayersAt(Vector2 screen)
    {
        if (Camera.Main is not { } camera)
        {
            yield break;
        }

        Ray ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        foreach (RaycastHit2D hit in Physics2D.RaycastAll(new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y)))
        {
            if (hit.Collider?.SceneObject.GetComponent<Player>() is { } player)
            {
                yield return (player, hit.Point);
            }
        }
    }

    public void CheckForMainInput(Vector2 screen)
    {
        // Collected into a list first, because the loop body changes activePlayer and starts moves
        // while the lazy search would still be running. If several players lie under the finger,
        // each is handled in turn and the last one ends up active.
        foreach ((Player player, Vector2 point) in PlayersAt(screen).ToList())
        {
            if (player == activePlayer)
            {
                continue;
            }

            if (player is Goal goal)
            {
                // The shot comes before MoveForward because it takes its depth from activePlayer,
                // which must still be the shooter.
                PassBall(new Vector3(point, 0f), goal);
            }
            else
            {
                PassBall(player.Transform);
            }

            MoveForward(player);
        }
    }

    public void CheckForAditionalInput(Vector2 screen)
    {
        // Only the player is kept, not the tapped point, so a queued goal is later aimed at by its
        // transform rather than by the height of the tap.
        foreach ((Player player, Vector2 _) in PlayersAt(screen).ToList())
        {
            if (player != activePlayer)
            {
                nextPlayer = player;
            }
        }
    }

    /// <summary>
    /// Plays the remembered tap as an ordinary pass. The field is emptied before passing so that
    /// one tap gives one pass, and a player destroyed in the meantime is dropped.
    /// </summary>
    public void CheckForQueuedPass()
    {
        if (nextPlayer is null || !IsAlive(nextPlayer))
        {
            nextPlayer = null;
            return;
        }

        Player next = nextPlayer;
        nextPlayer = null;
        PassBall(next.Transform);
        MoveForward(next);
    }

    public void PassBall(Transform target)
    {
        canControl = false;
        Ball.instance?.MoveTowards(target);
    }

    /// <summary>Where a shot tapped at <paramref name="point"/> flies: the tap's height held between the posts, on the line from the bottom post to the top.</summary>
    public static Vector3 ShotTarget(Vector3 point, Vector3 bottom, Vector3 top, float depth)
    {
        // Worked through with posts at (10, 0) and (12, 4): a tap at height 3 gives t = 0.75 and
        // the target (11.5, 3), while a tap at height 6 is held to (12, 4). Posts at equal height
        // give t = 0 and so the bottom post's x.
        float span = top.Y - bottom.Y;
        float t = span != 0f ? (point.Y - bottom.Y) / span : 0f;
        float x = Vector3.Lerp(bottom, top, Math.Clamp(t, 0f, 1f)).X;
        // Min and Max allow for posts assigned upside down; Math.Clamp throws when its lower bound
        // exceeds the upper.
        float y = Math.Clamp(point.Y, MathF.Min(bottom.Y, top.Y), MathF.Max(bottom.Y, top.Y));
        return new Vector3(x, y, depth);
    }

    public void PassBall(Vector3 point, Goal goal)
    {
        // A goal without post markers is shot at in its own position, as both ends then coincide.
        Vector3 bottom = goal.minBotPos?.Position ?? goal.Transform.Position;
        Vector3 top = goal.maxTopPos?.Position ?? goal.Transform.Position;
        float depth = activePlayer?.Transform.Position.Z ?? Player.PitchDepth;
        canControl = false;
        Ball.instance?.MoveTowards(ShotTarget(point, bottom, top, depth));
    }

    /// <summary>
    /// Makes the receiver the active player, sends any runners tied to it and moves the camera
    /// along. It expects the pass to have been started already.
    /// </summary>
    public void MoveForward(Player newPlayer)
    {
        if (newPlayer.hasEnemy)
        {
            StartRoutine(DelayedEnemySpawn(newPlayer.Transform, newPlayer.enemyDelay, newPlayer.enemySpeed));
            // Cleared at once, so a later pass to the same teammate sends no second runner.
            newPlayer.hasEnemy = false;
            if (newPlayer.nextPlayerWithEnemy is { } further)
            {
                StartRoutine(DelayedEnemySpawn(further.Transform, further.enemyDelay, further.enemySpeed));
                further.hasEnemy = false;
            }
        }

        lastPlayer = activePlayer;
        activePlayer = newPlayer;
        if (Camera.Main is not { } camera)
        {
            return;
        }

        // Relative distance for the camera. With the camera at 7, camOffset 5 and the receiver at
        // 10 it is 10 - 7 + 5 = 8, ending at 15; had the camera got only to 6, it would be 9 and
        // still end at 15.
        Vector3 d = newPlayer.Transform.Position - camera.Transform.Position + camOffset;
        moveDistance = new Vector2(d.X, d.Y);
        // The camera stays put for a player marked last.
        if (!newPlayer.last)
        {
            // The move planned from where the camera stands replaces one still under way.
            Tween.Kill(camera.Transform);
            camera.Transform.TweenPositionX(moveDistance.X, cameraSpeed).SetRelative().SetSpeedBased().SetEase(cameraEaseType);
        }
    }

    public IEnumerator DelayedEnemySpawn(Transform target, float delay, float speed)
    {
        yield return new WaitForSeconds(delay);
        // The level may have been reloaded during the wait, taking the target with it.
        if (enemyPrefab is null || !IsAlive(target))
        {
            yield break;
        }

        float size = Camera.Main?.OrthographicSize ?? 0f;
        // Placed three orthographic sizes to the right of the target and half a unit lower; with a
        // size of 8 that is 24 units.
        SceneObject copy = SceneObject.Instantiate(enemyPrefab, target.Position + new Vector3(3f * size, -0.5f, 0f), Quaternion.Identity);
        copy.SetActive(true);
        if (copy.GetComponent<Enemy>() is { } runner)
        {
            runner.SetUpHorizontal(speed);
            // Remembered separately because the runner isn't in the enemies list gathered from the
            // level; DestroySpawnedEnemies clears these.
            spawnedEnemies.Add(runner);
        }
    }

    public void SetCollisionObstacle(SceneObject obstacle)
    {
        Log.Info("Set collision obstacle: " + obstacle.Name);
        collisionObstacle = obstacle;
    }

    public void EndGame(bool win)
    {
        // Only the first result of a run counts: a gnome touching the ball after a goal changes
        // nothing, and no win is counted twice.
        if (gameState != FootballGameState.Playing)
        {
            return;
        }

        mainCam?.FadeOutCrowdNoise(0.25f);
        FootballMusicHandler.instance?.StartFadeOut();
        if (win)
        {
            winParticles?.PlayParticlesWithDelay();
            Log.Info("Won football level " + levelIndex.ToString(CultureInfo.InvariantCulture));
            SoundController.Play(Sounds.FootballGoal);
            playerWins += 1;
            SavedData.SetInt(SaveKeys.FootballWins, playerWins);
            gameState = FootballGameState.Won;
            ShowGameWonPanel();
            SavedData.SetInt(SaveKeys.ScrollToFootballTrophy, 1);
            // Called last, so that both the new win count and the trophy flag are included.
            SavedData.Save();
        }
        else
        {
            Log.Info("Lost football level " + levelIndex.ToString(CultureInfo.InvariantCulture));
            TryShowWatchAdPanel();
            gameState = FootballGameState.Lost;
        }

        canControl = false;
    }

    public void ShowGameWonPanel()
    {
        ShowBanner(Common.AdsPosition.Bottom);
        homeButton?.SetActive(true);
        if (trophies is not null)
        {
            trophies.SetUp();
            trophies.DisplayTrophyInCanvas();
        }

        winPopUp?.SetActive(true);
    }

    public void TryShowWatchAdPanel()
    {
        ShowBanner(Common.AdsPosition.Bottom);
        watchAdToContinuePopUp?.SetActive(true);
    }

    /// <summary>Continue popup: watch the video.</summary>
    public void TryShowRewardedAd()
    {
        SoundController.Play(Sounds.ButtonClick);
        // The reward may be granted on the spot; otherwise a started video is followed by Update
        // through showingAd. With any other answer the popup simply stays.
        switch (RequestVideo())
        {
            case VideoRequest.Granted:
                OnAdFinished(true);
                break;
            case VideoRequest.Started:
                showingAd = true;
                break;
        }
    }

    public void OnAdFinished(bool complete)
    {
        if (!complete)
        {
            return;
        }

        watchAdToContinuePopUp?.SetActive(false);
        ContinueLevel();
    }

    /// <summary>Continue popup: decline.</summary>
    public void HideShowAdPanel()
    {
        Log.Info("Hiding show ad panel");
        SoundController.Play(Sounds.ButtonClick);
        // Declining leaves gameState at Lost; only the popup changes.
        watchAdToContinuePopUp?.SetActive(false);
        ShowGameOverPanel();
    }

    public void ShowGameOverPanel()
    {
        Log.Info("Showing game over panel");
        losePopUp?.SetActive(true);
    }

    /// <summary>
    /// Resumes a lost run from the teammate who last had the ball. The ball is freed and put back,
    /// the camera follows, and the gnomes in view are cleared, so the order of the steps matters.
    /// </summary>
    public void ContinueLevel()
    {
        QVUtils.HideAds();
        // The banner goes in either case, but the reset is only for a lost run; in any other state
        // it would move the ball and gnomes during play.
        if (gameState != FootballGameState.Lost)
        {
            return;
        }

        mainCam?.FadeInCrowdNoise();
        FootballMusicHandler.instance?.StartFadeIn();
        Ball? ball = Ball.instance;
        if (ball is not null)
        {
            ball.SetAsFree();
            // The trail is off while the ball is moved and on again afterwards, so the jump across
            // the pitch leaves no streak.
            SetTrail(ball, false);
            // Detached before any gnome is destroyed, since the carrier would take its child with
            // it.
            ball.Transform.SetParent(null, true);
            ball.ResetSorting();
        }

        if (activePlayer is { last: true })
        {
            // The ball was lost on the way to the last player, so play goes back to the one who
            // sent it.
            activePlayer = lastPlayer;
        }
        else if (activePlayer is not null)
        {
            activePlayer.hasEnemy = false;
        }

        if (activePlayer is not null)
        {
            Vector3 at = activePlayer.Transform.Position;
            if (ball is not null)
            {
                // A leftover flight would carry the ball away from the spot set next.
                Tween.Kill(ball.Transform);
                ball.Transform.Position = at;
            }

            if (Camera.Main is { } camera)
            {
                Tween.Kill(camera.Transform);
                camera.Transform.Position = camera.Transform.Position with { X = at.X + camOffset.X };
            }
        }

        canControl = true;
        gameState = FootballGameState.Playing;
        if (ball is not null)
        {
            SetTrail(ball, true);
        }

        // Read after the camera has been placed, so the view tested below is the one play resumes
        // with.
        float cx = Camera.Main?.Transform.Position.X ?? 0f;
        float half = mainCam?.GetCamHalfWidth() ?? 0f;
        foreach (Enemy enemy in enemies)
        {
            if (!IsAlive(enemy))
            {
                continue;
            }

            float x = enemy.GetStartPos().X;
            // Judged by where the gnome started, not where it is now. With the camera at 15 and a
            // half width of 10, gnomes that started from x 5 to 25 are removed, both ends
            // included; vertical ones stay and are put back.
            if (x <= cx + half && x >= cx - half && enemy.type != FootballEnemyType.Vertical)
            {
                enemy.Destroy();
            }
            else
            {
                enemy.ReturnToStartPos();
            }
        }

        if (collisionObstacle is not null)
        {
            if (IsAlive(collisionObstacle))
            {
                // Sets the barrier recorded by SetCollisionObstacle moving again.
                Tween.Play(collisionObstacle.Transform);
            }

            collisionObstacle = null;
        }

        DestroySpawnedEnemies();
    }

    private static void SetTrail(Ball ball, bool on)
    {
        if (ball.trail is not null)
        {
            ball.trail.Enabled = on;
        }
    }

    public void DestroySpawnedEnemies()
    {
        foreach (Enemy runner in spawnedEnemies)
        {
            if (IsAlive(runner))
            {
                runner.Destroy();
            }
        }

        // Emptied as well, so destroyed runners don't pile up over several attempts.
        spawnedEnemies.Clear();
    }

    /// <summary>Lose popup: the same level again from its start.</summary>
    public void Reload()
    {
        QVUtils.HideAds();
        SoundController.Play(Sounds.ButtonClick);
        Common.ShowChartBoostOutGame();
        losePopUp?.SetActive(false);
        // Must come before LoadLevel, which measures camOffset from the camera's current place.
        mainCam?.ReturnToStartPos();
        if (Ball.instance is { } ball)
        {
            // The ball may have been detached from the level by ContinueLevel, so destroying the
            // level alone could leave it behind next to the new one. Immediate destruction clears
            // it before the new copy is made.
            DestroyImmediate(ball.SceneObject);
        }

        DestroyImmediate(loadedLevel);
        loadedLevel = null;
        // Both may point into the level just destroyed.
        nextPlayer = null;
        collisionObstacle = null;
        FootballMusicHandler.instance?.StartFadeIn();
        DestroySpawnedEnemies();
        LoadLevel();
        // Start doesn't run again for this controller, so the lists and skins are rebuilt here,
        // after the new copy exists.
        FindEnemies();
        FindPlayers();
        SetAnimalSkins();
        Ball.instance?.ResetSorting();
    }

    /// <summary>Home button.</summary>
    public void BackToMenu() => AskToLeave();

    /// <summary>A copy's name as its template's: the engine's suffix taken off where there is one.</summary>
    public static string WithoutCloneSuffix(string name) =>
        name.EndsWith(CloneSuffix, StringComparison.Ordinal) ? name[..^CloneSuffix.Length] : name;

    /// <summary>
    /// Linear and not clamped: 15 from the range 0 to 10 onto 0 to 1 gives 1.5. The source range
    /// must not be empty, as its length is the divisor.
    /// </summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}
