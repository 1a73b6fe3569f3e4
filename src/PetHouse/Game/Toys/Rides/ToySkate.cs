/*
 * Ends a ride in two steps driven by animationEvent. Update compares cyclesCompleted with the
 * limit for the equipType and, once it is reached, plays the end state through StopToyAnimation;
 * when isCycleCompleted is then reported, EquipedUpdate calls BeginRemove. OnTouch sets the count
 * back to zero and so prolongs the ride. Start must have found the AnimationListSkate for the
 * board's own animations to play, and EndEquip and BeginRemove raise and lower the pet as a pair.
 */
using Engine.Core;
using Engine.Randomness;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.Toys.Rides;

/// <summary>
/// The skateboard: its ride is played by the board's animation-state player, whose clip events
/// count the idle cycles. A pet that got on by itself rides one cycle, one the child put on (or
/// whose board was touched) five; each touch throws a trick and starts the count again.
/// </summary>
public class ToySkate : ToyBase
{
    public const string BeginState = "skate_begin";
    public const string EndState = "skate_end";
    public const string TrickParameter = "trickNum";

    /// <summary>The pet rides this far above the seat, turning about its middle.</summary>
    public const float PivotLift = 0.6f;

    public ToyAnimationEventSkate? animationEvent;
    public int maxCyclesForced = 5;
    public int maxCyclesAuto = 1;
    public AnimationListSkate? animList;
    public Transform? skateboard;

    /// <summary>The trick clips; only their number is used, as the count of trick numbers.</summary>
    public string[] tricks = [];
    public int currentTrick;

    /// <summary>
    /// Set at the end of a successful Start, so that an OnEnable before it, or on a board without
    /// an animation list, doesn't try to play anything.
    /// </summary>
    private bool started;

    protected override void Awake()
    {
        base.Awake();
        animationEvent = skeloObject?.GetComponent<ToyAnimationEventSkate>();
    }

    protected override void Start()
    {
        animList = GetComponent<AnimationListSkate>();
        if (animList is null)
        {
            Engine.Logging.Log.Error("ToySkate: no board animations on " + Name, this);
            return;
        }

        animList.skeleton?.Initialize(false);
        animController = animList.Init();
        animController?.PlayAni(animList.Idle, false);
        started = true;
    }

    protected override void OnEnable()
    {
        // A board that is enabled again with a pet on it plays its ride from the beginning state.
        if (started && state == ToyState.Equipped)
        {
            BeginToyAnimation();
        }
    }

    public override void BeginEquip(SceneObject obj)
    {
        // Clears what the last ride left behind; an old isCycleCompleted would make EquipedUpdate
        // remove the new pet straight away.
        if (animationEvent is not null)
        {
            animationEvent.isCycleCompleted = false;
            animationEvent.cyclesCompleted = 0;
        }

        base.BeginEquip(obj);
    }

    public override void EndEquip()
    {
        base.EndEquip();
        RaiseAnimalPivot();
        BeginToyAnimation();
        BeginAnimalAnimation();
    }

    public void RaiseAnimalPivot()
    {
        if (animalObject is { } pet)
        {
            // Measured along the board's own up direction, so the lift stays right on a tilted
            // board. The picture is moved down by the same 0.6, which leaves it where it was.
            pet.Transform.Position += Up * PivotLift;
            ToyTrampoline.SetPicturePivot(pet, -PivotLift);
        }
    }

    public void LowerAnimalPivot()
    {
        if (animalObject is { } pet)
        {
            pet.Transform.Position -= Up * PivotLift;
            ToyTrampoline.SetPicturePivot(pet, 0f);
        }
    }

    public override void BeginToyAnimation()
    {
        if (IsAlive(animator))
        {
            animator.Play(BeginState);
        }

        animController?.PlayAni(animList?.RideLeft, false);
    }

    public void BeginAnimalAnimation()
    {
        if (animal is { } pet)
        {
            pet.PlayAnimation(pet.animList?.ToungeOut, true);
        }
    }

    public override void StopToyAnimation()
    {
        if (IsAlive(animator))
        {
            animator.Play(EndState);
        }

        animController?.PlayAni(animList?.Idle, false);
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        if (state == ToyState.Equipped)
        {
            // A touch during an Auto ride moves its limit from maxCyclesAuto to maxCyclesForced,
            // with the defaults from 1 cycle to 5.
            equipType = EquipType.Force;
        }

        // Trick 0 means none, so a touch draws one of 1 .. count - 1.
        currentTrick = Rng.Range(1, Math.Max(1, tricks.Length));
        if (IsAlive(animator))
        {
            animator.SetInteger(TrickParameter, currentTrick);
        }

        if (animationEvent is not null)
        {
            animationEvent.cyclesCompleted = 0;
        }
    }

    protected override void Update()
    {
        StepToy();
        IsAnimCycleCompleted(equipType == EquipType.Force ? maxCyclesForced : maxCyclesAuto);
    }

    public void IsAnimCycleCompleted(int maxCycles)
    {
        if (animationEvent is not null && animationEvent.cyclesCompleted >= maxCycles)
        {
            // Starting the count again lets the end state play once; with the count still at the
            // limit, Update would restart it in each frame.
            animationEvent.cyclesCompleted = 0;
            StopToyAnimation();
        }
    }

    public override void EquipedUpdate()
    {
        if (animalObject is { } pet && toySnapPosition is { } seat)
        {
            // Sets the place anew from the seat in each step, so the pet follows the board's
            // movement and tilt; the lift has to match the one in RaiseAnimalPivot.
            pet.Transform.Position = seat.Position + Up * PivotLift;
            pet.Transform.Rotation = seat.Rotation;
        }

        if (animationEvent is { isCycleCompleted: true })
        {
            BeginRemove();
            animationEvent.isCycleCompleted = false;
        }
    }

    public override void BeginRemove()
    {
        // Undoes the lift before the base class starts the removal, so the pet leaves from seat
        // height and with its picture back at zero.
        LowerAnimalPivot();
        base.BeginRemove();
        // Also covers a removal that didn't come from the cycle count, where the end state hasn't
        // been played yet.
        StopToyAnimation();
        if (animationEvent is not null)
        {
            animationEvent.isCycleCompleted = false;
            animationEvent.cyclesCompleted = 0;
        }
    }

    private System.Numerics.Vector3 Up => (skateboard ?? Transform).Up;
}
