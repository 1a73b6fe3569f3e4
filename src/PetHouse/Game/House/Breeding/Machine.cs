/*
 * Runs a breeding match from filled pods to egg. putAnimalInPod1 and putAnimalInPod2 store a pet
 * and reach displayResult, which looks the pair up in the recipes and sets result and
 * matchingResult. BeginMatching starts a match only on a Correct result; Update then counts
 * workingTimer up until FinishMatchingSequence lets the pets go and lays the egg. The saved active
 * flag and two pet ids let Start take up an interrupted match. Update also frees a pod once its
 * pet is no longer InPod, so a pet leaves by changing its state. The hint bubble decides the idle
 * animation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Skeletal;
using Engine.Timing;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using PetHouse.Game.House.Timers;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Game.House.Breeding;

/// <summary>
/// The breeding machine: two pets in its pods make an egg of a kind the house lacks. A running
/// match is saved, so a restart resumes it with the same two pets.
/// </summary>
public class Machine : Behaviour, ITouchReceiver, ITimerOwner
{
    /// <summary>Where the countdown keeps the time a match began.</summary>
    public const string TimerKey = "MatchingMachineTimer";

    public Transform? pod1Snap;
    public Transform? pod2Snap;
    /// <summary>
    /// Enabled while the pod is free and disabled while a pet sits in it; each path that empties a
    /// pod has to turn its collider on again.
    /// </summary>
    public Collider2D? pod1Collider;
    public Collider2D? pod2Collider;
    public AnimalBehaviour? animal1;
    public AnimalBehaviour? animal2;
    /// <summary>
    /// The verdict on the present pair. It keeps its last value when a pod empties, so code relying
    /// on Correct must check both pets as well.
    /// </summary>
    public MachineResults result;
    /// <summary>
    /// The kind of the coming egg. It is not saved: after a restart it is worked out again from the
    /// two saved pets.
    /// </summary>
    public AnimalTypes matchingResult;
    public SkeletonAnimation? skeleton;
    public string idleAnimation = "idle";
    public string idleQuestionAnimation = "idle_question";
    public string correctAnimation = "correct";
    public string wrongAnimation = "wrong";
    public string processingAnimation = "processing";
    public bool working;
    /// <summary>
    /// In seconds; both the real length of a match and the countdown shown to the player come from
    /// this value.
    /// </summary>
    public float workingTime = 2f;
    public float workingTimer;
    /// <summary>
    /// A pause after a finished match. While it lasts, a new match may start and count its time,
    /// but Update holds back its finish.
    /// </summary>
    public bool cooldown;
    public float cooldownTime = 2f;
    public float cooldownTimer = 2f;
    public PopupMatchingHint? matchingHint;
    public SceneObject? transformClouds;
    public Timer? timer;
    public MatchingScheme? scheme;

    /// <summary>
    /// A scheme set on this machine wins over the shared one.
    /// </summary>
    private MatchingScheme? Scheme => scheme ?? MatchingScheme.instance;

    protected override void Start()
    {
        Vector3 p = Transform.Position;
        Transform.Position = p with { Y = World.GetYFromZ(p.Z) };
        result = MachineResults.Waiting;
        InitAnimations();
        transformClouds?.SetActive(false);

        if (SavedData.GetInt(SaveKeys.MatchingMachineActive, 0) == 1)
        {
            working = true;
            World? world = World.instance;
            // A missing id reads as -1. A pet that can't be found leaves its pod empty, and the
            // check below then calls the match off.
            if (world?.FindAnimalByID(SavedData.GetInt(SaveKeys.MatchingAnimal1, -1)) is { } first)
            {
                putAnimalInPod1(first);
            }

            if (world?.FindAnimalByID(SavedData.GetInt(SaveKeys.MatchingAnimal2, -1)) is { } second)
            {
                putAnimalInPod2(second);
            }

            displayResult();
            if (animal1 is null || animal2 is null)
            {
                // A match needs both pets; without one the machine would wait for ever.
                Log.Warning("Machine: a pet of the saved match is gone; the match is called off");
                working = false;
                // Cleared in the save too, or the next start would try to resume the same broken
                // match.
                SavedData.SetInt(SaveKeys.MatchingMachineActive, 0);
                // The animal fields stay set here. The released pet is Walking, so the next Update
                // finds it out of its pod, clears the field and turns the collider on.
                ReleasePet(animal1);
                ReleasePet(animal2);
                timer?.Hide();
            }
            else
            {
                // The match runs its full time again from now, and its countdown says so.
                ShowCountdown();
            }
        }
        else
        {
            timer?.Hide();
        }

        SetMachineIdleAnim();
    }

    public virtual bool isPod1Ocupied() => animal1 is not null;

    public virtual bool isPod2Ocupied() => animal2 is not null;

    /// <summary>
    /// Without a snap point the pet goes to the machine's own position.
    /// </summary>
    public Vector3 getPod1Pos() => pod1Snap?.Position ?? Transform.Position;

    public Vector3 getPod2Pos() => pod2Snap?.Position ?? Transform.Position;

    public virtual void putAnimalInPod1(AnimalBehaviour animal)
    {
        // Must be set before PutInPod, because displayResult runs in there and has to see the new
        // pet to judge the pair.
        animal1 = animal;
        PutInPod(animal, getPod1Pos(), pod1Collider, pod1Snap);
    }

    public virtual void putAnimalInPod2(AnimalBehaviour animal)
    {
        animal2 = animal;
        PutInPod(animal, getPod2Pos(), pod2Collider, pod2Snap);
    }

    private void PutInPod(AnimalBehaviour animal, Vector3 at, Collider2D? pod, Transform? snap)
    {
        animal.PutInside(at.X, at.Y, at.Z);
        displayResult();
        if (pod is not null)
        {
            pod.Enabled = false;
        }

        animal.machinePod = snap?.SceneObject;
        SoundController.instance?.PlaySoundAt(Sounds.AnimalDrop, Transform.Position.X, 0f);
    }

    /// <summary>The skeleton and its five animations on track 0.</summary>
    public void InitAnimations() => skeleton?.Initialize();

    public void OnTouch(QuoxaTouch touch)
    {
    }

    public void Remove()
    {
        animal1 = null;
        if (pod1Collider is not null)
        {
            pod1Collider.Enabled = true;
        }
    }

    /// <summary>
    /// Judges the pair again and must run after each change of a pod. With fewer than two pets it
    /// takes the egg picture away and goes back to idle.
    /// </summary>
    public void displayResult()
    {
        if (animal1?.animalData is { } a && animal2?.animalData is { } b)
        {
            matchingResult = Scheme?.TryMatch(a.type, b.type) ?? AnimalTypes.None;
            // A known recipe is not enough, as the house must lack the kind. A pair that makes a
            // dragon is Correct while no dragon exists, but Wrong once there is one, just like a
            // pair without a recipe.
            if (matchingResult == AnimalTypes.None || World.instance?.AnimalExists(matchingResult) == true)
            {
                SetResultWrong();
            }
            else
            {
                // The egg pictures are found by the enum member's name, so renaming a kind breaks
                // the link to its attachment.
                skeleton?.Skeleton?.SetAttachment("eggs", matchingResult.ToString());
                SetResultCorrect();
            }
        }
        else
        {
            skeleton?.Skeleton?.SetAttachment("eggs", null);
            SetMachineIdleAnim();
        }
    }

    public void SetResultCorrect()
    {
        Play(correctAnimation);
        result = MachineResults.Correct;
        SoundController.Play(Sounds.MachineApprove);
    }

    public void SetResultWrong()
    {
        Play(wrongAnimation);
        result = MachineResults.Wrong;
        SoundController.Play(Sounds.MachineNegative);
        // Only an optional hint is worth replacing. TryShowHint swaps it for a full hint when it
        // is Active and a pair of grown parents exists; otherwise it leaves the bubble alone.
        if (matchingHint is not null && matchingHint.popupType == PopupType.OptionalHint
            && matchingHint.state is PopupState.BeginShow or PopupState.Active)
        {
            matchingHint.TryShowHint();
        }
    }

    public virtual void SetMachineIdleAnim()
    {
        // The order of the tests matters: whenever CanMatch holds, CanMatchOptional holds too, so
        // the question animation is left for the case where only one parent of a wanted pair is
        // grown.
        if (matchingHint is not null && matchingHint.CanMatch())
        {
            Play(idleAnimation);
        }
        else if (matchingHint is not null && matchingHint.CanMatchOptional())
        {
            Play(idleQuestionAnimation);
        }
        else
        {
            Play(idleAnimation);
        }
    }

    /// <summary>The start button: a correct pair starts a match; otherwise the hint bubble shows what to try.</summary>
    public void BeginMatching()
    {
        if (working)
        {
            return;
        }

        // Both pets are checked besides result, because result can still say Correct from a pair
        // that has since been split.
        if (animal1 is not null && animal2 is not null && result == MachineResults.Correct)
        {
            // The pets take no touches during the match; FinishMatchingSequence turns them on
            // again.
            SetTouch(false);
            StartTimer();
            result = MachineResults.Waiting;
            working = true;
            SoundController.Play(Sounds.MachineClick);
            SoundController.Play(Sounds.MachineWorking);
        }
        else if (matchingHint is not null)
        {
            // TryShowHint refuses to act in CoolDown, so a press of the button ends the quiet time
            // early to get an answer at once.
            if (matchingHint.state == PopupState.CoolDown)
            {
                matchingHint.state = PopupState.Inactive;
            }

            matchingHint.TryShowHint();
        }
    }

    /// <summary>
    /// Saves what Start needs to resume: the active flag and both pet ids. A pet without a record
    /// has no id to save, so nothing is written then.
    /// </summary>
    public void StartTimer()
    {
        if (animal1?.animalData is null || animal2?.animalData is null)
        {
            return;
        }

        Play(processingAnimation);
        SavedData.SetInt(SaveKeys.MatchingMachineActive, 1);
        SavedData.SetInt(SaveKeys.MatchingAnimal1, animal1.animalData.id);
        SavedData.SetInt(SaveKeys.MatchingAnimal2, animal2.animalData.id);
        matchingHint?.Hide();
        ShowCountdown();
    }

    // The machine's timer counts down the match, so the child sees how long the egg takes.
    private void ShowCountdown()
    {
        if (timer is null || animal1 is null || animal2 is null)
        {
            return;
        }

        timer.SetTime(TimeSpan.FromSeconds(workingTime), false, TimerKey);
        timer.Show();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (cooldown)
        {
            // With cooldownTime 2 and frames of 0.5 s the timer runs 2, 1.5, 1, 0.5, 0. The next
            // frame ends the pause and refills the timer to 2, then takes its own 0.5 off.
            if (cooldownTimer <= 0f)
            {
                cooldownTimer = cooldownTime;
                cooldown = false;
            }

            cooldownTimer -= dt;
        }

        // A pet picked up or moved out of its pod (or gone) frees the pod.
        if (animal1 is not null && (animal1 == null || animal1.state != AnimalState.InPod))
        {
            animal1 = null;
            if (pod1Collider is not null)
            {
                pod1Collider.Enabled = true;
            }

            displayResult();
        }

        if (animal2 is not null && (animal2 == null || animal2.state != AnimalState.InPod))
        {
            animal2 = null;
            if (pod2Collider is not null)
            {
                pod2Collider.Enabled = true;
            }

            displayResult();
        }

        // Time counts only while both pods are filled, so this must come after the checks that
        // empty them.
        if (animal1 is not null && animal2 is not null && working)
        {
            workingTimer += dt;
            if (workingTimer >= workingTime && !cooldown)
            {
                FinishMatchingSequence();
                cooldown = true;
            }
        }
    }

    public void FinishMatchingSequence()
    {
        workingTimer = 0f;
        // From here TryShowHint returns at once, until coolDownTime has passed or the start button
        // cuts it short.
        matchingHint?.BeginCoolDown();
        // Has to run before the animal fields are cleared, since SetTouch finds the pets through
        // them.
        SetTouch(true);
        if (pod1Collider is not null)
        {
            pod1Collider.Enabled = true;
        }

        if (pod2Collider is not null)
        {
            pod2Collider.Enabled = true;
        }

        ReleasePet(animal1);
        ReleasePet(animal2);
        animal1 = null;
        animal2 = null;

        World? world = World.instance;
        if (world is not null)
        {
            float x = world.GetEggXPos(-1);
            var at = new Vector3(x, -0.5f / 2.7475f, -0.5f);
            var record = new AnimalData();
            record.Init(matchingResult, AnimalLifeTypes.Egg);
            // With animalId at 7 the egg gets id 7, and 8 is stored for the next pet, so two pets
            // do not share an id.
            record.id = world.animalId;
            SavedData.SetInt(SaveKeys.PetNumber(matchingResult.ToString()), record.id);
            world.animalId += 1;
            SavedData.SetInt(SaveKeys.AnimalId, world.animalId);
            // Breeding one of these two kinds also sets the saved flag of its shop offer; other
            // kinds have none here.
            if (matchingResult == AnimalTypes.dragon)
            {
                SavedData.SetInt(SaveKeys.ShopOffers(nameof(ShopItem.Dragon)), 1);
            }
            else if (matchingResult == AnimalTypes.unicat)
            {
                SavedData.SetInt(SaveKeys.ShopOffers(nameof(ShopItem.Unicat)), 1);
            }

            if (world.prefabAnimalBaby is { } template)
            {
                SceneObject egg = SceneObject.Instantiate(template, at, Quaternion.Identity, world.gameParent?.Transform);
                if (egg.GetComponent<AnimalBabyBehaviour>() is { } baby)
                {
                    baby.animalData = record;
                }
            }
        }

        working = false;
        timer?.Hide();
        SetMachineIdleAnim();
        // Marks the match as over in the save, so the next start does not resume it.
        SavedData.SetInt(SaveKeys.MatchingMachineActive, 0);
        SavedData.SetInt(SaveKeys.MatchingCount, SavedData.GetInt(SaveKeys.MatchingCount, 0) + 1);
        matchingHint?.TryShowHint();
    }

    /// <summary>
    /// Hands a pet back to the house: out of its pod, walking, and under normal physics again. It
    /// accepts an empty pod or a destroyed pet and does nothing, so callers need not check first.
    /// </summary>
    private static void ReleasePet(AnimalBehaviour? pet)
    {
        if (pet is null || pet == null)
        {
            return;
        }

        pet.machinePod = null;
        pet.SetState(AnimalState.Walking);
        if (IsAlive(pet.myCollider))
        {
            pet.myCollider.Enabled = true;
        }

        if (IsAlive(pet.rb))
        {
            pet.rb.UseGravity = true;
            pet.rb.IsKinematic = false;
        }
    }

    /// <summary>
    /// Acts on the pets in the pods at this moment; an empty pod or a pet without a touch collider
    /// is skipped.
    /// </summary>
    private void SetTouch(bool on)
    {
        foreach (AnimalBehaviour? pet in new[] { animal1, animal2 })
        {
            if (pet?.touchableCollider is { } collider)
            {
                collider.Enabled = on;
            }
        }
    }

    /// <summary>
    /// Loops on track 0, so each call replaces the animation before it and the last call in a frame
    /// decides what is seen.
    /// </summary>
    private void Play(string animation) => skeleton?.AnimationState?.SetAnimation(0, animation, true);

    /// <summary>A tap on the countdown offers a video to skip the match while one runs.</summary>
    public void OnTimerTapped(World world)
    {
        if (working)
        {
            world.CreatePopup((int)Popups.AdToSkipMatching, null, this);
        }
    }
}
