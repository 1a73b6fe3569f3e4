using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Timing;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Timers;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Services;
using Quoxabee;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Game.House.Eggs;

/// <summary>
/// One egg or newborn in the house. The same object counts down, is tapped open, is fed until it
/// may grow, and is then replaced by an adult pet; every step is saved under the pet's serial
/// number so the stage resumes after a restart.
/// </summary>
public class AnimalBabyBehaviour : Behaviour, ITouchReceiver, ITimerOwner
{
    /// <summary>Seconds of countdown by serial number; later numbers take the house's default.</summary>
    public static readonly int[] HatchSeconds =
    [
        0, 300, 1500, 2700, 4200, 6600, 9000, 12000, 18000,
        28800, 43200, 57600, 86400, 115200, 144000, 172800, 216000, 259200,
    ];

    public const float TapCooldown = 0.5f;
    public const float EatDuration = 6f;
    public const float EatEndDuration = 2f;

    /// <summary>Seconds the heart shows over a newborn that has just hatched.</summary>
    public const float HatchHeartSeconds = 1.5f;

    public AnimalBabyStatus status = AnimalBabyStatus.Idle;
    public AnimalData? animalData;
    public AudioSource? source;
    public Timer? timer;
    public int tapToHatchCount = 3;
    public int feedToGrowCount = 3;
    public SkeletonAnimation? eggSkelo;
    public SkeletonAnimation? newbornSkelo;
    public string eggIdle = "idle";
    public string eggHatch = "hatch";
    public string newbornAwake = "awake";
    public string newbornEat = "eat";
    public string newbornSleep = "sleep";
    public string newbornEatEnd = "eat_end";
    public string newbornSleepEnd = "sleep_end";
    public float sleepTime = 10f;
    public ParticleSystem? FXStarExplosion;
    public SceneObject? eggPuff;
    public MindBubble? mindBubble;
    public float affectionTime = 3f;
    public int doubleSkipTime;
    public float minEatTime;
    public float maxEatTime;
    public SceneObject? tapHint;

    public AnimalBabyState state = AnimalBabyState.CanInteract;
    public AnimalBabyEatState eatState = AnimalBabyEatState.Hungry;
    public AnimalLifeTypes type = AnimalLifeTypes.Egg;
    public float eatStateTimer;
    public float sleepStateTimer;
    public int tapToHatchCounter;
    public float tapToHatchCooldown;
    public int feedToGrowCounter;
    public string skinName = "default";
    public SkeletonAnimation? currentSkeloObj;
    public float affectionTimer;
    public float scale;
    public TrackEntry? eggJump;
    public string doubleSkipKey = "doubleSkip";

    private int Id => animalData?.id ?? 0;

