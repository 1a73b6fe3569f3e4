/*
 * Runs the memory game as a state machine that Update drives through Step. PlaySequence draws an
 * order and StepPlaying shows it one jump at a time; StepWaiting then collects taps, compares them
 * with the order and starts the next round, brings in a pet through AddAnimal and StepNewAnimal,
 * or calls GameOver. Arrays of size PetCount share one pet index, and StepJumps moves the heights
 * before the state's own step reads them. SequenceButton and SequenceGameOver reach the running
 * game through the static instance, and the popup hands control back by setting retry or asking to
 * leave.
 */
using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Json;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.Skeletal;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.Minigames.Frame;
using Quoxabee;
using SavedData = Quoxabee.SavedData;

namespace PetHouse.Game.Minigames.Sequence;

/// <summary>
/// The memory game: pets in a row jump in a random order and the child repeats it by tapping them.
/// A correct order pays the level's coins and raises the level (some levels bring in a pet); a wrong
/// one, or reaching the next gift level, ends with the game-over popup.
/// </summary>
public sealed class SequenceController : MinigameFrame
{
    public const string GameTitle = "Sequence";
    public const int PetCount = 4;

    public static SequenceController? instance;

    public Camera? gameCamera;
    public Transform? transformSky;
    public SequenceLevel[] levels = [];
    public int levelIndex;
    public int[] sequence = [];
    public int[] lastSequence = [];
    public Image? imgProgress;
    public SequenceState state;
    public float jumpVelocity = 5f;
    public float gravity = -19.62f;
    /// <summary>
    /// Height above the floor, never below 0 after StepJumps; a value above 0 means the pet is
    /// still in the air, which StepPlaying waits on.
    /// </summary>
    public float[] animalY = new float[PetCount];
    public float[] velocity = new float[PetCount];
    public Transform?[] animals = new Transform?[PetCount];
    public SkeletonAnimation?[] animalsSkelo = new SkeletonAnimation?[PetCount];
    public int sequenceIndex;
    public int[] inputSequence = [];
    public int inputs;
    /// <summary>
    /// Runs from 0 to 1 while pets 1 and 2 move apart. Neither this nor newAnimalY is reset
    /// afterwards, so the arrival is animated once per game.
    /// </summary>
    public float animalReorderTime;
    public float newAnimalY = 8.5f;
    public float newAnimalVelocity;
    public SceneObject? newButton;
    public bool started;
    public SceneObject? tapToStart;
    public RectTransform? rectProgress;
    public RectTransform? rectAnimal;
    public RectTransform? rectGiftBox;
    public SceneObject? gameOverPopup;
    public SceneObject? backButton;
    /// <summary>
    /// The pet tapped last in this round, or -1 before the first tap; PlaySequence resets it so
    /// that any pet can open the next answer.
    /// </summary>
    public int lastInput = -1;
    public bool retry;
    public int coinsCollected;
    public int score;
    public Text? textScore;
    public int pressedIndex = -1;
    public string[] animalAnimations = [];
    public int[] giftLevels = [];
    public int giftLevel;
    public float playDelay;
    public float[] randomAnimTimers = new float[PetCount];
    public bool giftCollected;

    /// <summary>The skeleton's names of the idle, jump and walk loops (scene data: the pets' own naming).</summary>
    public string idleAnimation = "Idle";
    public string airAnimation = "InTheAir";
    public string walkAnimation = "WalkLeft";

    public override string GameName => GameTitle;

    // The game offers no video.
    public override string VideoKey => string.Empty;

    public override GetFreeType VideoType => GetFreeType.None;

