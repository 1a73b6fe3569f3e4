/*
 * Seats pets in a bed, keeps their sleep across restarts and lets them out when the seat's timer
 * is done. A contact picks the first empty seat and calls BeginEquip; from then on Update drives
 * each seated pet by its animalBedState: jump in, sleep, jump out. PerformJump runs both jumps and
 * hands over to FinalizeEquip, which saves the sleep, or FinalizeRemove, which frees the seat.
 * RestoreSeats takes the same BeginEquip path from the saved values but skips the jump. The arrays
 * timers, animals and animalPositions share the seat index, and a pet's bedData must be set before
 * BeginEquip.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Game.Toys.Stations;

/// <summary>
/// A bed with one or more seats where adult pets sleep until a wake time that grows with the number
/// of pets. Each seat's sleep is saved, and a pet whose wake time has not come is put back at the next start.
/// </summary>
public class BedBehaviour : Behaviour, ISleepSeating, ISleeperContact, ISleeperRestore
{
    /// <summary>After a night no bed takes the pet for this long.</summary>
    public const float BedCooldown = 60f;

    public HoverFeedback? hoverFeedback;
    public Timer?[] timers = [];
    public Transform?[] animalPositions = [];
    public AnimalBehaviour?[] animals = [];
    public int bedType;
    public float jumpHeight = 2f;
    /// <summary>
    /// World position the pet jumps in from, stored by BeginEquip before the pet moves and read by
    /// Update at each step of that jump.
    /// </summary>
    public Vector3 startPos;
    public float smoothAngleVelocity;
    public float smoothTime = 0.1f;

    /// <summary>Per seat, where its pet lands when it leaves (the pets keep no such field).</summary>
    public Vector3[] seatBeginPos = [];

    public int SeatCount => timers.Length;

    /// <summary>Seconds of sleep for a house of <paramref name="adults"/> adult pets.</summary>
    public static float SleepSeconds(int adults) => MathF.Max(10f, 10f * (adults * adults / 10) + 10f);

    /// <summary>The seat arrays follow the number of timers, however the scene set them.</summary>
    private void EnsureSeats()
    {
        if (animals.Length != SeatCount)
        {
            // Resizing keeps the entries of the seats that remain, so seated pets are not lost
            // when a seat is added.
            Array.Resize(ref animals, SeatCount);
        }

        if (seatBeginPos.Length != SeatCount)
        {
            Array.Resize(ref seatBeginPos, SeatCount);
        }
    }

    // The saved sleepers come back when the house has put its pets back (it calls RestoreSeats);
    // until then no seat shows a countdown.
    protected override void Start()
    {
        for (int s = 0; s < SeatCount; s++)
        {
            TimerOf(s)?.Hide();
        }
    }

    /// <summary>
    /// An index out of range counts as not empty, so no pet is seated there. The "is null" test
    /// looks at the bare reference, while == can be answered by an operator the type defines, so
    /// both are asked.
    /// </summary>
    public bool IsSeatEmpty(int seat)
    {
        EnsureSeats();
        return seat >= 0 && seat < animals.Length && (animals[seat] is null || animals[seat] == null);
    }

    public bool HasEmptySeat()
    {
        for (int s = 0; s < SeatCount; s++)
        {
            if (IsSeatEmpty(s))
            {
                return true;
            }
        }

        return false;
    }

    public int FirstEmptySeat()
    {
        for (int s = 0; s < SeatCount; s++)
        {
            if (IsSeatEmpty(s))
            {
                return s;
            }
        }

        return -1;
    }

    public void TryEnableHoverFeedback()
    {
        if (IsAlive(hoverFeedback))
        {
            // Hover is allowed only while every seat is free. A bed without seats passes too,
            // since All is true for an empty sequence.
            hoverFeedback.canHover = Enumerable.Range(0, SeatCount).All(IsSeatEmpty);
        }
    }

    public void OnBedCollisionEnter(Collision collision)
    {
        // The rigidbody's object is asked first, because the collider that was hit may sit on
        // another object than the pet component.
        AnimalBehaviour? pet = collision.Rigidbody?.SceneObject.GetComponent<AnimalBehaviour>()
            ?? collision.SceneObject.GetComponent<AnimalBehaviour>();
        if (pet is null || pet.state is AnimalState.Dragging or AnimalState.InToy or AnimalState.WaitingForFood
            || pet.interact_type == InteractionTypes.StrongSwipe
            || (pet.coolDownTimer is { } cd && cd != null && !cd.IsCoolDownCompleteForObject(SceneObject)))
        {
            return;
        }

        int seat = FirstEmptySeat();
        if (seat < 0)
        {
            return;
        }

        // BeginEquip takes the seat from bedData and returns early without it, so the data is
        // filled first.
        pet.InitBedSeatData(seat, true, true);
        BeginEquip(pet, false);
    }

    /// <summary>
    /// Takes the seat named in bedData, or changes nothing if a precondition fails. With equipLoad
    /// true the pet goes straight to Equipped, so neither the jump nor FinalizeEquip runs and the
    /// saved wake time stays as it is.
    /// </summary>
    public void BeginEquip(AnimalBehaviour? pet, bool equipLoad)
    {
        if (pet is null || pet == null || pet.bedData is not { } data || !pet.CanUseObject(SceneObject)
            || data.seat < 0 || data.seat >= SeatCount)
        {
            return;
        }

        EnsureSeats();
        int seat = data.seat;
        pet.SetState(AnimalState.InBed);
        pet.animList?.TrackMovement?.setTimeScale(2f);
        animals[seat] = pet;
        pet.bedSeat = seat;
        if (pet.myCollider is { } sphere && sphere != null)
        {
            // As a trigger with a kinematic body the pet is moved by the jump code and not pushed
            // by collisions. FinalizeRemove undoes both.
            sphere.IsTrigger = true;
        }

        if (pet.rb is { } rb && rb != null)
        {
            rb.IsKinematic = true;
        }

        pet.jumpState = AnimalJumpState.InAir;
        Vector3 p = pet.Transform.Position;
        // The landing spot for the way out is fixed now, from where the pet stands: a pet at X 2,
        // Z 5 will come down at X 2.5, Z 4, with Y worked out from that Z.
        Vector3 back = p + new Vector3(0.5f, 0f, -1f);
        seatBeginPos[seat] = back with { Y = World.GetYFromZ(back.Z) };
        startPos = p;
        pet.Transform.SetParent(Transform, keepWorld: true);
        pet.jumpTime = 0f;
        if (data.enterOnCollision)
        {
            // A pet that came by contact squats first, so its jump begins at Start; the others
            // begin in the air.
            pet.jumpState = AnimalJumpState.Start;
            pet.trackEntry = ToyBase.PlayOnce(pet, pet.animList?.Squat);
        }

        pet.animalBedState = equipLoad ? AnimalBedState.Equipped : AnimalBedState.Equipping;
        pet.mindBubble?.Hide();
    }

    protected override void Update()
    {
        EnsureSeats();
        for (int s = 0; s < animals.Length; s++)
        {
            AnimalBehaviour? pet = animals[s];
            if (pet is null || pet == null)
            {
                continue;
            }

            switch (pet.animalBedState)
            {
                case AnimalBedState.Removing:
                    PerformJump(pet, Anchor(s), seatBeginPos[s], AnimalBedState.Removed);
                    break;
                case AnimalBedState.Equipped:
                    UpdateEquiped(pet);
                    break;
                case AnimalBedState.Equipping:
                    PerformJump(pet, startPos, Anchor(s), AnimalBedState.Equipped);
                    break;
            }
        }
    }

    /// <summary>
    /// Does one frame of a jump in either direction: Start waits for the squat, InAir moves the
    /// pet, and End waits for the landing squat before it sets finalState. A null trackEntry holds
    /// no phase up.
    /// </summary>
    public void PerformJump(AnimalBehaviour pet, Vector3 from, Vector3 to, AnimalBedState finalState)
    {
        switch (pet.jumpState)
        {
            case AnimalJumpState.Start:
                if (pet.trackEntry is { IsComplete: false })
                {
                    return;
                }

                pet.jumpState = AnimalJumpState.InAir;
                pet.trackEntry = null;
                ToyBase.PlayOnce(pet, pet.animList?.InTheAir);
                break;
            case AnimalJumpState.InAir:
                // The null test keeps the landing squat from being started again at each later
                // frame of the jump.
                if (pet.trackEntry is null && pet.jumpTime >= ToyBase.LandingPhase)
                {
                    pet.trackEntry = ToyBase.PlayOnce(pet, pet.animList?.Squat);
                }

                if (AnimateFromTo(pet, from, to, 0f))
                {
                    pet.jumpState = AnimalJumpState.End;
                    // The last step can carry jumpTime past 1, so the pet is set exactly on its
                    // target.
                    pet.Transform.Position = to;
                }

                break;
            case AnimalJumpState.End:
                if (pet.trackEntry is { IsComplete: false })
                {
                    return;
                }

                pet.trackEntry = null;
                pet.PlayAnimation(pet.animList?.Lay, true);
                ToyBase.PlayOnce(pet, pet.animList?.EyesClose);
                // Set before the finalizing call, because FinalizeRemove ends by setting Empty and
                // that value has to stand.
                pet.animalBedState = finalState;
                if (finalState == AnimalBedState.Removed)
                {
                    FinalizeRemove(pet);
                }
                else if (finalState == AnimalBedState.Equipped)
                {
                    FinalizeEquip(pet);
                }

                break;
        }
    }

    /// <summary>
    /// Returns true once jumpTime, the share of the jump that is done, reaches 1. BeginEquip and
    /// BeginRemove zero it before a jump, and that zero is also what makes the take-off sound play
    /// on the first step only.
    /// </summary>
    public bool AnimateFromTo(AnimalBehaviour pet, Vector3 from, Vector3 to, float rotation)
    {
        float x = Transform.Position.X;
        if (pet.jumpTime <= 0f)
        {
            SoundController.instance?.PlaySoundAt(Sounds.AnimalJump, x, 0f);
        }

        pet.jumpTime += ToyBase.HopSpeed * Time.DeltaTime;
        pet.Transform.Position = World.Parabola(from, to, jumpHeight, pet.jumpTime);
        float z = pet.Transform.EulerAngles.Z;
        float a = MathX.SmoothDampAngle(z, rotation, ref smoothAngleVelocity, smoothTime, Time.DeltaTime);
        pet.Transform.EulerAngles = new Vector3(0f, 0f, a);
        if (pet.jumpTime >= 1f)
        {
            SoundController.instance?.PlaySoundAt(Sounds.AnimalDropOnBed, x, 0f);
            return true;
        }

        return false;
    }

    public void FinalizeEquip(AnimalBehaviour pet)
    {
        pet.Sleep();
        // A pet without bedData is saved under the seat number that BeginEquip stored on it.
        BedSeatData data = pet.bedData ?? new BedSeatData(pet.bedSeat, true, false);
        int s = data.seat;
        SavedData.SetInt(SaveKeys.BedSeatSelf(s, bedType), data.enterOnCollision ? 1 : 0);
        SavedData.SetInt(SaveKeys.BedSeatActive(s, bedType), 1);
        SavedData.SetInt(SaveKeys.BedSeatAnimal(s, bedType), pet.animalData?.id ?? 0);
        if (data.showTimer && TimerOf(s) is { } timer)
        {
            // SleepSeconds divides the square as an integer: 3 adults give 9 / 10 = 0 and so 10
            // seconds, 4 give 1 and 20 seconds, 5 give 2 and 30 seconds.
            int adults = World.instance?.animals.Count(a => a != null && a.animalData?.lifeType == AnimalLifeTypes.Adult) ?? 0;
            timer.Show();
            timer.SetTime(TimeSpan.FromSeconds(SleepSeconds(adults)), false, SaveKeys.BedSeatStart(s, bedType));
            // Read after SetTime has been given the new sleep. RestoreSeats compares this saved
            // time with the clock to decide whether the pet still sleeps.
            SavedData.SetDateTime(SaveKeys.BedSeatWake(s, bedType), timer.targetTime);
        }

        TryEnableHoverFeedback();
    }

    /// <summary>
    /// Ends the sleep when the seat's timer is done; a seat without a live timer is not ended here.
    /// </summary>
    public void UpdateEquiped(AnimalBehaviour pet)
    {
        if (TimerOf(pet.bedSeat) is { } timer && timer.IsDone())
        {
            timer.Hide();
            BeginRemove(pet);
        }
    }

    public void BeginRemove(AnimalBehaviour pet)
    {
        pet.jumpTime = 0f;
        startPos = pet.Transform.Position;
        // Filed under this bed's SceneObject, the same key that OnBedCollisionEnter asks about.
        pet.coolDownTimer?.StartTimer(SceneObject, BedCooldown);
        pet.trackEntry = ToyBase.PlayOnce(pet, pet.animList?.Squat);
        ToyBase.PlayOnce(pet, pet.animList?.Neutral);
        pet.jumpState = AnimalJumpState.Start;
        pet.animalBedState = AnimalBedState.Removing;
    }

    public void FinalizeRemove(AnimalBehaviour pet)
    {
        pet.jumpTime = 0f;
        pet.animList?.TrackMovement?.setTimeScale(1f);
        // The cooldown is started again before the collider and body go back to normal, so a
        // contact at the landing spot is refused by OnBedCollisionEnter.
        pet.coolDownTimer?.StartTimer(SceneObject, BedCooldown);
        if (pet.myCollider is { } sphere && sphere != null)
        {
            sphere.IsTrigger = false;
        }

        pet.Transform.SetParent(World.instance?.gameParent?.Transform, keepWorld: true);
        pet.SetState(AnimalState.Walking);
        if (pet.rb is { } rb && rb != null)
        {
            rb.IsKinematic = false;
        }

        int s = pet.bedSeat;
        TimerOf(s)?.Hide();
        SavedData.SetInt(SaveKeys.BedSeatActive(s, bedType), 0);
        // The seat is freed only if it still holds this pet, and before TryEnableHoverFeedback
        // looks at which seats are empty.
        if (s >= 0 && s < animals.Length && animals[s] == pet)
        {
            animals[s] = null;
        }

        pet.animalBedState = AnimalBedState.Empty;
        TryEnableHoverFeedback();
    }

    /// <summary>
    /// Puts back the pets whose saved sleep has not ended; a seat whose pet is not in the house is
    /// cleared, so it runs only once the house has restored its pets.
    /// </summary>
    public void RestoreSeats()
    {
        EnsureSeats();
        World? world = World.instance;
        for (int s = 0; s < SeatCount; s++)
        {
            Timer? timer = TimerOf(s);
            if (SavedData.GetInt(SaveKeys.BedSeatActive(s, bedType), 0) != 1)
            {
                timer?.Hide();
                continue;
            }

            // A wake time that is missing or does not parse counts as passed.
            DateTime wake = SavedData.GetDateTime(SaveKeys.BedSeatWake(s, bedType), DateTime.MinValue);
            AnimalBehaviour? pet = world?.FindAnimalByID(SavedData.GetInt(SaveKeys.BedSeatAnimal(s, bedType), -1));
            if (pet is null || pet == null)
            {
                Engine.Logging.Log.Warning($"Bed {bedType} seat {s}: the sleeping pet is not in the house; the seat is cleared");
                timer?.Hide();
                SavedData.SetInt(SaveKeys.BedSeatActive(s, bedType), 0);
                continue;
            }

            // The sleep ended before this start: the pet stays where the house put it and gets
            // only the cooldown, and the seat is marked free.
            if (Clock.Now >= wake)
            {
                timer?.Hide();
                SavedData.SetInt(SaveKeys.BedSeatActive(s, bedType), 0);
                pet.selfSleep = SavedData.GetInt(SaveKeys.BedSeatSelf(s, bedType), 0) == 1;
                pet.coolDownTimer?.StartTimer(SceneObject, BedCooldown);
                continue;
            }

            if (timer is not null)
            {
                timer.Show();
                timer.SetTime(wake, true, SaveKeys.BedSeatStart(s, bedType));
            }

            pet.InitBedSeatData(s, true, false);
            BeginEquip(pet, true);
            // BeginEquip can refuse the pet, which then must not be posed or moved onto the seat.
            if (animals[s] != pet)
            {
                continue;
            }

            pet.PlayAnimation(pet.animList?.Lay, true);
            ToyBase.PlayOnce(pet, pet.animList?.EyesClose);
            // No jump will carry this pet to its seat, so its progress is set to done and it is
            // placed there directly.
            pet.jumpTime = 1f;
            pet.Transform.Position = Anchor(s);
        }

        TryEnableHoverFeedback();
    }

    /// <summary>
    /// A seat without an anchor uses the bed's own position, so a jump still has an end point.
    /// </summary>
    private Vector3 Anchor(int seat) =>
        seat < animalPositions.Length && animalPositions[seat] is { } t ? t.Position : Transform.Position;

    private Timer? TimerOf(int seat) => seat >= 0 && seat < timers.Length && timers[seat] is { } t && t != null ? t : null;
}