    private string Key(string prefix) => prefix + Id.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        World.instance?.babyAnimals.Add(this);
        Transform.LocalScale = Vector3.Zero;
    }

    // Counts for the egg slots only from its first frame on.
    protected override void Start()
    {
        World.instance?.newborns.Add(this);
        status = AnimalBabyStatus.Idle;
        eggSkelo?.Initialize();
        newbornSkelo?.Initialize();

        Vector3 p = Transform.Position;
        Transform.Position = p with { Y = World.GetYFromZ(p.Z) };

        if (animalData is null)
        {
            // An egg placed in the scene by hand belongs to the house's cat.
            animalData = new AnimalData();
            animalData.Init(AnimalTypes.cat, AnimalLifeTypes.Egg);
            animalData.id = SavedData.GetInt(SaveKeys.PetNumber(nameof(AnimalTypes.cat)), 0);
        }

        tapToHatchCounter = SavedData.GetInt(Key(SaveKeys.EggTapToHatchCounter), 0);
        feedToGrowCounter = SavedData.GetInt(Key(SaveKeys.EggFeedToGrowCounter), 0);
        state = (AnimalBabyState)SavedData.GetInt(Key(SaveKeys.EggBabyState), (int)AnimalBabyState.CanInteract);
        status = (AnimalBabyStatus)SavedData.GetInt(Key(SaveKeys.EggBabyStatus), (int)AnimalBabyStatus.Idle);

        Init(animalData);

        if (SavedData.GetInt(Key(SaveKeys.EggGetToHatch), 0) == 0)
        {
            KestruneHelper.Track("petEgg", Id, 1, Id);
            SavedData.SetInt(Key(SaveKeys.EggGetToHatch), 1);
        }
    }

    protected override void OnDestroy()
    {
        World? world = World.instance;
        if (world is not null)
        {
            world.babyAnimals.Remove(this);
            world.newborns.Remove(this);
            world.newbornsHatched.Remove(this);
        }
    }

    public void SetAnimalData(AnimalData data) => animalData = data;

    /// <summary>Builds the form of the record's life stage: egg, newborn, or the adult that replaces this object.</summary>
    public void Init(AnimalData record)
    {
        animalData = record;
        type = record.lifeType;
        ShowSkeleton(eggSkelo, false);
        ShowSkeleton(newbornSkelo, false);

        string kind = record.type.ToString();
        if (SavedData.GetInt(kind, 0) == 0)
        {
            Spawn(eggPuff, Transform.Position);
            Sound(Sounds.AnimalEggAppear);
        }

        SavedData.SetInt(kind, (int)type);
        SavePosition(kind, Transform.Position);

        SkeletonAnimation? shown = null;
        switch (type)
        {
            case AnimalLifeTypes.Adult:
                GrowUp(record);
                break;
            case AnimalLifeTypes.Newborn:
                InitNewborn();
                shown = newbornSkelo;
                break;
            case AnimalLifeTypes.Egg:
                shown = eggSkelo;
                Play(eggSkelo, eggIdle, true);
                ShowCrack();
                break;
        }

        if (shown is not null)
        {
            ShowSkeleton(shown, true);
            currentSkeloObj = shown;
            skinName = kind;
            if (shown.Skeleton is { } skeleton)
            {
                skeleton.SetSkin(kind);
                skeleton.SetSlotsToSetupPose();
                shown.AnimationState?.Apply(skeleton);
            }
        }
        else
        {
            skinName = kind;
        }

        ChangeType(type);
    }

    public void ChangeType(AnimalLifeTypes t)
    {
        type = t;
        SavedData.SetString(Key(SaveKeys.EggBabyType), t.ToString());
        switch (t)
        {
            case AnimalLifeTypes.Newborn:
                timer?.Hide();
                World.instance?.ActivateMilkBottleUI();
                break;
            case AnimalLifeTypes.Egg when timer is not null:
                if (SavedData.GetInt(Key(SaveKeys.EggHatching), 0) == 1)
                {
                    DateTime target = SavedData.GetDateTime(Key(SaveKeys.Egg), Clock.Now);
                    timer.Show();
                    timer.skipMinutes = SavedData.GetDouble(Key(SaveKeys.EggSkipMinutes), 0);
                    timer.SetTime(target, true, Key(SaveKeys.EggStart));
                }
                else
                {
                    timer.SetTime(TimeSpan.FromSeconds(HatchSecondsFor(Id)), false, Key(SaveKeys.EggStart));
                    SavedData.SetDateTime(Key(SaveKeys.Egg), timer.targetTime);
                    SavedData.SetInt(Key(SaveKeys.EggHatching), 1);
                }

                break;
        }
    }

    /// <summary>Countdown length of an egg with that serial number.</summary>
    public static double HatchSecondsFor(int id)
    {
        if (id >= 0 && id < HatchSeconds.Length)
        {
            return HatchSeconds[id];
        }

        return id < 0 ? 0 : World.instance?.defaultTimerValue ?? 172800f;
    }

    public void ChangeState(AnimalBabyState s)
    {
        state = s;
        SavedData.SetInt(Key(SaveKeys.EggBabyState), (int)s);
        if (s == AnimalBabyState.CanGrow && type == AnimalLifeTypes.Newborn)
        {
            mindBubble?.Show(MindBubbleState.Growup, 0f);
        }
    }

    public void ChangeStatus(AnimalBabyStatus s) => ChangeStatus(s, countMeal: true);

    private void ChangeStatus(AnimalBabyStatus s, bool countMeal)
    {
        status = s;
        SavedData.SetInt(Key(SaveKeys.EggBabyStatus), (int)s);
        switch (s)
        {
            case AnimalBabyStatus.Sleep:
                sleepStateTimer = sleepTime;
                Play(newbornSkelo, newbornSleep, true);
                newbornSkelo?.AnimationState?.AddAnimation(0, newbornSleepEnd, false, sleepTime);
                eatState = AnimalBabyEatState.Sleep;
                eatStateTimer = EatDuration;
                if (feedToGrowCounter >= feedToGrowCount)
                {
                    NewbornCanGrow();
                }

                break;
            case AnimalBabyStatus.Idle:
                if (type == AnimalLifeTypes.Newborn)
                {
                    Play(newbornSkelo, newbornAwake, true);
                }
                else
                {
                    Play(eggSkelo, eggIdle, true);
                }

                break;
            case AnimalBabyStatus.Hungry:
                mindBubble?.Show(MindBubbleState.BabyEat, 0f);
                Play(newbornSkelo, newbornAwake, true);
                World.instance?.ActivateMilkBottleUI();
                break;
            case AnimalBabyStatus.Eat:
                mindBubble?.Show(MindBubbleState.Happy, 0f);

                // A meal restored at start was counted when it began.
                if (countMeal)
                {
                    feedToGrowCounter++;
                    SavedData.SetInt(Key(SaveKeys.EggFeedToGrowCounter), feedToGrowCounter);
                }

                Sound(Sounds.BabyEating, spatial: true);
                Play(newbornSkelo, newbornEat, true);
                eatState = AnimalBabyEatState.Eating;
                eatStateTimer = EatDuration;
                break;
        }
    }

    public void NewbornCanGrow()
    {
        ChangeState(AnimalBabyState.CanGrow);
        ChangeStatus(AnimalBabyStatus.Idle);
        eatState = AnimalBabyEatState.None;
    }

    public void CheckForGrowingUp()
    {
        if (feedToGrowCounter >= feedToGrowCount)
        {
            NewbornCanGrow();
        }
    }

    /// <summary>A one-shot of a random clip of the scene's set for that sound on the egg's own source (for animation events).</summary>
    public void PlaySound(Sounds sound)
    {
        if (IsAlive(source) && SoundController.instance is { } sounds && sounds.RandomClip(sound) is { } clip)
        {
            sounds.Route(source);
            source.PlayOneShot(clip);
        }
    }

    public void PlayStarEffect() => FXStarExplosion?.Play();

    public void SubDoubleSkipTime()
    {
        doubleSkipTime -= 1;
        SavedData.SetInt(doubleSkipKey + Id.ToString(CultureInfo.InvariantCulture), doubleSkipTime);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (scale < 1f)
        {
            scale = MathF.Min(1f, scale + 4f * dt);
            Transform.LocalScale = Vector3.One * scale;
        }

        if (tapToHatchCooldown > 0f)
        {
            tapToHatchCooldown -= dt;
        }

        if (type == AnimalLifeTypes.Newborn)
        {
            UpdateNewborn(dt);
        }
        else if (type == AnimalLifeTypes.Egg)
        {
            UpdateEgg();
        }
    }

    /// <summary>A routed touch: the egg or newborn only wants to know it was touched.</summary>
    public void OnTouch(QuoxaTouch touch) => OnTouch();

    public virtual void OnTouch()
    {
        if (type == AnimalLifeTypes.Newborn)
        {
            if (state != AnimalBabyState.CanGrow || animalData is null)
            {
                return;
            }

            animalData.lifeType = AnimalLifeTypes.Adult;
            Init(animalData);
            if (SavedData.GetInt(SaveKeys.FirstGiftCoins, 0) == 0)
            {
                World.instance?.CreateGift(GiftboxType.Coins, true, new Vector3(-0.85f, 0f, 0f), true);
                SavedData.SetInt(SaveKeys.FirstGiftCoins, 1);
            }

            return;
        }

        if (type != AnimalLifeTypes.Egg)
        {
            return;
        }

        if (state != AnimalBabyState.CanGrow)
        {
            if (timer is not null && timer.started)
            {
                World.instance?.OpenWatchAdToSpeedUpPopUp(this);
            }

            return;
        }

        Sound(Sounds.EggCrack);
        Spawn(eggPuff, Transform.Position);
        if (tapToHatchCooldown <= 0f)
        {
            tapToHatchCounter++;
            tapToHatchCooldown = TapCooldown;
            SavedData.SetInt(Key(SaveKeys.EggTapToHatchCounter), tapToHatchCounter);
        }
    }

    private void InitNewborn()
    {
        World? world = World.instance;
        if (world is not null && world.newbornInfo.Length > 0)
        {
            // Each newborn takes the row of its own serial number, clamped to the table.
            NewbornData row = world.newbornInfo[Math.Clamp(Id, 0, world.newbornInfo.Length - 1)];
            sleepTime = row.sleepDuration;
            sleepStateTimer = row.sleepDuration;
            feedToGrowCount = row.feedingCount;
        }

        if (SavedData.GetString(Key(SaveKeys.EggBabyType), "Egg") != nameof(AnimalLifeTypes.Newborn))
        {
            ChangeState(AnimalBabyState.ShowAffection);
            mindBubble?.Show(MindBubbleState.Heart, HatchHeartSeconds);
            FXStarExplosion?.Play();
            ChangeStatus(AnimalBabyStatus.Idle);
        }
        else
        {
            ChangeStatus(status, countMeal: false);
            ChangeState(state);
        }

        if (world is not null && !world.newbornsHatched.Contains(this))
        {
            world.newbornsHatched.Add(this);
        }
    }

    private void GrowUp(AnimalData record)
    {
        World? world = World.instance;
        if (world is null)
        {
            Log.Warning("AnimalBabyBehaviour: no house controller; the pet cannot grow up");
            return;
        }

        Vector3 at = Transform.Position;
        if (world.animals.Count == 0)
        {
            world.CreateGift(GiftboxType.ItemLevel, true, at, false);
            world.CreateGift(GiftboxType.ItemLevel, true, at, false);
            if (world.VorlixBox?.GetComponent<Giftbox>() is { } box)
            {
                box.SceneObject.SetActive(true);
                SavedData.SetInt(SaveKeys.VorlixBoxShowed, 1);
                box.onTouched = () =>
                {
                    SavedData.SetInt(SaveKeys.VorlixBoxClaimed, 1);
                    Log.Error("Init Vorlix------------->>");
                    World.instance?.npc?.SetActive(true);
                };
            }

            world.tree?.SetActive(true);
            world.calendar?.SetActive(true);
        }

        SavedData.SetInt(SaveKeys.GamesUnlocked, 1);
        world.uiGames?.SetActive(true);

        record.lifeType = AnimalLifeTypes.Adult;
        if (world.prefabAnimal is { } template)
        {
            SceneObject created = SceneObject.Instantiate(template, at, Quaternion.Identity, world.gameParent?.Transform);

            // Keeps its place like a pet restored at launch does, so the next launch puts it back where it was.
            created.AddComponent<Saveable>().key = record.type.ToString();
            if (created.GetComponent<AnimalBehaviour>() is { } pet)
            {
                pet.Init(record);
                pet.InitStart();
                Sound(Sounds.AnimalBirthday);
                World.AddNewAnimal(pet);
            }
        }
        else
        {
            Log.Warning("AnimalBabyBehaviour: no adult-pet template; the pet was not created");
        }

        world.newborns.Remove(this);
        world.newbornsHatched.Remove(this);
        world.ActivateMilkBottleUI();
        Spawn(world.prefabFXStars, at);
        Destroy(SceneObject);
    }

    private void UpdateNewborn(float dt)
    {
        switch (state)
        {
            case AnimalBabyState.ShowAffection:
                affectionTimer += dt;
                if (affectionTimer > affectionTime)
                {
                    ChangeState(AnimalBabyState.CanInteract);
                    ChangeStatus(AnimalBabyStatus.Hungry);
                    World.instance?.ActivateMilkBottleUI();
                }

                break;
            case AnimalBabyState.CanInteract:
                if (eatState != AnimalBabyEatState.Hungry)
                {
                    eatStateTimer -= dt;
                    if (eatState == AnimalBabyEatState.Sleep)
                    {
                        sleepStateTimer -= dt;
                    }
                }

                if (eatStateTimer <= 0f)
                {
                    if (eatState == AnimalBabyEatState.Eating)
                    {
                        Play(newbornSkelo, newbornEatEnd, false);
                        eatState = AnimalBabyEatState.EatingEnd;
                        eatStateTimer = EatEndDuration;
                    }
                    else if (eatState == AnimalBabyEatState.EatingEnd)
                    {
                        if (World.tutorialMode)
                        {
                            // The first newborn of a new game grows after one meal.
                            NewbornCanGrow();
                            World.tutorialMode = false;
                            SavedData.SetInt(SaveKeys.TutorialMode, 1);
                        }
                        else
                        {
                            ChangeStatus(AnimalBabyStatus.Sleep);
                        }
                    }
                }

                if (sleepStateTimer <= 0f && eatState == AnimalBabyEatState.Sleep)
                {
                    if (feedToGrowCounter < feedToGrowCount)
                    {
                        eatState = AnimalBabyEatState.None;
                        ChangeStatus(AnimalBabyStatus.Hungry);
                    }
                    else
                    {
                        NewbornCanGrow();
                    }
                }

                break;
        }
    }

    private void UpdateEgg()
    {
        if (timer is not null && timer.IsDone())
        {
            if (SavedData.GetInt(Key(SaveKeys.EggHatchFinish), 0) == 0)
            {
                KestruneHelper.Track("petEgg", Id, 4);
                SavedData.SetInt(Key(SaveKeys.EggHatchFinish), 1);
            }

            timer.Hide();
            eggJump = Play(eggSkelo, eggHatch, false);
            ChangeState(AnimalBabyState.CanGrow);
        }

        if (mindBubble is not null && mindBubble.IsShowing())
        {
            float height = eggSkelo is not null ? eggSkelo.Bounds.Size.Y : 0f;
            mindBubble.Transform.LocalPosition = new Vector3(0f, height, -3f);
        }

        if (state != AnimalBabyState.CanGrow)
        {
            return;
        }

        if (eggJump is { IsComplete: true })
        {
            eggJump = Play(eggSkelo, eggHatch, false);
        }

        ShowCrack();
        if (tapToHatchCounter >= tapToHatchCount && animalData is not null)
        {
            Sound(Sounds.EggHatch);
            animalData.lifeType = AnimalLifeTypes.Newborn;
            Init(animalData);
            if (mindBubble is not null && mindBubble.CanGrowUp())
            {
                mindBubble.Hide();
            }
        }
    }

    private void ShowCrack()
    {
        if (tapToHatchCounter >= 1 && tapToHatchCounter <= tapToHatchCount)
        {
            eggSkelo?.Skeleton?.SetAttachment("crack", "crack" + tapToHatchCounter.ToString(CultureInfo.InvariantCulture));
        }
    }

    // Same text as the house controller's position keys, which read it back at start.
    private static void SavePosition(string key, Vector3 pos)
    {
        SavedData.SetString(SaveKeys.PositionX(key), pos.X.ToString("0.00", CultureInfo.InvariantCulture));
        SavedData.SetString(SaveKeys.PositionZ(key), pos.Z.ToString("0.00", CultureInfo.InvariantCulture));
    }

    // The house's effects, flat at full volume unless placed at the egg's x.
    private void Sound(Sounds sound, bool spatial = false) =>
        SoundController.instance?.PlaySound(sound, 1f, spatial, Transform.Position.X, 0f);

    private static TrackEntry? Play(SkeletonAnimation? skeleton, string animation, bool loop) =>
        skeleton?.AnimationState?.SetAnimation(0, animation, loop);

    private static void ShowSkeleton(SkeletonAnimation? skeleton, bool on) => skeleton?.SceneObject.SetActive(on);

    private void Spawn(SceneObject? template, Vector3 at)
    {
        if (template is not null)
        {
            SceneObject.Instantiate(template, at, Quaternion.Identity, World.instance?.gameParent?.Transform);
        }
    }

    /// <summary>A tap on the countdown offers a video to hatch sooner.</summary>
    public void OnTimerTapped(World world) => world.OpenWatchAdToSpeedUpPopUp(this);
}
