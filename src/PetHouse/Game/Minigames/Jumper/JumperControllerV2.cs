/*
 * Runs the jumper as a state machine stepped by Update. Start lays the first rows; during play, a
 * press reaches Hop, which fixes the target cell and adds a row, StepPlay moves the pet along the
 * arc, and Land decides what it meets there. Both a fall and the gift go through Failed, and the
 * fell flag later tells ShowGameOverUI which popup to open. A continue goes through
 * PartialRestart, which puts the pet back into play with an ordinary hop. The pet's cell, the ring
 * indices and the world heights describe the same place and must change together.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Json;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Timing;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Minigames.Frame;
using Quoxabee;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>
/// The jumper: the pet hops diagonally up a column of platform rows laid out ahead of it with one
/// guaranteed path. Missing, a fake or collapsed platform or an obstacle makes it fall (a video
/// continues the run); reaching the gift row wins the run and gives the house a toy gift.
/// </summary>
public sealed partial class JumperControllerV2 : MinigameFrame
{
    public const string GameTitle = "JumpGame";
    public const string ContinueVideoKey = "purchase_live_Jumper";
    public const string RightTag = "Right";
    public const string LeftTag = "Left";

    /// <summary>
    /// Coins, obstacles' contact hook and scenery find the run through this field. Awake sets it
    /// and OnDestroy clears it.
    /// </summary>
    public static JumperControllerV2? instance;

    /// <summary>The depth the following camera moves to once the pet has jumped.</summary>
    public const float CameraFollowZ = -6f;

    public PopupController? watchAdPopUp;
    public PopupController? winPopUp;
    public PopupController? losePopUp;
    public ParticleController? winParticles;
    public float jumperCamOffset = 4f;
    /// <summary>
    /// The highest camera height asked for so far, in shifted coordinates: it rises with the pet
    /// and drops only in Shift.
    /// </summary>
    public float jumperY;
    public SceneObject? btnLeft;
    public SceneObject? btnRight;
    public GraphicRaycaster? uiRaycaster;
    public SceneObject? uiProgress;
    public RectTransform? rectProgress;
    public RectTransform? rectAnimal;
    public RectTransform? rectGiftBox;
    public Transform? animal;
    public SkeletonAnimation? skelAnim;

    /// <summary>The pet's animations (scene data).</summary>
    public string inTheAirAnimation = "InTheAir";
    public string squatAnimation = "Squat";
    public string idleAnimation = "Idle";
    public Camera? gameCamera;
    public SceneObject? giftBox;
    public SceneObject? coin;
    public List<SceneObject> platforms = [];
    public List<SceneObject> obstacles = [];
    public SceneObject? giftEffect;
    public float leftObstacleSpawn;
    public float rightObstacleSpawn;
    /// <summary>
    /// Velocity that SmoothDamp carries from one frame to the next; it belongs to the camera
    /// movement alone.
    /// </summary>
    public Vector3 vel;
    public float smoothTime = 0.3f;
    public Transform? transformSky;
    public Material? matSky;

    /// <summary>Sky colours from the ground up, evenly spread over 0..1 (scene data).</summary>
    public Color[] skyGradient = [];
    /// <summary>
    /// Turns height into a gradient position: at 0.0001, a height of 5000 is the middle of the
    /// gradient and 10000 its end.
    /// </summary>
    public float skyGradientMultiplier = 0.0001f;
    public float skyHeightMultiplier = 2f;
    public SceneObject? textStartGame;
    public Text? textScore;
    /// <summary>
    /// Tells a lost run from a won one while both wait in the FAILED state.
    /// </summary>
    public bool fell;
    public bool retry;
    public SceneObject? backButton;
    /// <summary>
    /// Must equal gridHeight times platformSpacing (5 * 6 = 30 here), because Shift lowers
    /// positions by this distance and row indices by gridHeight.
    /// </summary>
    public float repositionDistance = 30f;
    public Engine.Audio.AudioClip? clipGift;
    public Engine.Audio.AudioClip[] clipJump = [];
    public bool started;
    public float gravity = -8f;
    public float fallVelocity;
    public int jumperLevel;
    /// <summary>
    /// The gift row of each level. The last entry is also the full length of the progress bar.
    /// </summary>
    public int[] levelDistances = [];
    public int coinsCollected;
    /// <summary>
    /// Things outside gridPlatforms that Shift has to lower too. Coins add and remove themselves as
    /// they are enabled and disabled; obstacles are added when spawned.
    /// </summary>
    public List<Transform> transformsToReposition = [];
    /// <summary>
    /// Number of world shifts so far, from which the sky and the scenery work out the true height.
    /// </summary>
    public int chunkIndex;
    public bool giftCollected;
    public JumperPlatformV2? currentPlatform;
    public int animalX = 3;
    /// <summary>
    /// The pet's row in shifted coordinates. During a hop it already names the target row, and a
    /// shift can take it below zero, which AnimalRow wraps.
    /// </summary>
    public int animalY;
    /// <summary>
    /// Indexed by ring row, then column. A null slot is a gap, and a filled one may hold a platform
    /// that has since been destroyed.
    /// </summary>
    public Transform?[][] gridPlatforms = [];
    public int gridWidth = 7;
    public int gridHeight = 5;
    public float platformWidth = 3f;
    public float platformSpacing = 6f;
    public int gridIndex;
    public int gridTotalIndex;
    public float jumpSpeed = 2f;
    /// <summary>
    /// Progress of the hop from 0 to 1, not seconds: at a jumpSpeed of 2 a hop lasts half a second.
    /// </summary>
    public float jumpTime;
    public bool jumping;
    public float jumpHeight = 2f;
    public Vector3 jumpStart;
    public Vector3 jumpEnd;
    public bool falling;
    /// <summary>
    /// Column of the guaranteed platform in the next row to be laid, not in the pet's row.
    /// </summary>
    public int pathX = 3;
    /// <summary>
    /// The gift row counted from the start of the run; 0 means the run has none.
    /// </summary>
    public int checkpointIndex;
    public int introducedPlatforms;
    /// <summary>
    /// The hop waiting for the landing: -1 left, +1 right, 0 none.
    /// </summary>
    public int queuedInput;
    public float gameOverTime = 1f;
    public float gameOverTimer;
    public bool isGameOverComplete;
    public JumperState jumperState;
    /// <summary>
    /// Set by the first press; until then the camera keeps the scene's position.
    /// </summary>
    public bool jumped;
    public float coinChance = 0.25f;
    public List<JumperObstacle> spawnedObstacles = [];
    public float obstacleSpawnChance = 0.1f;
    public int difficultyIncreaseThreshold = 100;

    private readonly List<RaycastResult> uiHits = [];
    private bool firstFrameDone;
    /// <summary>
    /// Starts at a value Score does not take, so the first frame writes the text.
    /// </summary>
    private int shownScore = int.MinValue;

    static JumperControllerV2() => StaticState.Register(static () => instance = null);

    public override string GameName => GameTitle;

    public override string VideoKey => ContinueVideoKey;

    public override GetFreeType VideoType => MinigameCatalogue.Jumper.Video;

    /// <summary>Hops made: 0 before the first one with the scene's ring of 10 rows.</summary>
    public int Score => gridTotalIndex - 7;

    /// <summary>x of a column; column 3 is the middle.</summary>
    public float GridX(int column) => platformWidth * (column - 3);

    /// <summary>The ring row of the pet.</summary>
    public int AnimalRow => animalY < 0 ? animalY + gridHeight : animalY;

    protected override void Awake()
    {
        // Set before base.Awake, so that anything looking up the controller from there on finds
        // it.
        instance = this;
        spawnedObstacles = [];
        fade = 1f;
        if (IsAlive(imgFade))
        {
            imgFade.Color = new Color(0f, 0f, 0f, fade);
        }

        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Another controller may have taken over the field by now, and its reference must survive.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        ShowBanner(Common.AdsPosition.Top);
        jumperState = JumperState.GAMEPLAY;
        MusicController.instance?.PlayJumperSoundtrack();
        StartCoins();
        jumperLevel = SavedData.GetInt(SaveKeys.MinigameLevel, 0);
        introducedPlatforms = SavedData.GetInt(SaveKeys.JumperPlatforms, 0);
        // Levels below toyCount - 2 get a gift row and a progress bar. Later levels, or an empty
        // table, run without either.
        if (jumperLevel < World.toyCount - 2 && levelDistances.Length > 0)
        {
            checkpointIndex = LevelDistance(jumperLevel);
            if (rectGiftBox is not null)
            {
                // The icon stands at the gift row's share of the longest level: row 50 of 200 on a
                // bar 400 high gives 100. The float cast keeps the division from truncating.
                rectGiftBox.AnchoredPosition = new Vector2(0f, checkpointIndex / (float)levelDistances[^1] * BarHeight);
            }
        }
        else
        {
            uiProgress?.SetActive(false);
            rectGiftBox?.SceneObject.SetActive(false);
            checkpointIndex = 0;
        }

        gridPlatforms = new Transform?[gridHeight][];
        for (int r = 0; r < gridHeight; r++)
        {
            gridPlatforms[r] = new Transform?[gridWidth];
        }

        int steps = Math.Max(1, levelDistances.Length - 1);
        // Coins get rarer with the level: a chance of 0.25 becomes 0.175 at level 0 and 0.05 at
        // the last level of the table. Steps is at least 1, so a short table cannot divide by
        // zero.
        coinChance *= 0.7f - (0.5f * jumperLevel / steps);
        Log.Info("Level: " + jumperLevel.ToString(CultureInfo.InvariantCulture) + " Random coin chance: " + coinChance.ToString(CultureInfo.InvariantCulture));
        // Row 0 is where the pet stands, so laying starts at row 1, and the path has to start one
        // column to either side.
        gridIndex = 1;
        gridTotalIndex = 1;
        pathX += Rng.Range(0, 2) == 0 ? 1 : -1;
        // Lays gridHeight - 4 rows ahead. As each hop adds one row, that lead stays constant, and
        // a reused row is the one four below the pet's new row. With 10 rows this lays 6 and
        // leaves gridTotalIndex at 7, a Score of 0.
        for (int i = 0; i < gridHeight - 4; i++)
        {
            GenerateRow();
        }

        isGameOverComplete = false;
        gameOverTimer = 0f;
        firstFrameDone = true;
    }

    // The gift row of a level; a level past the table takes its last row.
    private int LevelDistance(int level) => levelDistances[Math.Clamp(level, 0, levelDistances.Length - 1)];

    private float BarHeight => rectProgress?.SizeDelta.Y ?? 0f;

    protected override void Update()
    {
        // Update needs the grid that Start builds, so nothing runs before Start has finished.
        if (!firstFrameDone)
        {
            return;
        }

        float dt = Time.DeltaTime;
        // Comes first, so that the rest of the frame works in one set of coordinates.
        RepositionUpdate();
        switch (jumperState)
        {
            case JumperState.GAMEPLAY:
                StepPlay(dt);
                break;
            case JumperState.FAILED:
                StepFall(dt);
                break;
            case JumperState.WATCH_AD_TO_CONTINUE:
                // Any other answer leaves the state as it is; the popup's handlers accept this
                // state too, so the player can still decline or ask again.
                if (PollVideo() == VideoAnswer.Granted)
                {
                    PartialRestart();
                }

                break;
            case JumperState.EXIT:
                StepExit(dt);
                break;
        }

        if (BackKeyPressed() && jumperState != JumperState.EXIT)
        {
            goBack = true;
            jumperState = JumperState.EXIT;
        }

        UpdateSky();
    }

    private void StepPlay(float dt)
    {
        if (rectAnimal is not null && levelDistances.Length > 0)
        {
            float target = MathF.Min(BarHeight, Score / (float)levelDistances[^1] * BarHeight);
            float y = rectAnimal.AnchoredPosition.Y;
            float step = 100f * dt;
            // Moves the marker by at most 100 units a second and sets it on the target once that
            // is within one step, so it does not overshoot.
            rectAnimal.AnchoredPosition = new Vector2(0f, MathF.Abs(target - y) <= step ? target : y + (MathF.Sign(target - y) * step));
        }

        if (!started && (Input.GetMouseButtonDown(0) || Input.Touches.Any(t => t.Phase == TouchPhase.Began)))
        {
            started = true;
            textStartGame?.SetActive(false);
        }

        if (jumping && animal is not null)
        {
            // The height before this step shows when the arc turns downward, and gives Land the
            // speed for a fall.
            float before = animal.Position.Y;
            jumpTime += dt * jumpSpeed;
            animal.Position = World.Parabola(jumpStart, jumpEnd, jumpHeight, MathF.Min(1f, jumpTime));
            // The first lower frame marks the top of the arc. The falling flag keeps the squat
            // animation from starting again on each frame of the descent.
            if (!falling && animal.Position.Y < before)
            {
                PlayAnimation(squatAnimation, false);
                falling = true;
            }

            if (jumpTime >= 1f)
            {
                jumping = false;
                jumpTime = 0f;
                // Puts the pet exactly on the cell, since the next hop starts from its position.
                animal.Position = jumpEnd;
                Land(before, dt);
            }
        }

        // Land may just have ended the run; input, score and camera then stop for this frame.
        if (jumperState != JumperState.GAMEPLAY)
        {
            return;
        }

        // Runs after the landing, so a queued press starts the next hop in the same frame the pet
        // touches down.
        if (!jumping && queuedInput != 0)
        {
            if (queuedInput < 0)
            {
                GoLeft();
            }
            else
            {
                GoRight();
            }

            queuedInput = 0;
        }

        bool leftPressed = false, rightPressed = false;
        if (!goBack)
        {
            ReadTouches(ref leftPressed, ref rightPressed);
        }

        ScaleButton(btnLeft, leftPressed);
        ScaleButton(btnRight, rightPressed);
        // The text is made only when the score changes: a frame of a long run allocates nothing.
        if (textScore is not null && shownScore != Score)
        {
            shownScore = Score;
            textScore.Value = Score.ToString(CultureInfo.InvariantCulture);
        }

        if (fade > 0f)
        {
            fade = MathF.Max(0f, fade - (2f * dt));
            if (IsAlive(imgFade))
            {
                imgFade.Color = new Color(0f, 0f, 0f, fade);
            }
        }

        if (animal is not null)
        {
            // Taking the maximum keeps the camera from sinking with the pet in the second half of
            // a hop.
            jumperY = MathF.Max(jumperY, animal.Position.Y + jumperCamOffset);
        }

        if (jumped && gameCamera is not null)
        {
            Transform cam = gameCamera.Transform;
            var target = new Vector3(0f, jumperY + 2f, CameraFollowZ);
            cam.Position = MathX.SmoothDamp(cam.Position, target, ref vel, smoothTime, dt);
        }
    }

    private void ReadTouches(ref bool leftPressed, ref bool rightPressed)
    {
        IReadOnlyList<Touch> touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch touch = touches[i];
            uiHits.Clear();
            uiRaycaster?.Raycast(touch.Position, uiHits);
            // Only the topmost hit counts. Beginning a touch on a button hops once, while holding
            // it only keeps the button enlarged.
            string? tag = uiHits.Count > 0 ? uiHits[0].SceneObject.Tag : null;
            if (tag == RightTag)
            {
                if (touch.Phase == TouchPhase.Began)
                {
                    GoRight();
                }

                rightPressed = true;
                continue;
            }

            if (tag == LeftTag)
            {
                if (touch.Phase == TouchPhase.Began)
                {
                    GoLeft();
                }

                leftPressed = true;
                continue;
            }

            if (touch.Phase == TouchPhase.Began && gameCamera is not null)
            {
                Vector3 world = gameCamera.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
                // A touch on neither button steers by the side of the pet it falls on. animalX is
                // already the target column during a hop, so the side is judged from where the pet
                // will land.
                if (world.X > GridX(animalX))
                {
                    GoRight();
                }
                else
                {
                    GoLeft();
                }
            }
        }
    }

    private static void ScaleButton(SceneObject? button, bool pressed)
    {
        if (button is not null)
        {
            button.Transform.LocalScale = new Vector3(pressed ? 1.25f : 1f);
        }
    }

    public void GoRight() => Hop(+1);

    public void GoLeft() => Hop(-1);

    private void Hop(int side)
    {
        jumped = true;
        if (jumping)
        {
            // A press in the second half of a hop is kept, and a later one replaces it; one in the
            // first half is dropped. At jumpTime 0.4 nothing is stored, at 0.6 the side is.
            if (jumpTime > 0.5f)
            {
                queuedInput = side;
            }

            return;
        }

        if (jumperState != JumperState.GAMEPLAY || animal is null)
        {
            return;
        }

        // A hop off the outer columns is ignored, which keeps animalX a valid column for Land.
        // Hopping toward a gap is allowed and ends in a fall.
        if (side > 0 ? animalX >= gridWidth - 1 : animalX <= 0)
        {
            return;
        }

        if (currentPlatform is not null)
        {
            currentPlatform.hasAnimal = false;
        }

        animalX += side;
        animalY += 1;
        jumping = true;
        jumpStart = animal.Position;
        // The target is computed from the cell rather than from the current position, so it
        // matches where GenerateRow puts platforms and errors do not add up.
        jumpEnd = new Vector3(GridX(animalX), platformSpacing * animalY, 0f);
        PlayAnimation(inTheAirAnimation, true);
        GenerateRow();
        if (clipJump.Length > 0)
        {
            SoundController.instance?.PlaySound(clipJump, false, 0f);
        }
    }

    private void Land(float yBefore, float dt)
    {
        // Looks up the cell chosen by Hop. An empty slot and a platform destroyed in the meantime
        // both count as a miss.
        Transform? slot = gridPlatforms[AnimalRow][animalX];
        JumperPlatformV2? platform = slot is not null && IsAlive(slot) ? slot.GetComponent<JumperPlatformV2>() : null;
        if (platform is null)
        {
            Failed(true);
            // The fall goes on at the speed of the arc's last step: from 30.2 to 30 in 0.02
            // seconds is -10. Without a time step it starts from rest.
            fallVelocity = dt > 0f ? (animal!.Position.Y - yBefore) / dt : 0f;
            return;
        }

        // TakeGift ends the play phase, but Land still goes on to seat the pet on the platform, so
        // it stands idle while the win is pending.
        if (platform.gift is { } gift && IsAlive(gift))
        {
            Destroy(gift);
            platform.gift = null;
            TakeGift();
            SoundController.Play(Sounds.AnimalYaaYY);
            SoundController.instance?.PlaySound(clipGift, false, 0f);
        }

        if (platform.coin is { } coinObject && IsAlive(coinObject))
        {
            Destroy(coinObject);
            platform.coin = null;
            AddCoin();
            coinsCollected += 1;
            SoundController.Play(Sounds.CoinPickUp);
        }

        // Checked after the coin, so a coin on a fake platform is still paid. The slot is emptied
        // because the platform is gone.
        if (platform.isFake)
        {
            Destroy(platform.SceneObject);
            gridPlatforms[AnimalRow][animalX] = null;
            Failed(true);
            return;
        }

        currentPlatform = platform;
        platform.hasAnimal = true;
        PlayAnimation(idleAnimation, true);
        falling = false;
    }

    private void PlayAnimation(string name, bool loop) => skelAnim?.AnimationState?.SetAnimation(0, name, loop);

    /// <summary>Ends the play phase; a late call (the run already won, lost, failed or being left) changes nothing.</summary>
    public void Failed(bool isFalling)
    {
        if (jumperState != JumperState.GAMEPLAY)
        {
            return;
        }

        SetJumpButtonStatus(false);
        backButton?.SetActive(false);
        if (isFalling)
        {
            fell = true;
            PlayAnimation(inTheAirAnimation, true);
            SoundController.Play(Sounds.JumperFallDown);
        }

        // A win passes through FAILED as well: StepFall waits for gameOverTime, and ShowGameOverUI
        // then looks at fell.
        jumperState = JumperState.FAILED;
    }

    private void StepFall(float dt)
    {
        if (fell && animal is not null && animal.Position.Y > -25f)
        {
            fallVelocity += gravity * dt;
            Vector3 p = animal.Position;
            animal.Position = p with { Y = p.Y + (fallVelocity * dt) };
        }

        gameOverTimer += dt;
        // The state stays FAILED while the continue popup is open, so isGameOverComplete is what
        // keeps it from being opened again on each frame.
        if (gameOverTimer > gameOverTime && !isGameOverComplete)
        {
            fallVelocity = 0f;
            ShowGameOverUI();
        }
    }

    public void ShowGameOverUI()
    {
        if (fell)
        {
            // The state is not changed here: ShowAd and UserHideWatchAddPopUp accept a call only
            // in FAILED or while waiting for the video.
            ShowWatchAddPopUp();
        }
        else
        {
            backType = LeaveReason.Finished;
            SoundController.Play(Sounds.JumperWin);
            Show(winPopUp, CreateRewardData());
            winParticles?.PlayParticlesWithDelay();
            jumperState = JumperState.WIN;
            SetJumpButtonStatus(false);
        }

        isGameOverComplete = true;
    }

    public RewardData CreateRewardData()
    {
        int best = SavedData.GetInt(SaveKeys.JumperHighscore, 0);
        // A new best is stored before the popup data is built, so a record run shows its own score
        // as the best.
        if (Score > best)
        {
            best = Score;
            SavedData.SetInt(SaveKeys.JumperHighscore, best);
        }

        return CreateRewardData(Score, best);
    }

    public void GameLost()
    {
        Show(losePopUp, CreateRewardData());
        // Update has no step for GAMEOVER, so the run stands still until Back, Restart or the back
        // key leaves it.
        jumperState = JumperState.GAMEOVER;
    }

    /// <summary>Continue popup: decline.</summary>
    public void UserHideWatchAddPopUp()
    {
        if (jumperState is not (JumperState.FAILED or JumperState.WATCH_AD_TO_CONTINUE))
        {
            return;
        }

        SoundController.Play(Sounds.ButtonClick);
        HideWatchAddPopUp();
        GameLost();
    }

    public bool ShowWatchAddPopUp()
    {
        watchAdPopUp?.SceneObject.SetActive(true);
        return true;
    }

    public void HideWatchAddPopUp()
    {
        if (watchAdPopUp is not null && watchAdPopUp.SceneObject.ActiveSelf)
        {
            watchAdPopUp.SceneObject.SetActive(false);
        }
    }

    public void SetJumpButtonStatus(bool on)
    {
        btnLeft?.SetActive(on);
        btnRight?.SetActive(on);
    }

    public void AddCoin()
    {
        if (coinsBar is not null && animal is not null)
        {
            coinsBar.AddCoins(1, animal.Position);
        }
    }

    public void TakeGift()
    {
        AddGift();
        rectGiftBox?.SceneObject.SetActive(false);
        SoundController.Play(Sounds.BoxOpen);
        if (giftEffect is not null && animal is not null)
        {
            SceneObject.Instantiate(giftEffect, animal.Position, Quaternion.Identity).SetActive(true);
        }

        // Comes last and with false, so fell stays unset and the delayed popup is the win one.
        Failed(false);
    }

    /// <summary>
    /// Appends the toy gift to the house's gift list (an absent list counts as empty), raises the gift
    /// level and writes the store to disk, so the win shown afterwards is already kept. A list that
    /// cannot be read is left as it is and no gift is given.
    /// </summary>
    public void AddGift()
    {
        var gifts = new GiftList();
        string? json = SavedData.GetJSON(SaveKeys.GiftList, null);
        if (!string.IsNullOrEmpty(json))
        {
            try
            {
                gifts = JsonUtility.FromJson<GiftList>(json) ?? new GiftList();
            }
            catch (JsonParseException e)
            {
                Log.Warning($"Jumper: '{SaveKeys.GiftList}' could not be read ({e.Message}); it is kept as it is and no gift is given");
                return;
            }
        }

        gifts.list.Add(new GiftData(0f, 0f, (byte)GiftboxType.ItemLevel, 0, SavedData.GetString(SaveKeys.ToyGiftName, string.Empty)));
        SavedData.SetJSON(SaveKeys.GiftList, gifts);
        // Raises the stored level only. jumperLevel keeps the level being played, which
        // LevelDistance still needs in this run.
        SavedData.SetInt(SaveKeys.MinigameLevel, SavedData.GetInt(SaveKeys.MinigameLevel, 0) + 1);
        SavedData.Save();
        giftCollected = true;
    }

    public void DebugEndLevel()
    {
        if (jumperLevel <= levelDistances.Length - 1)
        {
            TakeGift();
        }
    }

    /// <summary>Continue popup: watch the video.</summary>
    public void ShowAd()
    {
        if (jumperState is not (JumperState.FAILED or JumperState.WATCH_AD_TO_CONTINUE))
        {
            return;
        }

        // Any other result leaves the state and the popup as they are, so the player can choose
        // again.
        switch (RequestVideo())
        {
            case VideoRequest.Granted:
                PartialRestart();
                break;
            case VideoRequest.Started:
                jumperState = JumperState.WATCH_AD_TO_CONTINUE;
                break;
        }
    }

    /// <summary>The continue: the pet hops from where it fell onto the first usable path platform of its row or a higher one.</summary>
    public void PartialRestart()
    {
        while (true)
        {
            ShowBanner(Common.AdsPosition.Top);
            HideWatchAddPopUp();
            if (animal is not null)
            {
                // The fall moved the pet away; jumpEnd is still the cell it missed, because Shift
                // lowers it together with the world.
                animal.Position = jumpEnd;
            }

            int r = AnimalRow;
            Log.Info("gridPlatforms.length " + gridPlatforms.Length.ToString(CultureInfo.InvariantCulture) + " ay " + r.ToString(CultureInfo.InvariantCulture) + " animalY " + animalY.ToString(CultureInfo.InvariantCulture));
            for (int column = 0; column < gridWidth; column++)
            {
                Transform? slot = gridPlatforms[r][column];
                JumperPlatformV2? platform = slot is not null && IsAlive(slot) ? slot.GetComponent<JumperPlatformV2>() : null;
                // Only a path platform will do, since the guaranteed way up continues from it.
                // Fake, broken, collapsing or inactive ones are passed over.
                if (platform is { isFake: false, isBroken: false, isCollapsing: false, isCorrectPath: true } && platform.IsActiveAndEnabled)
                {
                    ResetToPlatform(platform, column);
                    return;
                }
            }

            animalY += 1;
            // AnimalRow wraps only negative rows, so row gridHeight has to be shifted down to 0
            // before the next lookup.
            if (animalY >= gridHeight)
            {
                Shift();
            }

            // Climbing a row without a hop still has to lay one, or the lead ahead of the pet
            // would shrink.
            GenerateRow();
        }
    }

    public void ResetToPlatform(JumperPlatformV2 platform, int column)
    {
        // Obstacles are cleared so that none hits the pet on its way back. Each leaves the shift
        // list before it is destroyed.
        foreach (JumperObstacle obstacle in spawnedObstacles)
        {
            if (IsAlive(obstacle))
            {
                transformsToReposition.Remove(obstacle.Transform);
                DestroyImmediate(obstacle.SceneObject);
            }
        }

        spawnedObstacles.Clear();
        currentPlatform = platform;
        jumpTime = 0f;
        falling = false;
        fell = false;
        backButton?.SetActive(true);
        isGameOverComplete = false;
        gameOverTimer = 0f;
        jumperState = JumperState.GAMEPLAY;
        SetJumpButtonStatus(true);
        animalX = column;
        Log.Info("_jpIndex " + column.ToString(CultureInfo.InvariantCulture) + " actual index " + pathX.ToString(CultureInfo.InvariantCulture));
        if (animal is not null)
        {
            // The return is an ordinary hop: StepPlay moves the pet and Land seats it. No row is
            // laid here, because PartialRestart has already added one for each row it climbed.
            jumping = true;
            jumpStart = animal.Position;
            jumpEnd = new Vector3(GridX(column), platformSpacing * animalY, 0f);
            PlayAnimation(inTheAirAnimation, true);
        }

        // Drops a press left from before the fall, which would otherwise start a hop right after
        // landing.
        queuedInput = 0;
    }

    /// <summary>Home (top corner or a popup).</summary>
    public void Back()
    {
        if (jumperState == JumperState.EXIT)
        {
            return;
        }

        AskToLeave();
        jumperState = JumperState.EXIT;
    }

    /// <summary>Results popups: play a new run.</summary>
    public void Restart()
    {
        if (jumperState == JumperState.EXIT)
        {
            return;
        }

        // Makes StepExit load the jumper scene again instead of the house.
        retry = true;
        AskToLeave();
        jumperState = JumperState.EXIT;
    }

    private void StepExit(float dt)
    {
        // Ads are hidden once this frame's time would complete the fade, and no longer after the
        // scene change has been requested.
        if (fade + dt >= 1f && !HouseRequested)
        {
            QVUtils.HideAds();
        }

        StepLeaving(dt, retry ? Scenes.Jumper : Scenes.Game);
    }

    private static void Show(PopupController? popup, RewardData data)
    {
        if (popup is null)
        {
            return;
        }

        popup.InitPopupData(data);
        popup.SceneObject.SetActive(true);
    }

    private void UpdateSky()
    {
        if (gameCamera is null)
        {
            return;
        }

        float size = gameCamera.OrthographicSize;
        if (transformSky is not null)
        {
            // An orthographic view is twice its size high and that times the aspect wide: size 10
            // at aspect 0.5 gives 10 by 20.
            transformSky.LocalScale = new Vector3(2f * size * gameCamera.Aspect, 2f * size, 1f);
        }

        if (skyGradient.Length == 0)
        {
            return;
        }

        // Adds the shifts back, so the colours do not jump: 32 before a shift of 30 equals 2 plus
        // one shift after it.
        float height = gameCamera.Transform.Position.Y + (repositionDistance * chunkIndex);
        Color top = SkyAt(skyGradientMultiplier * (height - (size * skyHeightMultiplier)));
        Color bottom = SkyAt(skyGradientMultiplier * (height + (size * skyHeightMultiplier)));
        matSky?.SetColor("_TopColor", top);
        matSky?.SetColor("_BottomColor", bottom);
        gameCamera.BackgroundColor = bottom;
    }

    /// <summary>The sky colour at t in 0..1 (clamped), between evenly spread keys.</summary>
    public Color SkyAt(float t)
    {
        if (skyGradient.Length == 1)
        {
            return skyGradient[0];
        }

        float x = Math.Clamp(t, 0f, 1f) * (skyGradient.Length - 1);
        // With 3 keys, t 0.75 gives x 1.5, halfway between keys 1 and 2. At t 1 the limit keeps i
        // at 1 and the fraction at 1, which yields the last key without reading past the array.
        int i = Math.Min((int)x, skyGradient.Length - 2);
        return Color.Lerp(skyGradient[i], skyGradient[i + 1], x - i);
    }
}