    /// <summary>
    /// Also guards the reads of giftLevels[giftLevel]: with three entries it is true for giftLevel
    /// 0 and 1 and false from 2 on, and an empty array gives false.
    /// </summary>
    private bool GiftBarShown => giftLevel < giftLevels.Length - 1;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
        fade = 1f;
        ShowFade();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a newer game that has already
        // registered itself is not wiped out.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        base.OnDestroy();
    }

    protected override void Start()
    {
        // Saved progress picks one of a few entry points: 17 or more starts at level 5, 9 to 16 at
        // level 2, and 8 or less keeps the levelIndex set in the scene.
        int reached = SavedData.GetInt(SaveKeys.SequenceLevel, 0);
        if (reached > 16)
        {
            levelIndex = 5;
        }
        else if (reached > 8)
        {
            levelIndex = 2;
        }

        // Must come before ShowRow, which indexes levels; a table shorter than the entry point
        // starts at its last level, and an empty one gives 0.
        levelIndex = Math.Clamp(levelIndex, 0, Math.Max(0, levels.Length - 1));
        score = levelIndex;
        ShowRow();
        for (int i = 0; i < PetCount; i++)
        {
            randomAnimTimers[i] = Rng.Range(5f, 10f);
        }

        giftLevel = SavedData.GetInt(SaveKeys.MinigameLevel, 0);
        if (!GiftBarShown && IsAlive(rectProgress))
        {
            rectProgress.SceneObject.SetActive(false);
        }

        StartCoins();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Step(dt);
        if (IsAlive(transformSky) && IsAlive(gameCamera))
        {
            float size = gameCamera.OrthographicSize;
            // The orthographic size is half the view's height, so size 5 at aspect 1.5 gives a
            // scale of 15 by 10.
            transformSky.LocalScale = new Vector3(2f * size * gameCamera.Aspect, 2f * size, 1f);
        }
    }

    private void Step(float dt)
    {
        Fidget(dt);
        if (BackKeyPressed())
        {
            goBack = true;
        }

        // Leaving takes over the whole frame: jumps, gift bar and state steps stop, while Fidget
        // above keeps running. The reason is worked out from the state, so going after the
        // game-over popup counts as finished.
        if (goBack || retry)
        {
            backType = state == SequenceState.GameOver ? LeaveReason.Finished : LeaveReason.Left;
            StepLeaving(dt);
            return;
        }

        if (fade > 0f)
        {
            // At 2 per second the black cover is gone half a second after it begins to fade.
            fade = MathF.Max(0f, fade - (2f * dt));
            ShowFade();
        }

        // The state's default value is PlayingSequence, so this return also keeps StepPlaying from
        // indexing the still empty sequence before StartGame has filled it.
        if (!started)
        {
            if (Input.GetMouseButtonDown(0))
            {
                StartGame();
            }

            return;
        }

        StepJumps(dt);
        StepGiftBar(dt);
        switch (state)
        {
            case SequenceState.PlayingSequence:
                StepPlaying(dt);
                break;
            case SequenceState.WaitingForInput:
                StepWaiting(dt);
                break;
            case SequenceState.NewAnimal:
                StepNewAnimal(dt);
                break;
        }
    }

    private void ShowFade()
    {
        if (IsAlive(imgFade))
        {
            imgFade.Color = new Engine.Rendering.Color(0f, 0f, 0f, fade);
        }
    }

    private void Fidget(float dt)
    {
        for (int i = 0; i < PetCount; i++)
        {
            randomAnimTimers[i] -= dt;
            if (randomAnimTimers[i] > 0f)
            {
                continue;
            }

            // The timer restarts even when the pet is busy, so a pet that is jumping or walking
            // skips its turn instead of fidgeting as soon as it lands.
            randomAnimTimers[i] = Rng.Range(5f, 10f);
            AnimationState? anim = animalsSkelo[i]?.AnimationState;
            if (anim is not null && animalAnimations.Length > 0 && anim.GetCurrent(0)?.Animation.Name == idleAnimation)
            {
                anim.SetAnimation(0, Rng.Pick(animalAnimations), false);
                anim.AddAnimation(0, idleAnimation, true, 0f);
            }
        }
    }

    private void StepJumps(float dt)
    {
        for (int j = 0; j < PetCount; j++)
        {
            float before = animalY[j];
            // Velocity is not zeroed on landing and goes on falling while the height is held at 0.
            // That does no harm because a jump assigns the velocity instead of adding to it; at
            // the default values it lasts about 0.51 seconds and peaks near 0.64.
            velocity[j] += gravity * dt;
            animalY[j] += velocity[j] * dt;
            if (animalY[j] < 0f)
            {
                animalY[j] = 0f;
            }

            // True only in the frame of landing, so the idle loop is started once and not
            // restarted while the pet stands.
            if (before > 0f && animalY[j] == 0f)
            {
                Play(j, idleAnimation, true);
            }

            if (IsAlive(animals[j]))
            {
                Vector3 p = animals[j]!.Position;
                animals[j]!.Position = new Vector3(p.X, animalY[j], p.Z);
            }
        }
    }

    private void StepGiftBar(float dt)
    {
        if (!GiftBarShown)
        {
            return;
        }

        // Held as a float so that the division keeps its fraction: level 3 of 8 gives 0.375. A
        // gift level of 0 counts as a full bar.
        float g = giftLevels[giftLevel];
        float progress = g > 0f ? levelIndex / g : 1f;
        if (IsAlive(rectAnimal) && IsAlive(rectProgress))
        {
            float h = rectProgress.Rect.Height;
            Vector2 a = rectAnimal.AnchoredPosition;
            // Progress can exceed 1 when the game starts beyond the gift level, so the marker is
            // capped at the bar's height.
            rectAnimal.AnchoredPosition = new Vector2(a.X, Engine.Mathematics.MathX.MoveTowards(a.Y, MathF.Min(h, progress * h), 100f * dt));
        }

        if (IsAlive(imgProgress))
        {
            imgProgress.FillAmount = Engine.Mathematics.MathX.MoveTowards(imgProgress.FillAmount, progress, 0.1f * dt);
        }
    }

    /// <summary>The tap that starts the first order.</summary>
    public void StartGame()
    {
        started = true;
        tapToStart?.SetActive(false);
        PlaySequence();
        ShowScore();
    }

    public void Back() => goBack = true;

    public void PlaySequence()
    {
        sequenceIndex = 0;
        lastInput = -1;
        GenerateSequence();
        state = SequenceState.PlayingSequence;
        playDelay = 1f;
    }

    /// <summary>A new order: no pet twice in a row, and no position with the previous order's pet.</summary>
    public void GenerateSequence()
    {
        pressedIndex = -1;
        SequenceLevel row = levels[levelIndex];
        // The old order has to be kept before the new array replaces it, as the loop compares both
        // position by position.
        lastSequence = sequence;
        sequence = new int[row.jumpCount];
        for (int i = 0; i < sequence.Length; i++)
        {
            int pick;
            int tries = 0;
            // After an order of 0, 1 with three pets, the first pick is 1 or 2; if it is 2, the
            // second can only be 0. The limit of 1000 tries ends the loop where no pick fits, as
            // with a single pet, and the last pick is then accepted despite the rule.
            do
            {
                pick = Rng.Range(0, row.animalCount);
                tries++;
            }
            while (tries < 1000 && ((i > 0 && pick == sequence[i - 1]) || (i < lastSequence.Length && pick == lastSequence[i])));
            sequence[i] = pick;
        }
    }

    private void StepPlaying(float dt)
    {
        if (playDelay > 0f)
        {
            playDelay -= dt;
            if (playDelay <= 0f)
            {
                // Only sets the velocity; StepJumps lifts the pet at the start of the next frame,
                // before the height check below runs again.
                Jump(sequence[sequenceIndex]);
            }

            return;
        }

        if (animalY[sequence[sequenceIndex]] > 0f)
        {
            return;
        }

        // The index stays on the last entry once the order has been shown, and AddCoin relies on
        // that. The answer array is made here so its length matches the order.
        if (sequenceIndex == sequence.Length - 1)
        {
            state = SequenceState.WaitingForInput;
            inputSequence = new int[sequence.Length];
            inputs = 0;
        }
        else
        {
            sequenceIndex++;
            Jump(sequence[sequenceIndex]);
        }
    }

    private void Jump(int pet)
    {
        velocity[pet] = jumpVelocity;
        Play(pet, airAnimation, false);
    }

    private void StepWaiting(float dt)
    {
        // The answer is judged only when complete, in the frame after its last tap, so a wrong tap
        // does not end the round early.
        if (inputs == inputSequence.Length)
        {
            for (int i = 0; i < inputSequence.Length; i++)
            {
                if (inputSequence[i] != sequence[i])
                {
                    GameOver();
                    return;
                }
            }

            // Coins are paid before levelIndex rises, so the reward is that of the level just
            // played. On the last level the index stays put and the same level repeats, while
            // score keeps growing.
            AddCoin();
            score++;
            ShowScore();
            coinsCollected += levels[levelIndex].coins;
            if (levelIndex < levels.Length - 1)
            {
                int before = levels[levelIndex].animalCount;
                levelIndex++;
                SavedData.SetInt(SaveKeys.SequenceLevel, levelIndex);
                if (GiftBarShown && levelIndex >= giftLevels[giftLevel])
                {
                    // Comes before GameOver so that giftCollected is already set when the popup
                    // reads it.
                    AddGift();
                    GameOver();
                    return;
                }

                if (levels[levelIndex].animalCount > before)
                {
                    AddAnimal();
                    return;
                }
            }

            PlaySequence();
            return;
        }

        if (!Input.GetMouseButtonDown(0) || !IsAlive(gameCamera))
        {
            return;
        }

        Vector3 world = gameCamera.ScreenToWorldPoint(Input.MousePosition);
        Collider2D? hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        SequenceButton? button = hit?.GetComponent<SequenceButton>();
        // A second tap on the same pet is dropped rather than counted as a mistake, since an order
        // does not normally repeat a pet back to back.
        if (button is null || button.index == lastInput)
        {
            return;
        }

        int pet = button.index;
        lastInput = pressedIndex = pet;
        velocity[pet] = jumpVelocity;
        // StepJumps has already run this frame, so the tapped pet gets its first rise here.
        animalY[pet] += velocity[pet] * dt;
        Play(pet, airAnimation, false);
        inputSequence[inputs] = pet;
        inputs++;
    }

    public void AddCoin()
    {
        // The coins start from the pet that jumped last in the shown order, or from the origin if
        // it is gone.
        Transform? pet = animals[sequence[sequenceIndex]];
        coinsBar?.AddCoins(levels[levelIndex].coins, IsAlive(pet) ? pet.Position : Vector3.Zero);
    }

    public void AddAnimal()
    {
        state = SequenceState.NewAnimal;
        int pet = levels[levelIndex].animalCount - 1;
        if (IsAlive(animals[pet]))
        {
            animals[pet]!.SceneObject.SetActive(true);
        }

        newButton?.SetActive(true);
        Play(1, walkAnimation, true);
        Play(2, walkAnimation, true);
        // Pet 2 covers about 2.67 units in the same second in which pet 1 covers 1.33, so its walk
        // plays twice as fast.
        SetTimeScale(2, 2f);
    }

    private void StepNewAnimal(float dt)
    {
        if (animalReorderTime < 1f)
        {
            animalReorderTime += dt;
            if (animalReorderTime >= 1f)
            {
                animalReorderTime = 1f;
                Play(1, idleAnimation, true);
                Play(2, idleAnimation, true);
                SetTimeScale(2, 1f);
            }

            Place(1, Vector3.Lerp(Vector3.Zero, new Vector3(-1.3333334f, 0f, 0f), animalReorderTime));
            Place(2, Vector3.Lerp(new Vector3(4f, 0f, 0f), new Vector3(1.3333334f, 0f, 0f), animalReorderTime));
        }

        // StepJumps has just put pet 3 at its floor height this frame; writing the falling height
        // afterwards is what makes the drop visible, so this step must stay after it.
        if (newAnimalY > 0f)
        {
            newAnimalVelocity += gravity * dt;
            newAnimalY += newAnimalVelocity * dt;
            if (newAnimalY <= 0f)
            {
                newAnimalY = 0f;
                Play(3, idleAnimation, true);
            }

            if (IsAlive(animals[3]))
            {
                Vector3 p = animals[3]!.Position;
                animals[3]!.Position = new Vector3(p.X, newAnimalY, p.Z);
            }
        }

        // Exact comparison works because both values are assigned exactly 0 and 1 when they reach
        // their ends.
        if (newAnimalY == 0f && animalReorderTime == 1f)
        {
            PlaySequence();
        }
    }

    private void Place(int pet, Vector3 at)
    {
        if (IsAlive(animals[pet]))
        {
            // Takes only x from the target; height belongs to the jump and drop steps.
            animals[pet]!.Position = new Vector3(at.X, animals[pet]!.Position.Y, animals[pet]!.Position.Z);
        }
    }

    public void GameOver()
    {
        if (IsAlive(gameOverPopup) && IsAlive(canvas))
        {
            SceneObject popup = SceneObject.Instantiate(gameOverPopup, canvas.Transform);
            popup.SetActive(true);
        }

        if (IsAlive(backButton))
        {
            Destroy(backButton);
        }

        state = SequenceState.GameOver;
    }

    /// <summary>
    /// The gift goes into the house's list: an absent list counts as empty; a list that cannot be read
    /// is left as it is (no gift rather than losing the gifts already there). It counts only once saved.
    /// </summary>
    public void AddGift()
    {
        GiftList list;
        string? json = SavedData.GetJSON(SaveKeys.GiftList, null);
        if (string.IsNullOrEmpty(json))
        {
            list = new GiftList();
        }
        else
        {
            try
            {
                list = JsonUtility.FromJson<GiftList>(json) ?? new GiftList();
            }
            catch (JsonParseException e)
            {
                Log.Warning($"Sequence: 'GiftList' could not be read ({e.Message}); the gift is not added and the list is kept");
                giftCollected = false;
                return;
            }
        }

        // Readable JSON may still lack the inner list.
        list.list ??= [];
        list.list.Add(new GiftData(0f, 0f, (byte)GiftboxType.ItemLevel, 0, SavedData.GetString(SaveKeys.ToyGiftName, string.Empty)));
        SavedData.SetJSON(SaveKeys.GiftList, list);
        SavedData.SetInt(SaveKeys.ToyGiftIndex, SavedData.GetInt(SaveKeys.ToyGiftIndex, 0) + 1);
        SavedData.SetInt(SaveKeys.MinigameLevel, SavedData.GetInt(SaveKeys.MinigameLevel, 0) + 1);
        SavedData.Save();
        giftCollected = true;
    }

    // A game started at a later level shows its pets already in place: hidden ones could not be tapped.
    private void ShowRow()
    {
        int count = levels.Length > 0 ? levels[levelIndex].animalCount : 0;
        for (int i = 0; i < PetCount; i++)
        {
            if (IsAlive(animals[i]))
            {
                animals[i]!.SceneObject.SetActive(i < count);
            }
        }

        // A full row is put straight into the positions the arrival would end in, with its two
        // progress values marked as finished.
        if (count < PetCount)
        {
            return;
        }

        newButton?.SetActive(true);
        Place(1, new Vector3(-1.3333334f, 0f, 0f));
        Place(2, new Vector3(1.3333334f, 0f, 0f));
        newAnimalY = 0f;
        animalReorderTime = 1f;
        if (IsAlive(animals[3]))
        {
            Vector3 p = animals[3]!.Position;
            animals[3]!.Position = new Vector3(p.X, 0f, p.Z);
        }
    }

    private void ShowScore()
    {
        if (IsAlive(textScore))
        {
            textScore.Value = score.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Play(int pet, string name, bool loop) => animalsSkelo[pet]?.AnimationState?.SetAnimation(0, name, loop);

    private void SetTimeScale(int pet, float scale)
    {
        if (IsAlive(animalsSkelo[pet]))
        {
            animalsSkelo[pet]!.TimeScale = scale;
        }
    }
}
